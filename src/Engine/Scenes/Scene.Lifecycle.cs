/*
 * Takes components from creation to destruction and keeps the enable and disable callbacks paired.
 * Register puts a component in _components and _pending; FlushPending hands it to Wake, which
 * sends Awake and OnEnable and queues Start for the frame loop. Later changes to Enabled or to an
 * object's active state send the matching calls, guided by EnableCalled, which is true from an
 * OnEnable to the OnDisable that answers it. Destroy only queues an object; ProcessDestroyQueue
 * sends the last callbacks, unlinks the tree and then drops the dead components from the lists.
 */
namespace Engine.Scenes;

public sealed partial class Scene
{
    private readonly List<Component> _components = [];
    private readonly List<Component> _pending = [];
    private readonly List<Component> _startQueue = [];
    private readonly List<SceneObject> _destroyQueue = [];
    /// <summary>
    /// Shared scratch list for subtree walks; empty means free, so each user must clear it when
    /// done.
    /// </summary>
    private readonly List<SceneObject> _walk = [];
    private int _batchDepth;
    private bool _flushing;

    /// <summary>Destroys the object and everything below it at the end of the current (or next) frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.DestroyQueued)
        {
            return;
        }

        obj.DestroyQueued = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>
    /// Tears the whole scene down now (disable, then destroy, for every component), so listeners of static events
    /// unsubscribe when a host closes.
    /// </summary>
    public void DestroyAll()
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            Destroy(_roots[i]);
        }

        ProcessDestroyQueue();
    }

    internal void Register(Component component)
    {
        _components.Add(component);
        _pending.Add(component);
        if (component is Rendering.SceneCamera camera)
        {
            _cameras.Add(camera);
        }
        else if (component is Ui.Canvas canvas)
        {
            Ui.Register(canvas);
        }

        // Only in-frame code outside a guarded call, such as a routine's wait condition, wakes the
        // component here; in a callback, a template or a flush it stays pending for that to
        // finish.
        if (_inFrame && _batchDepth == 0 && !_flushing && _callDepth == 0)
        {
            FlushPending(0);
        }
    }

    /// <summary>Creation step for components added since the last flush: Awake then OnEnable, then queued for Start.</summary>
    private void FlushPending(int from)
    {
        // Instantiate can flush from inside a flush. If three components are pending and the first
        // one's Awake builds a template of two, the inner flush starts at index 3, wakes those two
        // and removes them, and the outer loop goes on with index 1.
        var wasFlushing = _flushing;
        _flushing = true;
        try
        {
            for (var i = from; i < _pending.Count; i++)
            {
                var c = _pending[i];
                // Marked even when the object is inactive: the component leaves _pending now, and
                // UpdateActive uses the mark to wake it on activation.
                c.Flushed = true;
                if (!c.Destroyed && c.SceneObject.ActiveInHierarchy)
                {
                    Wake(c);
                }
            }

            _pending.RemoveRange(from, _pending.Count - from);
        }
        finally
        {
            _flushing = wasFlushing;
        }
    }

    /// <summary>Awake once, then OnEnable if the component is on; queues its Start.</summary>
    private void Wake(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Call(c, Callback.Awake);
        }

        // Checked again because Awake may have switched the component or its object off, or
        // already caused OnEnable by toggling Enabled.
        if (!c.EnableCalled && c.Enabled && !c.Destroyed && c.SceneObject.ActiveInHierarchy)
        {
            c.EnableCalled = true;
            Call(c, Callback.OnEnable);
        }

        QueueStart(c);
    }

    private void QueueStart(Component c)
    {
        if (!c.Started && !c.StartQueued && c.EnableCalled)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        // No call is lost by returning: Wake reads Enabled once the component wakes or its object
        // becomes active.
        if (!c.Awoken || c.Destroyed || !c.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (c.Enabled && !c.EnableCalled)
        {
            c.EnableCalled = true;
            Call(c, Callback.OnEnable);
            QueueStart(c);
        }
        else if (!c.Enabled && c.EnableCalled)
        {
            c.EnableCalled = false;
            Call(c, Callback.OnDisable);
        }
    }

    internal void OnActiveChanged(SceneObject obj)
    {
        var wasActive = obj.ActiveCached;
        UpdateActive(obj, wasActive);
    }

    /// <summary>Recomputes the cached active flags below <paramref name="obj"/> and sends enable or disable calls.</summary>
    private void UpdateActive(SceneObject obj, bool wasActive)
    {
        var nowActive = obj.ActiveSelf && (obj.Parent?.ActiveInHierarchy ?? true);
        if (nowActive == wasActive)
        {
            SetCachedActive(obj, nowActive);
            return;
        }

        // The whole subtree's flags are updated before the first callback, so callbacks and Wake
        // see the new state.
        SetCachedActive(obj, nowActive);
        var list = CollectSubtree(obj);
        for (var i = 0; i < list.Count; i++)
        {
            var node = list[i];
            for (var j = 0; j < node.ComponentList.Count; j++)
            {
                var c = node.ComponentList[j];
                if (c.Destroyed)
                {
                    continue;
                }

                if (nowActive)
                {
                    // Not yet through the creation step: the next flush wakes it in creation order.
                    if (c.Flushed && node.ActiveInHierarchy)
                    {
                        Wake(c);
                    }
                }
                else if (c.EnableCalled)
                {
                    // Cleared first, so a callback that sets Enabled cannot cause a second
                    // OnDisable.
                    c.EnableCalled = false;
                    Call(c, Callback.OnDisable);
                }
            }
        }

        if (!nowActive)
        {
            StopRoutinesOfInactive();
        }

        list.Clear();
    }

    private static void SetCachedActive(SceneObject obj, bool parentChainActive)
    {
        obj.ActiveCached = parentChainActive;
        for (var i = 0; i < obj.ChildList.Count; i++)
        {
            var child = obj.ChildList[i];
            SetCachedActive(child, parentChainActive && child.ActiveSelf);
        }
    }

    private List<SceneObject> CollectSubtree(SceneObject root)
    {
        // Reuses one list; a nested activation during the walk gets its own copy.
        var list = _walk.Count == 0 ? _walk : [];
        AddSubtree(root, list);
        return list;
    }

    private static void AddSubtree(SceneObject node, List<SceneObject> into)
    {
        // Parents come before children: A with children B and D, and C under B, gives A, B, C, D.
        into.Add(node);
        for (var i = 0; i < node.ChildList.Count; i++)
        {
            AddSubtree(node.ChildList[i], into);
        }
    }

    /// <summary>End of frame: OnDisable and OnDestroy for every component below each destroyed object, then removal.</summary>
    private void ProcessDestroyQueue()
    {
        if (_destroyQueue.Count == 0)
        {
            return;
        }

        for (var q = 0; q < _destroyQueue.Count; q++)
        {
            var root = _destroyQueue[q];
            // Happens when an object and a descendant of it are both queued, the ancestor first;
            // its walk has already destroyed the descendant.
            if (root.IsDestroyed)
            {
                continue;
            }

            var list = CollectSubtree(root);
            for (var i = 0; i < list.Count; i++)
            {
                var node = list[i];
                for (var j = 0; j < node.ComponentList.Count; j++)
                {
                    var c = node.ComponentList[j];
                    if (c.EnableCalled)
                    {
                        c.EnableCalled = false;
                        Call(c, Callback.OnDisable);
                    }

                    // A component that never woke gets no OnDestroy, only the flag below, which is
                    // set after the call and so still reads false inside OnDestroy.
                    if (c.Awoken && !c.Destroyed)
                    {
                        Call(c, Callback.OnDestroy);
                    }

                    c.Destroyed = true;
                }
            }

            for (var i = 0; i < list.Count; i++)
            {
                list[i].IsDestroyed = true;
            }

            // Only the top object is unlinked; the objects below it keep their links to one
            // another.
            if (root.Parent is { } parent)
            {
                parent.ChildList.Remove(root);
            }
            else
            {
                _roots.Remove(root);
            }

            list.Clear();
        }

        _destroyQueue.Clear();
        // _startQueue may still hold destroyed components; RunStarts skips them.
        _components.RemoveAll(static c => c.Destroyed);
        _pending.RemoveAll(static c => c.Destroyed);
        _cameras.RemoveAll(static c => c.Destroyed);
        Ui.RemoveDestroyed();
        StopRoutinesOfInactive();
    }
}
