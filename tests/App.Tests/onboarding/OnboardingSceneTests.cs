/*
 * Builds the onboarding canvases through OnboardingScene.Build and walks a user's whole path
 * across them: terms, approval, the detection step, the gesture card and the skip. Build assembles
 * the scene with in-memory settings and a fake device, Step advances the shared manual clock and
 * runs frames, and HandRef writes the hand that the tutorial sees. Controls are clicked by name,
 * and a click reports false when something covers the control. The order of the clicks matters,
 * since each one uncovers the controls for the next.
 */
using App.Startup;
using Engine;
using Engine.Ui;
using Tavitrack.Engines;

namespace App.Tests.Onboarding;

/// <summary>The onboarding canvases as built for the application, driven by clicks on their controls.</summary>
[Collection(TutorialFixture.Collection)]
public sealed class OnboardingSceneTests : IDisposable
{
    /// <summary>
    /// Shared between Build, which hands it to the engine services, and Step, which moves it
    /// forward; time stands still unless Step is called.
    /// </summary>
    private readonly ManualClock _clock = new();
    private readonly MemoryLog _log = new();

    /// <summary>
    /// xUnit creates a new instance of the class for each case, so the static state is reset before
    /// and after every screen size.
    /// </summary>
    public OnboardingSceneTests() => AppStatics.ResetAll();

    public void Dispose() => AppStatics.ResetAll();

    /// <summary>
    /// One landscape and one portrait size, because the layout has to keep the controls reachable
    /// in both.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void Every_control_can_be_clicked_where_it_is_drawn(int width, int height)
    {
        var (scene, settings, device, hand) = Build(width, height);
        Step(scene);
        Assert.True(scene.Find("PrivacyPolicyCanvas")!.ActiveSelf);

        // The terms show in the window; with no terms page set for the build, no browser is asked for.
        Assert.True(scene.Ui.Click("TermsButton"));
        Step(scene);
        Assert.NotNull(scene.Find(OnboardingConsentCanvas.TermsViewName));
        Assert.False(scene.Ui.Click("TermsButton")); // covered by the terms
        Assert.Null(scene.Find("TermsBrowserButton"));
        Assert.True(scene.Ui.Click("TermsBackButton"));
        Assert.Null(scene.Find(OnboardingConsentCanvas.TermsViewName));
        Assert.Empty(device.OpenedUrls);
        Assert.True(scene.Ui.Click("ApproveButton"));
        Assert.Equal(1, settings.Saved["Policy"]);
        // Find returns null for the closed canvas, so absence is tested here rather than the
        // active flag.
        Assert.Null(scene.Find("PrivacyPolicyCanvas"));
        Assert.Equal("Getting Started", Text(scene, "InstructionCardtitle"));

        // The card covers the canvas controls until the user continues.
        Assert.Null(scene.Find("ThumbsUp"));
        Assert.True(scene.Ui.Click("ContinueButton"));
        Assert.Equal("Place your hand clearly infront of the camera in order to be detected", Text(scene, "InstructionObject"));
        Assert.True(scene.Find("HandOutline")!.GetComponent<UiImage>()!.Enabled);

        // The class is written once and stays in the entry over the following frames. The 30
        // frames are exactly what the detection step needs before it highlights the confirmation.
        hand.Gesture.tavi_class = (int)TaviClass.GRAB_GESTURE;
        Step(scene, 30);
        Assert.True(scene.Find("ThumbsUpHighlight")!.ActiveSelf);
        Assert.True(scene.Ui.Click("ThumbsUp"));
        Assert.Equal("Performing Gestures", Text(scene, "InstructionCardtitle"));

        Assert.True(scene.Ui.Click("ContinueButton"));
        Assert.True(scene.Find("GestureAnimation")!.GetComponent<UiImage>()!.Enabled);
        Assert.Equal("ClickAnimation", scene.Find("GestureAnimations")!.GetComponent<AnimationPlayer>()!.CurrentState);
        Assert.True(scene.Ui.Click("SkipButton"));

        Assert.Null(scene.Find("HowToInstructionCanvas"));
        Assert.Equal(1, settings.Saved["Instructions"]);
    }

    /// <summary>
    /// The settings store and the device are created here and passed in, so that the test can read
    /// what was saved and opened. The screen size is set before the scene is built.
    /// </summary>
    private (Scene Scene, MemorySettingsStore Settings, FakeDeviceServices Device, HandRef Hand) Build(int width, int height)
    {
        var settings = new MemorySettingsStore();
        var device = new FakeDeviceServices { ScreenWidth = width, ScreenHeight = height };
        var services = EngineServices.CreateFakes(_clock, _log).With(settings: settings, device: device);
        var scene = new Scene(services);
        var manager = scene.CreateObject("TaviTrackManager").AddComponent(new TaviTrackManager(new InProcessTaviTrackLibrary(new NoHandEngine())));
        OnboardingScene.Build(scene, new AppConfig());
        return (scene, settings, device, new HandRef(manager));
    }

    private void Step(Scene scene, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            // The clock moves before the frame runs, so each frame sees a sixtieth of a second
            // gone by.
            _clock.Advance(1.0 / 60.0);
            scene.Step();
        }
    }

    /// <summary>
    /// Throws when the object or its text component is missing, which fails the test at that point.
    /// </summary>
    private static string Text(Scene scene, string name) => scene.Find(name)!.GetComponent<UiText>()!.Text;

    /// <summary>The manager's hand entry, which it replaces at start, so it is read when written.</summary>
    private sealed class HandRef(TaviTrackManager manager)
    {
        /// <summary>
        /// Returning by reference lets an assignment reach the manager's own entry instead of a
        /// copy. The path is followed anew at each use, so the entry replaced at start is not held
        /// on to.
        /// </summary>
        public ref GestureInfo Gesture => ref manager.Hand_infos[0].hand_info.gesture_info;
    }
}
