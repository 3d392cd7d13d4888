/*
 * Builds a complete onboarding scene without a camera or real settings and drives it frame by
 * frame. The constructor clears static state, creates the services, tracking manager and canvases,
 * and only then adds the application components and wires them to those objects. A test writes the
 * hand with SetHand or Perform, lets time pass with Frames or Seconds, and reads the outcome from
 * the exposed objects or the log. StartTutorialAt skips ahead to a chosen step. Dispose clears the
 * static state again, so each fixture should be disposed before the next is built.
 */
using App.Startup;
using Engine;
using Engine.Ui;
using Tavitrack.Engines;
using TaviTrack.HowToUse;
using TaviTrack.TermsAndServices;

namespace App.Tests.Onboarding;

/// <summary>
/// The onboarding objects on fakes: one object with the start-up flow and its companions, the consent and tutorial
/// canvases by their scene names, and a tracking manager whose hand entry the test writes before each frame.
/// </summary>
internal sealed class TutorialFixture : IDisposable
{
    public const int Markers = 3;

    // The managers are single instances, so these scenes must not run side by side.
    public const string Collection = "Single-instance scenes";

    /// <summary>
    /// Entries in stored act as settings saved by an earlier run. The flag consentFirst decides
    /// whether the consent component sits before or after the others on the root, and secondManager
    /// adds a rival object for tests of the single-instance rule.
    /// </summary>
    public TutorialFixture(IReadOnlyDictionary<string, int>? stored = null, bool consentFirst = true, bool secondManager = false)
    {
        AppStatics.ResetAll();
        Settings = new MemorySettingsStore(stored);
        Services = EngineServices.CreateFakes(Clock, Log).With(settings: Settings);
        Scene = new Scene(Services);
        // FrameSeconds can be raised for long waits; this limit leaves room for frames of up to
        // two seconds of scene time.
        Scene.Time.MaximumDeltaTime = 2f;
        Tracking = Scene.CreateObject("TaviTrackManager").AddComponent(new TaviTrackManager(new InProcessTaviTrackLibrary(new NoHandEngine())));

        // Both canvases exist before the root object gets its components, because the wiring below
        // hands them over. This one starts hidden, so a test can see whether the consent flow
        // shows it.
        PolicyCanvas = Scene.CreateObject("PrivacyPolicyCanvas");
        PolicyCanvas.SetActive(false);
        BuildTutorialCanvas();

        Root = Scene.CreateObject("ApplicationManager");
        if (consentFirst)
        {
            Consent = Root.AddComponent<PrivacyPolicyDisclaimair>();
        }

        Tutor = Root.AddComponent<HowToInstructor>();
        Animations = Root.AddComponent<HowToAnimations>();
        Root.AddComponent<TaviTrack.RunTime.RunTimeApplication>();
        Manager = Root.AddComponent<ApplicationManager>();
        // Adds the component only if it was not added above, so the root carries exactly one, here
        // behind the manager in component order.
        Consent ??= Root.AddComponent<PrivacyPolicyDisclaimair>();
        Consent.privacyPolicyCanvas = PolicyCanvas;

        Tutor.howToCanvas = HowToCanvas;
        Tutor.instructionCardObject = Card;
        Tutor.confirmationObject = Confirmation;
        Tutor.skipInstructionsObject = Skip;
        Tutor.canvasInstructionsObject = CanvasPanel;
        Tutor.dimInstructionColor = Dim;
        // The array order is the order of the tutorial, with the start step last; StartTutorialAt
        // walks along it.
        Tutor.instructions = [Detection, Gesture, HandSide, Ready];

        Animations.steps = MarkerImages;
        Animations.checkMark = CheckMark;
        Animations.handOutline = HandOutline;
        Animations.howToImage = HowToImage;
        Animations.gestureAnimationPlayer = Player;
        Animations.inactiveStepColor = Unlit;
        Animations.activeStepColor = Lit;

        // The rival shares both canvases with the first manager but gets no cards, steps or images
        // of its own.
        if (secondManager)
        {
            var other = Scene.CreateObject("ApplicationManager (2)");
            other.AddComponent<PrivacyPolicyDisclaimair>().privacyPolicyCanvas = PolicyCanvas;
            other.AddComponent<HowToInstructor>().howToCanvas = HowToCanvas;
            other.AddComponent<HowToAnimations>();
            other.AddComponent<TaviTrack.RunTime.RunTimeApplication>();
            SecondManager = other.AddComponent<ApplicationManager>();
        }
    }

    /// <summary>
    /// The three colours differ from each other, so a test can tell from a colour alone which one
    /// was applied.
    /// </summary>
    public static readonly ColorF Dim = new(0.1f, 0.2f, 0.3f, 0.5f);
    public static readonly ColorF Lit = new(0f, 1f, 0f, 1f);
    public static readonly ColorF Unlit = new(0.5f, 0.5f, 0.5f, 1f);

    public ManualClock Clock { get; } = new(new DateTime(2024, 1, 1, 12, 0, 0, DateTimeKind.Utc));

    public MemoryLog Log { get; } = new();

    public MemorySettingsStore Settings { get; }

    public EngineServices Services { get; }

    /// <summary>
    /// The cast holds because the constructor replaces only the settings and leaves the fake device
    /// in place.
    /// </summary>
    public FakeDeviceServices Device => (FakeDeviceServices)Services.Device;

    public Scene Scene { get; }

    public TaviTrackManager Tracking { get; }

    public SceneObject Root { get; }

    public ApplicationManager Manager { get; }

    public ApplicationManager? SecondManager { get; }

    public PrivacyPolicyDisclaimair Consent { get; }

    public HowToInstructor Tutor { get; }

    public HowToAnimations Animations { get; }

    public SceneObject PolicyCanvas { get; }

    public SceneObject HowToCanvas { get; private set; } = null!;

    public SceneObject Card { get; private set; } = null!;

    public UiText CardTitle { get; private set; } = null!;

    public UiText CardText { get; private set; } = null!;

    public SceneObject CanvasPanel { get; private set; } = null!;

    public UiImage Background { get; private set; } = null!;

    public UiText Line { get; private set; } = null!;

    public SceneObject Confirmation { get; private set; } = null!;

    public SceneObject Highlight { get; private set; } = null!;

    public SceneObject Skip { get; private set; } = null!;

    public SceneObject Logo { get; private set; } = null!;

    public UiImage[] MarkerImages { get; private set; } = [];

    public UiImage CheckMark { get; private set; } = null!;

    public UiImage HandOutline { get; private set; } = null!;

    public UiImage HowToImage { get; private set; } = null!;

    public AnimationPlayer Player { get; private set; } = null!;

    public DetectionInstruction Detection { get; private set; } = null!;

    public GestureInstruction Gesture { get; private set; } = null!;

    public HandSideInstruction HandSide { get; private set; } = null!;

    public StartApplicationInstruction Ready { get; private set; } = null!;

    /// <summary>
    /// Read again for each frame, so a test may change the frame length part way through.
    /// </summary>
    public double FrameSeconds { get; set; } = 1.0 / 60.0;

    /// <summary>
    /// Compares for exact equality with Lit, so a marker in any other colour, even a half-blended
    /// one, counts as unlit.
    /// </summary>
    public bool[] MarkersLit => MarkerImages.Select(m => m.Color == Lit).ToArray();

    /// <summary>What the library reports from the next frame on.</summary>
    public void SetHand(TaviClass handClass = TaviClass.NO_HAND, Tavitrack.Records.HandSide side = Tavitrack.Records.HandSide.None,
        TaviGestureTrigger trigger = TaviGestureTrigger.NO_GESTURE)
    {
        // The ref local writes into the manager's own first entry instead of a copy. All three
        // fields are set on each call, so an argument left out goes back to its "none" value
        // rather than keeping the last one.
        ref var gesture = ref Tracking.Hand_infos[0].hand_info.gesture_info;
        gesture.tavi_class = (int)handClass;
        gesture.hand_side = (int)side;
        gesture.tavi_gesture_trigger = (int)trigger;
    }

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            // The clock moves before the step, so the scene already sees the new time in that
            // frame.
            Clock.Advance(FrameSeconds);
            Scene.Step();
        }
    }

    /// <summary>One frame reporting <paramref name="trigger"/>, then one frame without a trigger.</summary>
    public void Perform(TaviGestureTrigger trigger)
    {
        // The grab class and palm side remain after the call; only the trigger is dropped, so the
        // gesture fires for a single frame. Call SetHand without arguments to take the hand away.
        SetHand(TaviClass.GRAB_GESTURE, Tavitrack.Records.HandSide.Palmside, trigger);
        Frames();
        SetHand(TaviClass.GRAB_GESTURE, Tavitrack.Records.HandSide.Palmside);
        Frames();
    }

    /// <summary>
    /// Rounds up to whole frames: at 60 frames a second, 0.5 s is 30 frames and 0.51 s is 31. The
    /// small subtraction stops floating-point noise just above 30 from costing an extra frame.
    /// </summary>
    public void Seconds(double seconds) => Frames((int)Math.Ceiling((seconds / FrameSeconds) - 1e-9));

    /// <summary>Approves consent on a first start and continues from the first card onto the canvas.</summary>
    public void StartTutorialAt(Instruction step)
    {
        // One frame runs first so that the components have started before consent is read. With an
        // approval already stored, the approval below is skipped.
        Frames();
        if (!Consent.HasUserApprovedUse)
        {
            Consent.ApprovePrivacyPolicy();
        }

        // The loop ends on a reference match, so pass one of this fixture's own steps, not a new
        // instance of the same type.
        while (!ReferenceEquals(Tutor.Current, step))
        {
            Tutor.ShowCurrentInstructionOnCanvas();
            Tutor.ConfirmInstructionSeen();
        }

        // Shows the wanted step without confirming it, so it stays current when the method
        // returns.
        Tutor.ShowCurrentInstructionOnCanvas();
    }

    public List<string> Texts() => Log.Lines.Select(l => l.Text).ToList();

    public void Dispose() => AppStatics.ResetAll();

    /// <summary>
    /// Fills the properties declared with null!, so it has to run before the constructor hands them
    /// to the tutor and the animations.
    /// </summary>
    private void BuildTutorialCanvas()
    {
        HowToCanvas = Scene.CreateObject("HowToInstructionCanvas");
        Card = Scene.CreateObject("InstructionCard", HowToCanvas);
        CardTitle = Scene.CreateObject("InstructionCardtitle", Card).AddComponent<UiText>();
        CardText = Scene.CreateObject("InstructionCardDescription", Card).AddComponent<UiText>();
        CanvasPanel = Scene.CreateObject("InstructionsRunTime", HowToCanvas);
        Background = CanvasPanel.AddComponent<UiImage>();
        Line = Scene.CreateObject("InstructionObject", CanvasPanel).AddComponent<UiText>();
        Confirmation = Scene.CreateObject("ThumbsUp", HowToCanvas);
        Highlight = Scene.CreateObject("ThumbsUpHighlight", Confirmation);
        Highlight.SetActive(false);
        Skip = Scene.CreateObject("Skip", HowToCanvas);
        Logo = Scene.CreateObject("LogoWithInstructions", HowToCanvas);
        var lesson = Scene.CreateObject("GestureAnimations", HowToCanvas);
        HowToImage = lesson.AddComponent<UiImage>();
        Player = lesson.AddComponent<AnimationPlayer>();
        // Takes the player and the image together, so both components are added first.
        GestureAnimations.AddStates(Player, HowToImage, size: 16);
        MarkerImages = Enumerable.Range(0, Markers).Select(i => Scene.CreateObject($"Step{i}", lesson).AddComponent<UiImage>()).ToArray();
        CheckMark = Scene.CreateObject("CheckMark", lesson).AddComponent<UiImage>();
        HandOutline = Scene.CreateObject("HandOutline", HowToCanvas).AddComponent<UiImage>();
        var steps = Scene.CreateObject("Instructions", HowToCanvas);
        Detection = steps.AddComponent<DetectionInstruction>();
        Gesture = steps.AddComponent<GestureInstruction>();
        HandSide = steps.AddComponent<HandSideInstruction>();
        Ready = steps.AddComponent<StartApplicationInstruction>();
        // Hidden last, once its children are in place, so the tutorial starts out of sight until
        // the flow shows it.
        HowToCanvas.SetActive(false);
    }
}

internal static class TutorExtensions
{
    /// <summary>
    /// The ! only quiets the compiler; a tutor without a canvas still yields null here.
    /// </summary>
    public static SceneObject HowToCanvas(this HowToInstructor tutor) => tutor.howToCanvas!;
}
