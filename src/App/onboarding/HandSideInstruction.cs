/// <summary>"Side of the Hand": 60 palm-side frames, then 60 back-side frames; they need not be consecutive.</summary>
public sealed class HandSideInstruction : Instruction
{
    /// <summary>
    /// Side read from the newest gesture, or None when no hand is tracked, which never equals the
    /// Palmside or Backside being asked for.
    /// </summary>
    private HandSide currentHandSide = HandSide.None;
    private HandSide requestedHandSide = HandSide.Palmside;
    /// <summary>
    /// Matching frames each side needs. The counter is raised before it is compared, so the
    /// smallest value that can match is 1.
    /// </summary>
    public int framesNeededOfDetection = 60;
    private int currentFramesDetected;

    public HandSide RequestedHandSide => requestedHandSide;

    public int CurrentFramesDetected => currentFramesDetected;

    public override void OnEnable() => InitializeInstruction();

    public override void Update() => RepondToUserActions();

    /// <summary>
    /// Replaces the base version without calling it, so it has to set the responding flag itself or
    /// Update would ignore the hand.
    /// </summary>
    public override void GuideHowTo()
    {
        RunTime?.ShouldShowHandSide(true);
        _shouldRespondToUserInput = true;
        SetRequestedSide();
    }

    /// <summary>
    /// Called when enough frames have matched. From step 0 it moves to 1, asks for the back side
    /// and restarts the count; from step 1 it moves to 2, where 3 == 2 + 1 ends the detection.
    /// </summary>
    public override void ProgressWithInstructionStep()
    {
        _currentInstructionStep++;
        Vibrate();
        SetRequestedSide();
        currentFramesDetected = 0;
        if (_instructionSteps == _currentInstructionStep + 1)
        {
            RunTime?.ShouldShowHandSide(false);
            Tutor?.HighlightConfirmation();
            StopResponding();
        }

        // Runs after the last step too: index 2 still exists in the texts, so the closing line
        // appears although the hand is no longer read.
        ShowStageLine();
    }

    public override void StopResponding()
    {
        _shouldRespondToUserInput = false;
        RunTime?.ShouldShowHandSide(false);
    }

    private void RepondToUserActions()
    {
        if (!_shouldRespondToUserInput)
        {
            return;
        }

        currentHandSide = TryGetLatestGesture(out var gesture) ? (HandSide)gesture.hand_side : HandSide.None;
        if (currentHandSide != requestedHandSide)
        {
            return;
        }

        // A frame with the wrong side or no hand returns earlier without resetting the count: 40
        // palm frames, a lost hand and 20 more palm frames still complete the step.
        currentFramesDetected++;
        if (currentFramesDetected == framesNeededOfDetection)
        {
            ProgressWithInstructionStep();
        }
    }

    private void SetRequestedSide()
    {
        // Step 2 asks for no new side, so the last one is kept.
        requestedHandSide = _currentInstructionStep switch
        {
            0 => HandSide.Palmside,
            1 => HandSide.Backside,
            _ => requestedHandSide,
        };
    }

    private void InitializeInstruction()
    {
        _instructionID = 2;
        // Has to match the number of texts below, because the step number is also the index
        // ShowStageLine reads with.
        _instructionSteps = 3;
        _currentInstructionStep = 0;
        _instructionSeen = false;
        _instructionName = "Side of the Hand";
        _howToInstruction = "Place your hand with your palm side facing the camera.";
        _cardText = "Gestkit is able to differentiate which side of the hand is being detected.";
        _stepInstructions =
        [
            "Place your hand with your palm side facing the camera.",
            "Great! Now try to place your hand with your hand's back side facing the camera",
            "Legend! You are ready to see more features. Tap on the thumbs up icon",
        ];
    }
}
