namespace Engine.Scenes;

/// <summary>
/// The object tree and its components, stepped one frame at a time by a host. Everything runs on one thread.
/// </summary>
public sealed partial class Scene
{
    private readonly List<SceneObject> _roots = [];

    public Scene(EngineServices services)
    {
        Services = services ?? throw new ArgumentNullException(nameof(services));
        Time = new Time(services.Clock);
        _lastClockSeconds = services.Clock.Seconds;
        Ui = new Ui.UiSystem(this);
    }

    public EngineServices Services { get; }

    public Time Time { get; }

    public ILog Log => Services.Log;

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Pointer routing and test clicks for the 2D interface layer.</summary>
    public Ui.UiSystem Ui { get; }

    /// <summary>Every live component in creation order; back ends walk it to find what to draw.</summary>
    public IReadOnlyList<Component> Components => _components;

    public bool HasFocus { get; private set; } = true;

    public bool IsPaused { get; private set; }

    private string? _screenshotPath;
    private Action<string, string?>? _screenshotDone;
    private static readonly Action<string, string?> NoOne = static (_, _) => { };

    /// <summary>
    /// Asks the host for a picture of this frame as drawn, written once the frame is presented (so what the request
    /// leads to on screen is not in it); <paramref name="done"/> then hears the path and, when it failed, why. A
    /// second request in the same frame replaces the first.
    /// </summary>
    public void RequestScreenshot(string path, Action<string, string?> done)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(done);
        _screenshotPath = path;
        _screenshotDone = done;
    }

    /// <summary>The pending screenshot request, taken by the host after presenting the frame.</summary>
    internal bool TakeScreenshotRequest(out string path, out Action<string, string?> done)
    {
        path = _screenshotPath ?? string.Empty;
        done = _screenshotDone ?? NoOne;
        _screenshotPath = null;
        _screenshotDone = null;
        return path.Length > 0;
    }

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        if (parent is not null && !ReferenceEquals(parent.Scene, this))
        {
            throw new ArgumentException("The parent belongs to another scene.", nameof(parent));
        }

        var obj = new SceneObject(this, name);
        if (parent is null || parent.IsDestroyed)
        {
            _roots.Add(obj);
        }
        else
        {
            obj.Parent = parent;
            parent.ChildList.Add(obj);
            obj.ActiveCached = parent.ActiveInHierarchy;
        }

        return obj;
    }

    /// <summary>
    /// Builds an object tree from a template. During a frame its components wake (Awake, OnEnable) as soon as the
    /// whole tree is built; before the first frame they wake with everything else.
    /// </summary>
    public SceneObject Instantiate(Func<Scene, SceneObject?, SceneObject> template, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var mark = _pending.Count;
        _batchDepth++;
        SceneObject root;
        try
        {
            root = template(this, parent);
        }
        finally
        {
            _batchDepth--;
        }

        if (parent is not null && !ReferenceEquals(root.Parent, parent) && !ReferenceEquals(root, parent))
        {
            Reparent(root, parent, worldPositionStays: false);
        }

        if (_inFrame)
        {
            FlushPending(mark);
        }

        return root;
    }

    /// <summary>The first active object with this name, depth-first through the tree in order.</summary>
    public SceneObject? Find(string name)
    {
        if (name.Contains('/', StringComparison.Ordinal))
        {
            var slash = name.IndexOf('/', StringComparison.Ordinal);
            var first = Find(name[..slash]);
            var rest = first?.FindChild(name[(slash + 1)..]);
            return rest is { ActiveInHierarchy: true } ? rest : null;
        }

        for (var i = 0; i < _roots.Count; i++)
        {
            var found = FindIn(_roots[i], name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first component of a type on an active object, or on any object with <paramref name="includeInactive"/>.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c is T match && !c.Destroyed && (includeInactive || c.SceneObject.ActiveInHierarchy))
            {
                return match;
            }
        }

        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindComponents(list, includeInactive);
        return list;
    }

    /// <summary>Fills a caller's list in creation order without allocating (renderers call it every frame).</summary>
    public void FindComponents<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c is T match && !c.Destroyed && (includeInactive || c.SceneObject.ActiveInHierarchy))
            {
                into.Add(match);
            }
        }
    }

    private static SceneObject? FindIn(SceneObject node, string name)
    {
        if (!node.ActiveInHierarchy)
        {
            return null;
        }

        if (node.Name == name)
        {
            return node;
        }

        for (var i = 0; i < node.ChildList.Count; i++)
        {
            var found = FindIn(node.ChildList[i], name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal void Reparent(SceneObject obj, SceneObject? parent, bool worldPositionStays)
    {
        if (parent is not null && (!ReferenceEquals(parent.Scene, this) || parent.IsInside(obj)))
        {
            Log.Error("Cannot move '{0}' under '{1}': it would become its own ancestor or leave its scene.", obj.Name, parent.Name);
            return;
        }

        if (ReferenceEquals(obj.Parent, parent))
        {
            return;
        }

        var t = obj.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        var scale = t.LossyScale;
        var wasActive = obj.ActiveInHierarchy;

        if (obj.Parent is { } old)
        {
            old.ChildList.Remove(obj);
        }
        else
        {
            _roots.Remove(obj);
        }

        obj.Parent = parent;
        if (parent is null)
        {
            _roots.Add(obj);
        }
        else
        {
            parent.ChildList.Add(obj);
        }

        if (worldPositionStays && obj.Rect is null)
        {
            t.SetWorld(position, rotation, scale);
        }

        UpdateActive(obj, wasActive);
    }
}
