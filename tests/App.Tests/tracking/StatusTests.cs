using Engine;
using Engine.Ui;
using Tavitrack;

namespace App.Tests.Tracking;

public sealed class StatusTests
{
    private const string MissingAnimator =
        "The application needs the TaviTrack canvas in order to display status messages through the animator";

    [Fact]
    public void TheStatisticsLabelsShowFpsAndProcessingTime()
    {
        using var t = new TrackingScene(0.034);
        StatusCanvas.Build(t.Scene);
        t.Library.OnProcessFrame = (ref HandInfo _, ref Session _) => t.Clock.UtcNow = t.Clock.UtcNow.AddMilliseconds(12);

        // The window closes after the 30th frame was processed; the next processed frame shows it.
        t.Frames(31);

        var stats = t.Scene.FindComponent<TaviTrackUIManagment>()!;
        Assert.Equal((30, 12), (t.Manager!.Fps, t.Manager.Processing_time));
        Assert.Equal("30", stats.FPSValueText!.Text);
        Assert.Equal("12 ms", stats.processingTimeValueText!.Text);
        Assert.DoesNotContain(MissingAnimator, t.Texts());
    }

    [Fact]
    public void PowerSavingIsShownOnceEachTimeTheFlagTurnsTo2000()
    {
        using var t = new TrackingScene();
        StatusCanvas.Build(t.Scene);
        int[] flags = [0, 2000, 2000, 0, 2000];
        var call = 0;
        t.Library.OnProcessFrame = (ref HandInfo _, ref Session s) => s.flag = flags[Math.Min(call++, flags.Length - 1)];
        t.Frames(1 + flags.Length);

        var events = TaviEvents.Instance!;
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

        using var toast = events.DispayLowPowerToast("PowerSaveMode Enabled");
        var waits = new List<float>();
        var texts = new List<string>();
        var plays = 0;
        while (true)
        {
            player.Stop();
            var more = toast.MoveNext();
            plays += player.IsPlaying && player.CurrentState == TaviEvents.SlideInLow ? 1 : 0;
            texts.Add(label.Text);
            label.Text = "changed";
            if (!more)
            {
                break;
            }

            waits.Add(toast.Current!.SecondsToWait);
        }

        Assert.Equal(3, plays);
        Assert.Equal([5f, 5f], waits);
        Assert.Equal(["PowerSaveMode Enabled", "changed", "changed"], texts);
    }

    [Fact]
    public void WithoutTheCanvasTheStatusAnimatorIsLookedUpAndMissedEveryFrame()
    {
        using var t = new TrackingScene();
        t.Scene.CreateObject("TaviEvents").AddComponent<TaviEvents>();
        t.Frames(3);
        Assert.Equal(3, t.Log.Count(MissingAnimator));

        var second = t.Scene.CreateObject("More events").AddComponent<TaviEvents>();
        t.Frames(1);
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

        ui.ToggleUIElement(element);
        Assert.False(element.ActiveSelf);
        ui.ToggleUIElement(element);
        Assert.True(element.ActiveSelf);
    }
}
