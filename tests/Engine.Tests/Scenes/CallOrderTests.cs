
/*
 * Pins down the order in which a scene calls its components, from Awake to OnDestroy. Recorder
 * components write "name.call" into one shared list and can run a callback inside a call, which
 * lets a test create objects or throw in the middle of a frame. TestScene steps the scene by whole
 * frames, and the list is then compared, often after filtering out calls that do not matter to the
 * test. The order of entries across components is the thing under test.
 */
namespace Engine.Tests.Scenes;

public class CallOrderTests
{
    [Fact]
    public void Every_component_is_created_and_enabled_before_any_starts_then_frame_phases_run_in_order()
    {
        // With this frame length the first frame holds exactly one FixedUpdate per component, so
        // the full list can be compared unfiltered.
        var t = new TestScene(0.02);
        var calls = new List<string>();
        t.Scene.CreateObject("a").AddComponent(new Recorder(calls, "A"));
        t.Scene.CreateObject("b").AddComponent(new Recorder(calls, "B"));

        t.Frames(1);

        Assert.Equal(
            ["A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "A.Start", "B.Start",
             "A.FixedUpdate", "B.FixedUpdate", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate"],
            calls);
    }

    [Fact]
    public void Fields_set_after_AddComponent_are_visible_in_Awake()
    {
        var t = new TestScene();
        var calls = new List<string>();
        string? seen = null;
        var r = t.Scene.CreateObject("a").AddComponent(new Recorder(calls, "A"));
        // Set after AddComponent has returned. It still takes effect because Awake waits for the
        // first frame; if AddComponent woke the component itself, the callback would be missed.
        r.OnAwake = self => seen = "set later";

        t.Frames(1);

        Assert.Equal("set later", seen);
    }

    [Fact]
    public void A_component_created_mid_frame_wakes_after_the_creating_call_and_starts_next_frame()
    {
        var t = new TestScene();
        var calls = new List<string>();
        var creator = t.Scene.CreateObject("creator").AddComponent(new Recorder(calls, "C"));
        t.Scene.CreateObject("other").AddComponent(new Recorder(calls, "O"));
        var made = false;
        // The flag limits the creation to the first Update, so the second frame shows the new
        // component's Start without another one being made.
        creator.OnUpdate = self =>
        {
            if (made)
            {
                return;
            }

            made = true;
            self.Scene.CreateObject("late").AddComponent(new Recorder(calls, "N"));
            calls.Add("C.after-add");
        };

        t.Frames(1);
        // A copy is needed, since the same list is cleared and filled again by the next frame.
        var firstFrame = calls.ToList();
        calls.Clear();
        t.Frames(1);

        // N wakes between the end of C's Update and O's Update: later than the AddComponent call,
        // but without waiting for the phase to end.
        Assert.Equal(["C.Update", "C.after-add", "N.Awake", "N.OnEnable", "O.Update"],
            firstFrame.SkipWhile(c => c != "C.Update").TakeWhile(c => !c.EndsWith(".LateUpdate", StringComparison.Ordinal)));
        Assert.DoesNotContain("N.Update", firstFrame);
        // && binds tighter than ||, so this keeps every Start plus the plain Update calls. N
        // starts ahead of all updates of its first full frame.
        Assert.Equal(["N.Start", "C.Update", "O.Update", "N.Update"], calls.Where(c => c.EndsWith("Start", StringComparison.Ordinal) || c.EndsWith("Update", StringComparison.Ordinal) && !c.Contains("Fixed", StringComparison.Ordinal) && !c.Contains("Late", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_template_made_during_Start_wakes_when_built_and_starts_in_the_same_frame()
    {
        var t = new TestScene();
        var calls = new List<string>();
        var pooler = t.Scene.CreateObject("pooler").AddComponent(new Recorder(calls, "P"));
        pooler.OnStart = self =>
        {
            // The builder runs to its end before T wakes, and T is awake before Instantiate
            // returns. The caller therefore gets an object that is ready, apart from Start.
            var popup = self.Scene.Instantiate((scene, parent) =>
            {
                var root = scene.CreateObject("popup", parent);
                root.AddComponent(new Recorder(calls, "T"));
                calls.Add("template built");
                return root;
            }, self.SceneObject);
            calls.Add("instantiated");
            Assert.Same(self.SceneObject, popup.Parent);
        };

        t.Frames(1);

        // T.Start comes after P.Start but before P.Update: components added during the start phase
        // are still started in it.
        Assert.Equal(["P.Awake", "P.OnEnable", "P.Start", "template built", "T.Awake", "T.OnEnable", "instantiated", "T.Start", "P.Update", "T.Update"],
            calls.Where(c => !c.Contains("Fixed", StringComparison.Ordinal) && !c.Contains("Late", StringComparison.Ordinal)));
    }

    [Fact]
    public void Before_the_first_frame_templates_wake_with_everything_else_in_creation_order_and_a_destroyed_object_lasts_that_frame()
    {
        var t = new TestScene();
        var calls = new List<string>();
        t.Scene.CreateObject("a").AddComponent(new Recorder(calls, "A"));
        // Before the first frame Instantiate does not wake what it builds, so T keeps its place
        // between A and D.
        var made = t.Scene.Instantiate((scene, parent) =>
        {
            var root = scene.CreateObject("made", parent);
            root.AddComponent(new Recorder(calls, "T"));
            return root;
        });
        var doomed = t.Scene.CreateObject("doomed");
        doomed.AddComponent(new Recorder(calls, "D"));
        // Destroy just marks the object here. D still wakes and starts with the others, and is
        // torn down at the end of the frame.
        t.Scene.Destroy(doomed);
        Assert.Empty(calls);

        t.Frames(1);

        Assert.Equal(["A.Awake", "A.OnEnable", "T.Awake", "T.OnEnable", "D.Awake", "D.OnEnable", "A.Start", "T.Start", "D.Start"],
            calls.Where(c => c.EndsWith("Awake", StringComparison.Ordinal) || c.EndsWith("Enable", StringComparison.Ordinal) || c.EndsWith("Start", StringComparison.Ordinal)));
        // Taken from the unfiltered list, so the teardown must come after every other call of the
        // frame, LateUpdate included.
        Assert.Equal(["D.OnDisable", "D.OnDestroy"], calls.TakeLast(2));
        Assert.Same(made, t.Scene.Find("made"));
        Assert.True(doomed.IsDestroyed);
    }

    [Fact]
    public void An_inactive_object_wakes_on_activation_and_switching_off_disables()
    {
        var t = new TestScene();
        var calls = new List<string>();
        var parent = t.Scene.CreateObject("parent");
        var child = t.Scene.CreateObject("child", parent);
        child.AddComponent(new Recorder(calls, "C"));
        // The child itself stays switched on; its inactive parent is enough to hold back even
        // Awake.
        parent.SetActive(false);

        t.Frames(1);
        Assert.Empty(calls);

        parent.SetActive(true);
        // Checked before another frame runs, so the wake-up happens inside SetActive.
        Assert.Equal(["C.Awake", "C.OnEnable"], calls);
        t.Frames(1);
        parent.SetActive(false);
        parent.SetActive(true);

        // Switching off and on again repeats OnDisable and OnEnable, but neither Awake nor Start.
        Assert.Equal(["C.Awake", "C.OnEnable", "C.Start", "C.Update", "C.LateUpdate", "C.OnDisable", "C.OnEnable"], WithoutFixed(calls));
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void A_disabled_component_starts_only_once_enabled_and_gets_no_per_frame_calls_meanwhile()
    {
        var t = new TestScene();
        var calls = new List<string>();
        var r = t.Scene.CreateObject("a").AddComponent(new Recorder(calls, "A"));
        // Disabling the component, unlike switching its object off, does not hold back Awake;
        // OnEnable and Start wait until it is enabled.
        r.Enabled = false;

        t.Frames(2);
        Assert.Equal(["A.Awake"], calls);

        r.Enabled = true;
        t.Frames(1);
        Assert.Equal(["A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate"], WithoutFixed(calls));
    }

    [Fact]
    public void Focus_and_pause_reach_active_components_once_per_change()
    {
        var t = new TestScene();
        var calls = new List<string>();
        t.Scene.CreateObject("a").AddComponent(new Recorder(calls, "A"));
        t.Frames(1);
        calls.Clear();

        t.Scene.SetFocus(false);
        // Repeats the current state, so it must add no second Focus entry.
        t.Scene.SetFocus(false);
        t.Scene.SetPaused(true);

        Assert.Equal(["A.Focus(False)", "A.Pause(True)"], calls);
    }

    [Fact]
    public void An_exception_in_a_call_is_logged_and_the_frame_goes_on()
    {
        var t = new TestScene();
        var calls = new List<string>();
        var bad = t.Scene.CreateObject("bad").AddComponent(new Recorder(calls, "X"));
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        t.Scene.CreateObject("good").AddComponent(new Recorder(calls, "G"));

        t.Frames(2);

        // Both frames reach G although X, which was created first, threw in the same phase each
        // time.
        Assert.Equal(2, calls.Count(c => c == "G.Update"));
        // Take(1) looks at the first error alone, as the throwing Update may log again in the
        // second frame.
        var error = Assert.Single(t.Log.Lines.Where(l => l.Level == LogLevel.Error).Take(1));
        Assert.StartsWith("InvalidOperationException in Recorder.Update on 'bad': boom", error.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Leaves out the fixed-step calls so that a test can list the rest of the sequence exactly.
    /// </summary>
    private static IEnumerable<string> WithoutFixed(List<string> calls) =>
        calls.Where(c => !c.EndsWith(".FixedUpdate", StringComparison.Ordinal));
}
