/*
 * Checks when routines resume, in which order, and what ends them early. A routine is an iterator
 * that yields a Wait, or null for one frame; the tests start it on a Host component, step the
 * scene and compare the marks it left. One frame is always run first, so routines start on frame 1
 * with the clock at one frame length.
 */
namespace Engine.Tests.Scenes;

public class RoutineTests
{
    /// <summary>
    /// Empty because the base class supplies the routine calls. Its name is part of the expected
    /// error text.
    /// </summary>
    private sealed class Host : Component
    {
    }

    private static IEnumerator<Wait?> WaitThenMark(float seconds, List<string> marks, string name, Time time)
    {
        marks.Add(name + " started");
        yield return Wait.Seconds(seconds);
        // The frame count is read after the wait, so the mark holds the frame of resumption, not
        // of the start.
        marks.Add(name + " resumed at frame " + time.FrameCount);
    }

    [Theory]
    [InlineData(1.0 / 60.0, 0.5f, 31)]   // started on frame 1: due at 1/60 + 0.5, reached on frame 31
    [InlineData(0.025, 0.5f, 21)]
    [InlineData(1.0 / 32.0, 0.5f, 17)]
    [InlineData(0.02, 0.1f, 6)]          // 0.1f lies a hair above 0.1; it must still resume at exactly 0.12
    [InlineData(0.25, 0.5f, 3)]
    [InlineData(1.0, 0.0f, 2)]           // a zero wait still waits for the next frame
    public void A_wait_resumes_on_the_first_frame_at_or_after_its_time(double frame, float wait, int expectedFrame)
    {
        // Frame n ends the n-th step of the clock, so with 0.25 s frames a 0.5 s wait begun at
        // 0.25 is due at 0.75, on frame 3.
        var t = new TestScene(frame);
        var host = t.Scene.CreateObject("h").AddComponent<Host>();
        var marks = new List<string>();
        t.Frames(1);

        host.StartRoutine(WaitThenMark(wait, marks, "r", t.Scene.Time));
        // StartRoutine runs the body up to its first yield straight away, before any further
        // frame.
        Assert.Equal(["r started"], marks);
        // Runs past the expected frame, so a late resumption would show the wrong number instead
        // of no mark.
        t.Frames(expectedFrame + 2);

        Assert.Equal(["r started", "r resumed at frame " + expectedFrame], marks);
    }

    [Fact]
    public void Equal_waits_resume_in_start_order_and_null_waits_one_frame()
    {
        var t = new TestScene(0.1);
        var host = t.Scene.CreateObject("h").AddComponent<Host>();
        var marks = new List<string>();
        t.Frames(1);

        IEnumerator<Wait?> Frames(string name)
        {
            yield return null;
            marks.Add(name + "@" + t.Scene.Time.FrameCount);
            yield return Wait.NextFrame;
            marks.Add(name + "@" + t.Scene.Time.FrameCount);
        }

        // Started as b, then a, so an order by name would give a different result from the start
        // order. Both begin at 0.1 and are due at 0.4, on frame 4.
        host.StartRoutine(WaitThenMark(0.3f, marks, "b", t.Scene.Time));
        host.StartRoutine(WaitThenMark(0.3f, marks, "a", t.Scene.Time));
        host.StartRoutine(Frames("n"));
        t.Frames(5);

        Assert.Equal(["b started", "a started", "n@2", "n@3", "b resumed at frame 4", "a resumed at frame 4"], marks);
    }

    [Fact]
    public void Switching_the_object_off_ends_its_routines_and_an_inactive_object_refuses_new_ones()
    {
        var t = new TestScene(0.1);
        var parent = t.Scene.CreateObject("p");
        var host = t.Scene.CreateObject("h", parent).AddComponent<Host>();
        var marks = new List<string>();
        t.Frames(1);

        var routine = host.StartRoutine(WaitThenMark(0.2f, marks, "r", t.Scene.Time));
        // Switching the parent off ends the routine of the child, and switching it on again does
        // not bring it back. The wait would have been due on frame 3, which the five frames pass.
        parent.SetActive(false);
        parent.SetActive(true);
        t.Frames(5);

        Assert.False(routine.IsRunning);
        Assert.Equal(["r started"], marks);

        parent.SetActive(false);
        // An iterator's body does not run until it is first advanced, so a refused routine leaves
        // no "x started". The caller still gets a routine object, one that is not running.
        var refused = host.StartRoutine(WaitThenMark(0.2f, marks, "x", t.Scene.Time));
        Assert.False(refused.IsRunning);
        Assert.Equal(["r started"], marks);
        Assert.Contains("Routine not started: 'h' is inactive.", t.Log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void StopRoutine_and_a_throwing_routine_end_it_without_stopping_the_frame()
    {
        var t = new TestScene(0.1);
        var host = t.Scene.CreateObject("h").AddComponent<Host>();
        var marks = new List<string>();
        t.Frames(1);

        IEnumerator<Wait?> Throws()
        {
            // Puts the exception into frame 2, inside the scene's step, instead of into the
            // StartRoutine call.
            yield return null;
            throw new InvalidOperationException("bad step");
        }

        var stopped = host.StartRoutine(WaitThenMark(0.1f, marks, "s", t.Scene.Time));
        host.StartRoutine(Throws());
        // Started after the throwing routine and due on the same frame, so its mark shows that the
        // failure does not keep later routines from resuming.
        host.StartRoutine(WaitThenMark(0.1f, marks, "k", t.Scene.Time));
        // Stopped while waiting: the start mark is already made, the resume mark never follows.
        host.StopRoutine(stopped);
        t.Frames(3);

        Assert.Equal(["s started", "k started", "k resumed at frame 2"], marks);
        Assert.Contains(t.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("InvalidOperationException in Host.routine on 'h': bad step", StringComparison.Ordinal));
    }
}
