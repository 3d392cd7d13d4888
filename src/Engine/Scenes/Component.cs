namespace Engine.Scenes;

/// <summary>
/// A behaviour on a scene object. The scene calls, in order: Awake (all of a batch before any Start), OnEnable,
/// Start (before the first per-frame call), then per frame FixedUpdate, Update, LateUpdate; OnDisable when switched
/// off; OnDestroy at the end of the frame it was destroyed in.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _object;

    internal CallbackMask Mask;
    internal bool Flushed;
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnableCalled;
    internal bool Destroyed;

    public SceneObject SceneObject => _object ?? throw new InvalidOperationException("The component is not on a scene object yet.");

    public Transform Transform => SceneObject.Transform;

    public Scene Scene => SceneObject.Scene;

    public Time Time => Scene.Time;

    public ILog Log => Scene.Log;

    public EngineServices Services => Scene.Services;

    public bool IsAttached => _object is not null;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            _object?.Scene.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !Destroyed && _object is not null && _object.ActiveInHierarchy;

    public string Name => _object?.Name ?? string.Empty;

    public T? GetComponent<T>() where T : class => _object?.GetComponent<T>();

    /// <summary>Starts a routine; it runs to its first yield before this returns. Refused on an inactive object.</summary>
    public Routine StartRoutine(IEnumerator<Wait?> body) => Scene.StartRoutine(this, body);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this))
        {
            routine.Stop();
        }
    }

    internal void Attach(SceneObject owner)
    {
        if (_object is not null)
        {
            throw new InvalidOperationException("A component belongs to one scene object.");
        }

        _object = owner;
        Mask = CallbackMasks.For(GetType());
    }

    public virtual void Awake()
    {
    }

    public virtual void OnEnable()
    {
    }

    public virtual void Start()
    {
    }

    public virtual void FixedUpdate()
    {
    }

    public virtual void Update()
    {
    }

    public virtual void LateUpdate()
    {
    }

    public virtual void OnDisable()
    {
    }

    public virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    public virtual void OnApplicationPause(bool paused)
    {
    }

    public virtual void OnDestroy()
    {
    }
}
