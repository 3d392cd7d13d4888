/*
 * Holds the state and default behaviour shared by tutorial steps. The tutor reads a step's texts
 * for the card and canvas, calls GuideHowTo to let it react to the hand, and calls StopResponding
 * and DeclareInstructionSeen on confirmation. Derived steps fill in the protected fields and
 * override what they need, reaching the tutor, the run-time view and the latest gesture through
 * the static helpers here.
 */
using TaviTrack.HowToUse;
using TaviTrack.RunTime;

/// <summary>A tutorial step; its virtual operations are the contract with the tutor.</summary>
public abstract class Instruction : Component
{
    protected string _instructionName = string.Empty;
    protected string _howToInstruction = string.Empty;
    protected string _confirmationInstruction = string.Empty;
    protected string _cardText = string.Empty;
    protected int _instructionID;
    protected bool _instructionSeen;
    protected bool _instructionPerformed;
    protected int _instructionSteps;
    /// <summary>
    /// Zero-based, and used directly as the index into the step texts, so it must stay below their
    /// count whenever a line is shown.
    /// </summary>
    protected int _currentInstructionStep;
    protected string[] _stepInstructions = [];
    /// <summary>
    /// Gate between tutor and step: derived steps check it before reading the hand, and
    /// LessonKeyHint shows a key only while it is set.
    /// </summary>
    protected bool _shouldRespondToUserInput;

    public int CurrentInstructionStep => _currentInstructionStep;

    public bool IsResponding => _shouldRespondToUserInput;

    public virtual string[] GetAllStepInstructions() => _stepInstructions;

    /// <summary>
    /// Does no range check; a step outside the array throws.
    /// </summary>
    public virtual string GetStepInstructions(int step) => _stepInstructions[step];

    public virtual string GetInstructionCanvasText() => _howToInstruction;

    public virtual string GetInstructionCardText() => _cardText;

    public virtual int GetInstructionID() => _instructionID;

    public virtual string GetInstructionCardTitle() => _instructionName;

    public virtual bool HasBeenSeen() => _instructionSeen;

    public virtual void DeclareInstructionSeen() => _instructionSeen = true;

    public virtual void DeclareInstructionNotSeen() => _instructionSeen = false;

    public virtual void SetInstructionAsPerformed() => _instructionPerformed = true;

    public virtual void ProgressWithInstructionStep()
    {
    }

    public virtual void InstructionBehavior()
    {
    }

    public virtual void GuideHowTo() => _shouldRespondToUserInput = true;

    public virtual void StopResponding() => _shouldRespondToUserInput = false;

    /// <summary>
    /// Looked up on each access and null while there is no application manager, hence the
    /// null-conditional calls in the steps.
    /// </summary>
    protected static HowToInstructor? Tutor => ApplicationManager.Instance?.howToInstructor;

    protected static RunTimeApplication? RunTime => ApplicationManager.Instance?.runTimeApplication;

    protected static HowToAnimations? Animations => Tutor?.triggerAnimations;

    /// <summary>The gesture part of the latest result; false while the tracking manager has none.</summary>
    protected static bool TryGetLatestGesture(out GestureInfo gesture)
    {
        // Only the first entry is read, so further hands are ignored; a null or empty array both
        // count as no hand.
        if (TaviTrackManager.Instance?.Hand_infos is { Length: > 0 } entries)
        {
            gesture = entries[0].hand_info.gesture_info;
            return true;
        }

        gesture = default;
        return false;
    }

    protected void Vibrate() => Services.Device.Vibrate();

    /// <summary>
    /// Without a tutor the call is skipped along with its argument, so the text array is not even
    /// indexed.
    /// </summary>
    protected void ShowStageLine() => Tutor?.UpdateCurrentInstructionStepOnCanvas(_stepInstructions[_currentInstructionStep]);
}
