/// <summary>"Getting Started": the hand must be found for a net 30 frames.</summary>
public sealed class DetectionInstruction : Instruction
{
    /// <summary>
    /// A net count: 20 frames with a hand followed by 5 without leave 15, so 15 more are needed.
    /// </summary>
    public int framesNeeded = 30;
    private int framesHandBeingDetected;

    public int FramesHandBeingDetected => framesHandBeingDetected;

    public override void OnEnable() => InitializeInstruction();

    public override void Update() => InstructionBehavior();

    public override void GuideHowTo()
    {
        framesHandBeingDetected = 0;
        _shouldRespondToUserInput = true;
        Animations?.ShouldShowHandOutlineImage(true);
    }

    public override void InstructionBehavior()
    {
        // Only step 0 counts frames. Once the hand is accepted the step is 1, so later frames are
        // ignored.
        if (!_shouldRespondToUserInput || _currentInstructionStep != 0)
        {
            return;
        }

        // A frame with no gesture data is treated like one with no hand.
        var handClass = TryGetLatestGesture(out var gesture) ? gesture.tavi_class : (int)TaviClass.NO_HAND;
        if (handClass == (int)TaviClass.NO_HAND)
        {
            // A miss takes one frame back instead of resetting, so brief dropouts cost little, and
            // the count cannot fall below zero.
            if (framesHandBeingDetected > 0)
            {
                framesHandBeingDetected--;
            }

            Animations?.ShouldShowHandOutlineImage(true);
            return;
        }

        framesHandBeingDetected++;
        Animations?.ShouldShowHandOutlineImage(false);
        // Equality is enough because the count rises by one per frame, and reaching it moves the
        // step on, which ends the counting.
        if (framesHandBeingDetected == framesNeeded)
        {
            ProgressWithInstructionStep();
        }
    }

    public override void ProgressWithInstructionStep()
    {
        _currentInstructionStep++;
        Vibrate();
        // With two steps, moving from 0 to 1 gives 2 == 1 + 1, so the confirmation is highlighted
        // along with the last line.
        if (_instructionSteps == _currentInstructionStep + 1)
        {
            Tutor?.HighlightConfirmation();
        }

        ShowStageLine();
    }

    public override void StopResponding()
    {
        _shouldRespondToUserInput = false;
        Animations?.ShouldShowHandOutlineImage(false);
    }

    private void InitializeInstruction()
    {
        _instructionID = 0;
        // Must match the number of lines in _stepInstructions, since the last-step test above
        // relies on it.
        _instructionSteps = 2;
        _currentInstructionStep = 0;
        _instructionSeen = false;
        _instructionName = "Getting Started";
        _howToInstruction = "Place your hand clearly infront of the camera in order to be detected";
        _cardText = "Hand Placement is really important. if the camera cant see your hand, it wont be able to detect it.";
        _stepInstructions =
        [
            "Place your hand clearly infront of the camera in order to be detected",
            "Awesome! You are ready to see more features. Tap on the thumbs up icon",
        ];
    }
}
