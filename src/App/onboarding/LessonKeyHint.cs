using Engine.Ui;
using TaviTrack.HowToUse;

/// <summary>
/// With the simulated hand, the tutorial's gestures are made with keys; beside the instruction line this says which
/// key makes the one asked for (C click, G grab, R release, P pick, D drop, T turn), and how to take the hand. It says
/// so only while the hand is in the scene: a switch to a webcam or a video takes the hints away, and back brings them.
/// </summary>
public sealed class LessonKeyHint : Component
{
    public const string TakeHand = "Simulated hand: move the mouse over the image to take it";
    public static readonly string Turn = Press(SimulatedHandDriver.TurnKey, "turn it");

    private static readonly TaviGestureTrigger[] Lessons =
    [
        TaviGestureTrigger.CLICK, TaviGestureTrigger.GRAB_GESTURE, TaviGestureTrigger.RELEASE_GESTURE,
        TaviGestureTrigger.PICK, TaviGestureTrigger.DROP,
    ];

    private static readonly string[] TriggerHints = BuildTriggerHints();

    public HowToInstructor? tutor;

    /// <summary>The pill behind the line; shown only while there is something to say.</summary>
    public SceneObject? hint;
    public UiText? label;

    /// <summary>The simulated hand's driver object; the keys are named while it is active.</summary>
    public SceneObject? simulatedHand;

    public string Current => hint is { ActiveSelf: true } && label is not null ? label.Text : string.Empty;

    public override void LateUpdate()
    {
        var text = simulatedHand is { ActiveInHierarchy: true } ? HintFor(tutor) : string.Empty;
        hint?.SetActive(text.Length > 0);
        if (label is not null && text.Length > 0)
        {
            label.Text = text;
        }
    }

    /// <summary>What to press for the step on the canvas; empty while a card shows or the step asks nothing of the hand.</summary>
    public static string HintFor(HowToInstructor? tutor)
    {
        if (tutor is null || tutor.IsDisplayingCard || tutor.howToCanvas is not { ActiveInHierarchy: true } || tutor.Current is not { IsResponding: true } step)
        {
            return string.Empty;
        }

        return step switch
        {
            GestureInstruction lesson => HintFor(lesson.RequestedTrigger),
            HandSideInstruction => Turn,
            DetectionInstruction { CurrentInstructionStep: 0 } => TakeHand,
            _ => string.Empty,
        };
    }

    public static string HintFor(TaviGestureTrigger trigger)
    {
        var i = Array.IndexOf(Lessons, trigger);
        return i < 0 ? string.Empty : TriggerHints[i];
    }

    // Made once: the key comes from the hand's own key table, so hint and keys never disagree.
    private static string[] BuildTriggerHints()
    {
        string[] verbs = ["click", "grab", "release", "pick", "drop"];
        var hints = new string[Lessons.Length];
        for (var i = 0; i < hints.Length; i++)
        {
            hints[i] = Press(SimulatedHandDriver.KeyFor(Lessons[i]), verbs[i]);
        }

        return hints;
    }

    private static string Press(Key key, string what) => $"Simulated hand: press <b><color=#FFD24A>{key}</color></b> to {what}";
}
