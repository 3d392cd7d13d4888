/*
 * Checks what the user sees of the tracking state: the frame rate and processing time labels, the
 * plot of both, the power saving toast and status messages. Where tracking results matter, the
 * fake library's handler supplies them and moves the clock, and the test steps the scene until the
 * display has caught up. Other tests call the plot's arithmetic, the toast's coroutine or the
 * menu's toggles directly, without waiting for frames.
 */
using Engine;
using Engine.Ui;

namespace App.Tests.Tracking;

public sealed class StatusTests
{
    private const string MissingAnimator =
        "The application needs the TaviTrack canvas in order to display status messages through the animator";

    [Fact]
    public void TheStatisticsLabelsShowFpsAndProcessingTime()
    {
        // At 0.034 s a frame, 29 frames last 0.986 s and 30 last 1.02 s, so the thirtieth is the
        // first to pass a full second.
        using var t = new TrackingScene(0.034);
        StatusCanvas.Build(t.Scene);
        // The clock moves 12 ms inside the call, which is what the manager measures as processing
        // time.
        t.Library.OnProcessFrame = (ref HandInfo _, ref Session _) => t.Clock.UtcNow = t.Clock.UtcNow.AddMilliseconds(12);

        // The window closes after the 30th frame was processed; the next processed frame shows it.
        t.Frames(31);

        var stats = t.Scene.FindComponent<TaviTrackUIManagment>()!;
        Assert.Equal((30, 12), (t.Manager!.Fps, t.Manager.Processing_time));
        Assert.Equal("30", stats.FPSValueText!.Text);
        Assert.Equal("12 ms", stats.processingTimeValueText!.Text);
        Assert.DoesNotContain(MissingAnimator, t.Texts());
    }

    [Theory]
    [InlineData(true, "FPS (app time)")]
    [InlineData(false, "FPS")]
    public void WithASteppedClockTheFrameRateIsMarkedAsAppTime(bool stepped, string label)
    {
        var services = EngineServices.CreateFakes();
        // The fakes bring a stepped clock; the other case swaps in the system clock. The caption
        // is read right after Build, so it is settled there and not by a frame.
        var scene = new Scene(stepped ? services : services.With(clock: new SystemClock()));
        StatusCanvas.Build(scene);
        var panel = scene.Find(StatusCanvas.StatisticsPanelName)!;
        var caption = panel.FindChild("FPSLabel")!.GetComponent<UiText>()!;
        Assert.Equal(label, caption.Text);
        // The longer caption must also fit its label; null means nothing overflows.
        Assert.Null(App.Tests.Desktop.LabelFit.Overflow(caption));
    }

    [Fact]
    public void ThePlotAveragesEachBucketKeepsTheLastColumnsOldestFirstAndTheScaleIsARoundStep()
    {
        var series = new PlotSeries(3);
        // Reading a column that does not exist yet gives 0 instead of failing.
        Assert.Equal((0, 0f), (series.Count, series[0]));
        series.Add(10);
        series.Add(20);
        series.Close();
        // The first Close averages 10 and 20 to 15; this one has no samples and stores the given
        // -1. With 7 and 4 pushed after it there are four columns for three places, so the 15
        // drops out.
        series.Close(empty: -1f);
        series.Push(7f);
        series.Push(4f);

        Assert.Equal(3, series.Count);
        Assert.Equal([-1f, 7f, 4f], [series[0], series[1], series[2]]);
        Assert.Equal(7f, series.Max);

        float[] steps = [10f, 20f, 50f];
        // The result is the index of the first step that is not below the value: 10 still fits
        // step 0, 10.5 needs step 1, 49 needs step 2. Values beyond the last step, such as 900,
        // stay on it.
        Assert.Equal([0, 0, 1, 2, 2], new[] { 0f, 10f, 10.5f, 49f, 900f }.Select(v => ProcessingPlot.ScaleStep(v, steps)));
    }

    [Fact]
    public void ThePlotFillsFromTheRightWithAColumnEveryEighthOfASecondAndTheMenuSwitchesIt()
    {
        // A frame of 1/32 s is exact in binary, so four frames make exactly one eighth of a
        // second. After the first frame, 40 more fill ten columns at 32 frames per second.
        using var t = new TrackingScene(1.0 / 32.0);
        StatusCanvas.Build(t.Scene);
        var gizmos = GizmoCanvas.Build(t.Scene);
        t.Scene.CreateObject("Toggles").AddComponent(new ToggleGizmos { _gizmoManager = gizmos });
        t.Frames(1 + (4 * 10));

        var plot = t.Scene.FindComponent<ProcessingPlot>()!;
        Assert.Equal(10, plot.Fps.Count);
        Assert.All(Enumerable.Range(0, plot.Fps.Count), i => Assert.Equal(32f, plot.Fps[i], 3));
        Assert.Equal("60", plot.fpsScale!.Text);
        Assert.Equal("10 ms", plot.processingScale!.Text);
        var bars = plot.fpsBars;
        // Ten columns do not reach the leftmost bar, which keeps a height of 1. The newest column
        // is at the right and fills 32/60 of the bar height, as the scale is 60.
        Assert.Equal(1f, bars[0].SizeDelta.Y);
        Assert.Equal(plot.barHeight * 32f / 60f, bars[^1].SizeDelta.Y, 3);

        t.Scene.FindComponent<ToggleGizmos>()!.ToggleShowProcessingPlot();
        t.Frames(1);
        Assert.False(plot.SceneObject.ActiveSelf);
    }

    [Fact]
    public void PowerSavingIsShownOnceEachTimeTheFlagTurnsTo2000()
    {
        using var t = new TrackingScene();
        StatusCanvas.Build(t.Scene);
        int[] flags = [0, 2000, 2000, 0, 2000];
        var call = 0;
        // One flag for each processed frame; the index stops at the last entry, so further calls
        // would repeat it.
        t.Library.OnProcessFrame = (ref HandInfo _, ref Session s) => s.flag = flags[Math.Min(call++, flags.Length - 1)];
        t.Frames(1 + flags.Length);

        var events = TaviEvents.Instance!;
        // The flag turns to 2000 at the second and fifth calls. The third call only repeats it and
        // must not start another toast.
        Assert.Equal(2, events.LowPowerToastsStarted);
        Assert.Equal(TaviEvents.SlideInLow, events.lowPowerAnimationPlayer!.CurrentState);
        var label = events.lowPowerAnimationPlayer.SceneObject.GetComponentInChildren<UiText>()!;
        Assert.Equal("PowerSaveMode Enabled", label.Text);
    }

    [Fact]
    public void TheToastPlaysItsStateThreeTimesFiveSecondsApartAndSetsTheTextOnce()
    {
        using var t = new TrackingScene();
        StatusCanvas.Build(t.Scene);
        t.Frames(1);
        var events = TaviEvents.Instance!;
        var player = events.lowPowerAnimationPlayer!;
        var label = player.SceneObject.GetComponentInChildren<UiText>()!;

        // The coroutine is stepped by hand, so its waits are collected rather than waited out.
        using var toast = events.DispayLowPowerToast("PowerSaveMode Enabled");
        var waits = new List<float>();
        var texts = new List<string>();
        var plays = 0;
        while (true)
        {
            // Stopping the player first makes sure that a playing state afterwards was started by
            // this very step.
            player.Stop();
            var more = toast.MoveNext();
            plays += player.IsPlaying && player.CurrentState == TaviEvents.SlideInLow ? 1 : 0;
            texts.Add(label.Text);
            // Overwriting the text shows whether a later step sets it again; it must not.
            label.Text = "changed";
            if (!more)
            {
                break;
            }

            waits.Add(toast.Current!.SecondsToWait);
        }

        Assert.Equal(3, plays);
        // Two waits for three plays: the last play happens in the step that ends the coroutine.
        Assert.Equal([5f, 5f], waits);
        Assert.Equal(["PowerSaveMode Enabled", "changed", "changed"], texts);
    }

    [Fact]
    public void WithoutTheCanvasTheStatusAnimatorIsLookedUpAndMissedEveryFrame()
    {
        using var t = new TrackingScene();
        t.Scene.CreateObject("TaviEvents").AddComponent<TaviEvents>();
        t.Frames(3);
        // The failed lookup is not remembered: it is repeated and reported in all three frames.
        Assert.Equal(3, t.Log.Count(MissingAnimator));

        var second = t.Scene.CreateObject("More events").AddComponent<TaviEvents>();
        t.Frames(1);
        // The newcomer's object is destroyed and the first instance stays; this is logged as
        // information, not as an error.
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Contains("More than 1 Tavi events instances in scene", t.Log.Texts(LogLevel.Info));
    }

    [Fact]
    public void AStatusMessageSlidesInOnTheFirstAnimatorFound()
    {
        using var t = new TrackingScene();
        var events = t.Scene.CreateObject("TaviEvents").AddComponent<TaviEvents>();
        var hidden = t.Scene.CreateObject("Panel");
        var player = hidden.AddComponent<AnimationPlayer>();
        player.AddState(new AnimationState(TaviEvents.SlideIn, 1f, (_, _) => { }));
        var label = t.Scene.CreateObject("Label", hidden).AddComponent<UiText>();
        // The panel is hidden before the message is sent, so both the player and its label must be
        // found on inactive objects.
        hidden.SetActive(false);

        events.DisplayLogMessage("Hand lost");

        Assert.Same(player, events.statusAnimationPlayer);
        Assert.Equal("Hand lost", label.Text);
    }

    [Fact]
    public void ToggleFlipsAnElementByItsVisibility()
    {
        using var t = new TrackingScene();
        var ui = t.Scene.CreateObject("Stats").AddComponent<TaviTrackUIManagment>();
        var element = t.Scene.CreateObject("Element");

        // The element starts visible, so the first call hides it and the second shows it again.
        ui.ToggleUIElement(element);
        Assert.False(element.ActiveSelf);
        ui.ToggleUIElement(element);
        Assert.True(element.ActiveSelf);
    }
}
