/*
 * Holds one node of the scene tree and answers lookups on it. Its child and component lists,
 * cached active flag and destroy marks are internal, so the scene code edits the tree directly
 * while callers see read-only views. Changes that reach beyond the node are handed on: SetActive
 * and AddComponent report to Scene, and SetParent goes through Transform to Scene.Reparent.
 * Searches walk the lists by index, depth-first, skipping destroyed components and, unless asked
 * otherwise, inactive branches.
 */
namespace Engine.Scenes;

/// <summary>A named node of the scene: an active flag, a parent, children in order and components in order.</summary>
public sealed class SceneObject
{
    internal readonly List<SceneObject> ChildList = [];
    internal readonly List<Component> ComponentList = [];
    /// <summary>
    /// Read by ActiveInHierarchy. This class never updates it: SetActive changes ActiveSelf and
    /// leaves the rest to Scene.OnActiveChanged.
    /// </summary>
    internal bool ActiveCached = true;
    internal bool DestroyQueued;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public Scene Scene { get; }

    public Transform Transform { get; }

    public SceneObject? Parent { get; internal set; }

    public IReadOnlyList<SceneObject> Children => ChildList;

    public int ChildCount => ChildList.Count;

    public IReadOnlyList<Component> Components => ComponentList;

    public bool ActiveSelf { get; private set; } = true;

    public bool ActiveInHierarchy => ActiveCached && !IsDestroyed;

    public bool IsDestroyed { get; internal set; }

    /// <summary>The 2D layout rectangle of this object, when it has one.</summary>
    public Ui.RectTransform? Rect { get; internal set; }

    public SceneObject GetChild(int index) => ChildList[index];

    /// <summary>A direct child by name, or a path of names such as "Panel/Description"; inactive children count.</summary>
    public SceneObject? FindChild(string name)
    {
        // Each segment is looked up among the direct children of the previous match. Empty
        // segments are dropped, so "/Panel//Description" equals "Panel/Description" and "/"
        // returns this object. A child whose own name contains a slash cannot be found here.
        if (name.Contains('/', StringComparison.Ordinal))
        {
            var node = this;
            foreach (var part in name.Split('/', StringSplitOptions.RemoveEmptyEntries))
            {
                node = node.FindChild(part);
                if (node is null)
                {
                    return null;
                }
            }

            return node;
        }

        for (var i = 0; i < ChildList.Count; i++)
        {
            if (ChildList[i].Name == name)
            {
                return ChildList[i];
            }
        }

        return null;
    }

    public void SetActive(bool value)
    {
        // Setting the same value again returns before the scene is notified, and a destroyed
        // object keeps its last flag.
        if (ActiveSelf == value || IsDestroyed)
        {
            return;
        }

        ActiveSelf = value;
        Scene.OnActiveChanged(this);
    }

    public void SetParent(SceneObject? parent, bool worldPositionStays = true) =>
        Transform.SetParent(parent?.Transform, worldPositionStays);

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component made by the caller, so its fields can be set before its Awake runs.</summary>
    public T AddComponent<T>(T instance) where T : Component
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        }

        // The order matters: the component is attached, listed and, if it is a layout rectangle,
        // set as Rect before Register hands it to the scene, so code run from there can already
        // find it through this object.
        instance.Attach(this);
        ComponentList.Add(instance);
        // The first rectangle wins; a second one is listed as a component but does not replace
        // Rect, which Transform reads for positions.
        if (instance is Ui.RectTransform rect && Rect is null)
        {
            Rect = rect;
        }

        Scene.Register(instance);
        return instance;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < ComponentList.Count; i++)
        {
            // T is only required to be a class, so an interface works too. A destroyed component
            // can still be in the list, hence the second test.
            if (ComponentList[i] is T match && !ComponentList[i].Destroyed)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>This object's component or the first one found depth-first below it.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Tested again at each level of the recursion, so an inactive child hides its whole
        // branch, not just its own components.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        for (var i = 0; i < ChildList.Count; i++)
        {
            var found = ChildList[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Fills a caller's list, depth-first from this object, without allocating.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // Results are appended and the list is never cleared, which lets the recursion share one
        // list; a caller reusing a list must clear it first.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        for (var i = 0; i < ComponentList.Count; i++)
        {
            if (ComponentList[i] is T match && !ComponentList[i].Destroyed)
            {
                results.Add(match);
            }
        }

        for (var i = 0; i < ChildList.Count; i++)
        {
            ChildList[i].GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>True when this object is <paramref name="ancestor"/> or lies below it.</summary>
    public bool IsInside(SceneObject ancestor)
    {
        for (var node = this; node is not null; node = node.Parent)
        {
            if (ReferenceEquals(node, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    public override string ToString() => Name;
}
