/*
 * Records the order in which the engine calls a component. Recorders given the same list append to
 * it in turn, so the list shows the order across components as well as within one. Tests can hook
 * Awake, Start and Update to act in the middle of a call.
 */
namespace Engine.Tests.TestSupport;

/// <summary>Writes "name.Call" for every engine call into a shared list.</summary>
internal class Recorder : Component
{
    public Recorder(List<string> calls, string tag)
    {
        Calls = calls;
        Tag = tag;
    }

    public List<string> Calls { get; }

    public string Tag { get; }

    /// <summary>
    /// Has to be set before the engine calls Awake, for example in an object initializer; later it
    /// has no effect on that call.
    /// </summary>
    public Action<Recorder>? OnAwake { get; set; }

    public Action<Recorder>? OnStart { get; set; }

    public Action<Recorder>? OnUpdate { get; set; }

    public override void Awake()
    {
        // The entry is added before the hook runs, so anything the hook triggers is listed after
        // it, and the call stays recorded even if the hook throws.
        Calls.Add(Tag + ".Awake");
        OnAwake?.Invoke(this);
    }

    public override void OnEnable() => Calls.Add(Tag + ".OnEnable");

    public override void Start()
    {
        Calls.Add(Tag + ".Start");
        OnStart?.Invoke(this);
    }

    public override void FixedUpdate() => Calls.Add(Tag + ".FixedUpdate");

    public override void Update()
    {
        Calls.Add(Tag + ".Update");
        OnUpdate?.Invoke(this);
    }

    public override void LateUpdate() => Calls.Add(Tag + ".LateUpdate");

    public override void OnDisable() => Calls.Add(Tag + ".OnDisable");

    public override void OnDestroy() => Calls.Add(Tag + ".OnDestroy");

    /// <summary>
    /// The entry uses a shortened name and the .NET spelling of the flag, as in "A.Focus(True)" for
    /// the tag A.
    /// </summary>
    public override void OnApplicationFocus(bool hasFocus) => Calls.Add(Tag + ".Focus(" + hasFocus + ")");

    public override void OnApplicationPause(bool paused) => Calls.Add(Tag + ".Pause(" + paused + ")");
}
