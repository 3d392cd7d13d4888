/*
 * Advances the scene by one host-driven frame and carries the callbacks of components and
 * routines. Step reads the clock, wakes pending components, runs queued starts, then goes through
 * pointer input, fixed steps, updates, routines and late updates before it destroys what was
 * queued. Component callbacks go through Call or CallFocus, which log an exception and let the
 * loop continue. The call depth they share with routines and pointer routing tells AfterCall when
 * the outermost call has returned and new components can wake.
 */
namespace Engine.Scenes;

public sealed partial class Scene
{
    /// <summary>
    /// Reaching this many steps in one frame also discards the time still owed, so no backlog
    /// passes to the next frame.
    /// </summary>
    private const int MaxFixedStepsPerFrame = 50;

    private readonly List<Routine> _routines = [];
    private readonly List<Rendering.SceneCamera> _cameras = [];
    private double _lastClockSeconds;
    /// <summary>
    /// Seconds not yet consumed by fixed steps. With a step of 0.02 and a frame of 0.05, two steps
    /// run and about 0.01 carries over to the next frame.
    /// </summary>
    private double _fixedAccumulator;
    private bool _inFrame;
    /// <summary>
    /// Counts nested calls into component code, such as a Start that starts a routine; zero means
    /// none is running.
    /// </summary>
    private int _callDepth;

    /// <summary>The first enabled camera on an active object, in creation order.</summary>
    public Rendering.SceneCamera? MainCamera
    {
        get
        {
            for (var i = 0; i < _cameras.Count; i++)
            {
                if (_cameras[i].IsActiveAndEnabled)
                {
                    return _cameras[i];
                }
            }

            return null;
        }
    }

    /// <summary>Runs one frame: creation and start steps, fixed steps, Update, routines, LateUpdate, destruction.</summary>
    public void Step()
    {
        if (_inFrame)
        {
            Log.Error("Scene.Step was called from inside a frame; ignored.");
            return;
        }

        // The constructor set the previous reading, so the first frame measures the time since the
        // scene was made.
        var now = Services.Clock.Seconds;
        var elapsed = now - _lastClockSeconds;
        _lastClockSeconds = now;
        Time.BeginFrame(elapsed);

        _inFrame = true;
        try
        {
            // Wakes what was created between frames, when AfterCall does not flush, so that Awake
            // comes before the starts below.
            FlushPending(0);
            RunStarts();
            RoutePointer();
            RunFixedSteps();
            RunPerFrame(CallbackMask.Update, Callback.Update);
            ResumeRoutines();
            RunPerFrame(CallbackMask.LateUpdate, Callback.LateUpdate);
            ProcessDestroyQueue();
        }
        finally
        {
            // Reset even when a step throws; otherwise every later Step would be refused as
            // nested.
            _inFrame = false;
        }
    }

    public void SetFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus)
        {
            return;
        }

        HasFocus = hasFocus;
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            // Only Awake must have run here, not Start, so a component can hear of a focus change
            // before its first Start.
            if ((c.Mask & CallbackMask.Focus) != 0 && c.Awoken && c.IsActiveAndEnabled)
            {
                CallFocus(c, hasFocus, pause: false);
            }
        }
    }

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if ((c.Mask & CallbackMask.Pause) != 0 && c.Awoken && c.IsActiveAndEnabled)
            {
                CallFocus(c, paused, pause: true);
            }
        }
    }

    /// <summary>
    /// Pointer handlers are not called through Call, so this method keeps the depth count and
    /// catches their exceptions itself; one that throws ends the routing for this frame but not the
    /// frame.
    /// </summary>
    private void RoutePointer()
    {
        _callDepth++;
        try
        {
            Ui.ProcessPointer(Services.Input);
        }
        catch (Exception ex)
        {
            Log.Error("{0} while routing the pointer: {1}", ex.GetType().Name, ex.Message);
        }
        finally
        {
            _callDepth--;
        }

        AfterCall();
    }

    private void RunStarts()
    {
        // Components created by a Start are woken right after it and start in this same pass.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            // Cleared before the checks, because a skipped component leaves the queue too and the
            // flag must not outlast its entry.
            c.StartQueued = false;
            if (c.Started || c.Destroyed || !c.IsActiveAndEnabled)
            {
                continue;
            }

            // Set before the call, so a Start that throws is logged once and not run again, and
            // the component still gets its per-frame calls.
            c.Started = true;
            Call(c, Callback.Start);
        }

        _startQueue.Clear();
    }

    // The order here is part of the contract components rely on: fixed steps see the state left by the previous
    // frame's LateUpdate, and Update sees the fixed steps of this frame. The elapsed time was clamped in
    // Time.BeginFrame, so a stalled frame (a debugger stop, a slow camera open) runs a bounded number of steps
    // instead of spiralling: each step would make the next frame longer still.
    private void RunFixedSteps()
    {
        var step = (double)Time.FixedDeltaTime;
        if (step <= 0)
        {
            // A step of zero would never reduce the accumulator, and the loop would run to its
            // limit each frame.
            return;
        }

        _fixedAccumulator += Time.DeltaTime;
        var steps = 0;
        Time.InFixedStep = true;
        try
        {
            // Slack so that frames of exactly the fixed step do not lose a step to rounding.
            while (_fixedAccumulator + 1e-9 >= step && steps < MaxFixedStepsPerFrame)
            {
                _fixedAccumulator -= step;
                steps++;
                RunPerFrame(CallbackMask.FixedUpdate, Callback.FixedUpdate);
            }

            if (steps == MaxFixedStepsPerFrame)
            {
                _fixedAccumulator = 0;
            }
        }
        finally
        {
            Time.InFixedStep = false;
        }
    }

    private void RunPerFrame(CallbackMask mask, Callback callback)
    {
        // Count re-read each pass: components added during the loop have not started and are skipped.
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if ((c.Mask & mask) != 0 && c.Started && c.IsActiveAndEnabled)
            {
                Call(c, callback);
            }
        }
    }

    /// <summary>
    /// A routine started during this loop joins the end of the list and is visited, but is not due
    /// because it yielded in this same frame.
    /// </summary>
    private void ResumeRoutines()
    {
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsDue(Time))
            {
                _callDepth++;
                try
                {
                    r.Advance(Time);
                }
                finally
                {
                    _callDepth--;
                }

                AfterCall();
            }
        }

        // Finished routines leave only after the loop, since removing one earlier would shift the
        // indexes and skip its neighbour.
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    /// <summary>
    /// Only the object's active state counts, so a disabled component on an active object can still
    /// start a routine. A refused caller gets a routine that is already finished, not null.
    /// </summary>
    internal Routine StartRoutine(Component owner, IEnumerator<Wait?> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.IsAttached || owner.Destroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning("Routine not started: '{0}' is inactive.", owner.IsAttached ? owner.SceneObject.Name : owner.GetType().Name);
            body.Dispose();
            return new Routine(owner, null);
        }

        var routine = new Routine(owner, body);
        // Listed before its first run, so StopRoutinesOfInactive can find it if the body
        // deactivates its own object. A body that ends at once stays listed until the next
        // ResumeRoutines.
        _routines.Add(routine);
        _callDepth++;
        try
        {
            routine.Advance(Time);
        }
        finally
        {
            _callDepth--;
        }

        AfterCall();
        return routine;
    }

    /// <summary>
    /// Stops routines without removing them, which keeps the list intact if this happens while
    /// ResumeRoutines is walking it.
    /// </summary>
    private void StopRoutinesOfInactive()
    {
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && (r.Owner.Destroyed || !r.Owner.SceneObject.ActiveInHierarchy))
            {
                r.Stop();
            }
        }
    }

    private void Call(Component c, Callback callback)
    {
        _callDepth++;
        try
        {
            switch (callback)
            {
                case Callback.Awake: c.Awake(); break;
                case Callback.OnEnable: c.OnEnable(); break;
                case Callback.Start: c.Start(); break;
                case Callback.FixedUpdate: c.FixedUpdate(); break;
                case Callback.Update: c.Update(); break;
                case Callback.LateUpdate: c.LateUpdate(); break;
                case Callback.OnDisable: c.OnDisable(); break;
                case Callback.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception ex)
        {
            LogFailure(c, CallbackName(callback), ex);
        }
        finally
        {
            _callDepth--;
        }

        // Must follow the decrement: AfterCall does nothing while the depth is above zero.
        AfterCall();
    }

    private void CallFocus(Component c, bool value, bool pause)
    {
        _callDepth++;
        try
        {
            if (pause)
            {
                c.OnApplicationPause(value);
            }
            else
            {
                c.OnApplicationFocus(value);
            }
        }
        catch (Exception ex)
        {
            LogFailure(c, pause ? "OnApplicationPause" : "OnApplicationFocus", ex);
        }
        finally
        {
            _callDepth--;
        }

        AfterCall();
    }

    /// <summary>Components created inside a call wake once the call has returned, so the caller could set their fields.</summary>
    private void AfterCall()
    {
        // Outside a frame, pending components wait for the next Step. An open batch or a flush
        // already under way also holds them back, so a half-built tree does not wake.
        if (_callDepth == 0 && _inFrame && _batchDepth == 0 && !_flushing && _pending.Count > 0)
        {
            FlushPending(0);
        }
    }

    internal void LogFailure(Component c, string what, Exception ex)
    {
        // The first trace line names the innermost frame, where the exception was thrown; an
        // exception that was never thrown has no trace.
        var where = ex.StackTrace is { } trace ? FirstLine(trace) : string.Empty;
        Log.Error("{0} in {1}.{2} on '{3}': {4} {5}", ex.GetType().Name, c.GetType().Name, what,
            c.IsAttached ? c.SceneObject.Name : "?", ex.Message, where);
    }

    private static string FirstLine(string text)
    {
        var end = text.IndexOf('\n', StringComparison.Ordinal);
        return (end < 0 ? text : text[..end]).Trim();
    }

    /// <summary>
    /// OnDestroy is the fallback arm, so a new Callback value needs its own name here as well as a
    /// case in Call.
    /// </summary>
    private static string CallbackName(Callback callback) => callback switch
    {
        Callback.Awake => "Awake",
        Callback.OnEnable => "OnEnable",
        Callback.Start => "Start",
        Callback.FixedUpdate => "FixedUpdate",
        Callback.Update => "Update",
        Callback.LateUpdate => "LateUpdate",
        Callback.OnDisable => "OnDisable",
        _ => "OnDestroy",
    };
}
