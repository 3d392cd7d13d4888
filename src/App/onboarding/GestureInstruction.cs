/// <summary>"Performing Gestures": three sets each of click, grab-release and pick-drop.</summary>
public sealed class GestureInstruction : Instruction
{
    public const string FinalLine = "Great! You are ready to see more features. Tap on the thumbs up icon.";

    private readonly List<TriggerGestureToPerformInstruction> triggerGesturesToPerformInstructions = [];
    /// <summary>
    /// Routines that will switch off the other triggers after the delay; kept so that
    /// StopResponding can cancel them.
    /// </summary>
    private readonly List<Routine> pendingTriggerWaits = [];
    /// <summary>
    /// Index of the gesture awaited within the current set, which also selects its description
    /// line. It returns to 0 when a set is completed.
    /// </summary>
    private int ammountOfTriggersPerformed;
    public int triggersNeeded = 3;
    /// <summary>
    /// Counts complete rounds of the current set, not single gestures: a grab followed by a release
    /// adds one.
    /// </summary>
    private int numberOfCompleteSetOfTriggersPerformed;
    private TaviGestureTrigger requestedTrigger = TaviGestureTrigger.NO_GESTURE;
    public float delay = 0.5f;
    /// <summary>
    /// True while the move to the next set is waiting or running; correct gestures are not counted
    /// during that time.
    /// </summary>
    private bool isChanging;
    private Routine? stageChange;

    public TaviGestureTrigger RequestedTrigger => requestedTrigger;

    public int CompleteSets => numberOfCompleteSetOfTriggersPerformed;

    public bool IsChanging => isChanging;

    public override void OnEnable() => InitializeInstruction();

    public override void Update() => RepondToUserActions();

    public override void GuideHowTo()
    {
        _shouldRespondToUserInput = true;
        Animations?.ShouldDisplayImageSteps(true);
        Animations?.ShouldShowAnimationImage(true);
        Animations?.HighlightImagesUpToStep(numberOfCompleteSetOfTriggersPerformed);
        InitializeInstruction();
        UpdateRequestedTrigger();
    }

    /// <summary>
    /// Ignored while a change is under way, so one completed round cannot advance the lesson by two
    /// sets.
    /// </summary>
    public override void ProgressWithInstructionStep()
    {
        if (!isChanging)
        {
            stageChange = StartRoutine(ProceedToNextTriggerAfterTime(delay));
        }
    }

    public override void StopResponding()
    {
        _shouldRespondToUserInput = false;

        // A stopped step must not switch pop-ups back on or move its stage later.
        foreach (var wait in pendingTriggerWaits)
        {
            StopRoutine(wait);
        }

        pendingTriggerWaits.Clear();
        // The routine clears isChanging only at its end, so cancelling it means resetting the flag
        // here, or the lesson would ignore gestures when resumed. A change that is past its wait
        // has already set stageChange to null and is not stopped.
        if (stageChange is not null)
        {
            StopRoutine(stageChange);
            stageChange = null;
            isChanging = false;
        }

        Animations?.ShouldDisplayImageSteps(false);
        Animations?.ShouldShowAnimationImage(false);
        RunTime?.DisableAllTriggers();
    }

    private void InitializeInstruction()
    {
        // Must come first, because _howToInstruction below reads the first entry of this list.
        PopulateTriggerList();
        _instructionID = 1;
        // One step for each of the three gesture sets plus the closing line, so steps 0 to 2 index
        // the list and step 3 has no trigger.
        _instructionSteps = 4;
        _currentInstructionStep = 0;
        _instructionSeen = false;
        ammountOfTriggersPerformed = 0;
        numberOfCompleteSetOfTriggersPerformed = 0;
        _instructionName = "Performing Gestures";
        _howToInstruction = triggerGesturesToPerformInstructions[0].howToPerformTriggerDescription[0];
        _cardText = "Now that your hand is well detected you can try and perform some of our trigger gestures";
        _stepInstructions = [];
    }

    private void PopulateTriggerList()
    {
        // Initialization runs on enabling and again from GuideHowTo; this check keeps the sets
        // from being added twice.
        if (triggerGesturesToPerformInstructions.Count > 0)
        {
            return;
        }

        // The two lists of an entry run in parallel: the description at an index explains the
        // trigger at the same index, so they must have equal length.
        triggerGesturesToPerformInstructions.Add(new(
            [TaviGestureTrigger.CLICK],
            ["Perform a Click by closing and opening your thumb and index together. Click 3 times."]));
        triggerGesturesToPerformInstructions.Add(new(
            [TaviGestureTrigger.GRAB_GESTURE, TaviGestureTrigger.RELEASE_GESTURE],
            ["Perform a Grab by closing all your fingers together into a fist.", "Now perform a Release by fully opening your fingers."]));
        triggerGesturesToPerformInstructions.Add(new(
            [TaviGestureTrigger.PICK, TaviGestureTrigger.DROP],
            ["Perform a Pick by just closing your thumb and index fingers together", "Now perform a Drop by opening your thumb and index fingers"]));
    }

    private void RepondToUserActions()
    {
        if (!_shouldRespondToUserInput || !TryGetLatestGesture(out var gesture))
        {
            return;
        }

        var trigger = gesture.tavi_gesture_trigger;
        // Any gesture other than the requested one is ignored and costs no progress.
        if (trigger != (int)TaviGestureTrigger.NO_GESTURE && trigger == (int)requestedTrigger)
        {
            HandleCorrectUserGestureInput();
        }
    }

    private void HandleCorrectUserGestureInput()
    {
        // On the closing step the index equals the number of sets, so there is nothing left to
        // match.
        if (_currentInstructionStep >= triggerGesturesToPerformInstructions.Count)
        {
            return;
        }

        var set = triggerGesturesToPerformInstructions[_currentInstructionStep];
        var line = string.Empty;
        // True while the set has a further gesture to ask for. For grab and release, a grab at
        // index 0 moves to 1 and requests the release; the release then fails this test and
        // completes the round. Click has a single entry, so each click completes one.
        if (ammountOfTriggersPerformed < set.triggerGestures.Count - 1)
        {
            if (!isChanging)
            {
                ammountOfTriggersPerformed++;
                line = set.howToPerformTriggerDescription[ammountOfTriggersPerformed];
                UpdateRequestedTrigger();
            }
        }
        else if (!isChanging)
        {
            ammountOfTriggersPerformed = 0;
            numberOfCompleteSetOfTriggersPerformed++;
            // Called after the index went back to 0, so it asks for the set's first gesture again.
            UpdateRequestedTrigger();
            line = set.howToPerformTriggerDescription[0];
            Animations?.HighlightImagesUpToStep(numberOfCompleteSetOfTriggersPerformed);
            Log.Info("I have completed {0} complete Sets ", numberOfCompleteSetOfTriggersPerformed);
        }

        // After the third round the change to the next set is scheduled; the counters are reset
        // later, inside that routine.
        if (numberOfCompleteSetOfTriggersPerformed == triggersNeeded && !isChanging)
        {
            ProgressWithInstructionStep();
        }

        Tutor?.UpdateCurrentInstructionStepOnCanvas(line);
    }

    private void UpdateRequestedTrigger()
    {
        // The closing step has nothing to request; with four steps this stops at step 3.
        if (_currentInstructionStep >= _instructionSteps - 1)
        {
            return;
        }

        if (_currentInstructionStep >= triggerGesturesToPerformInstructions.Count
            || ammountOfTriggersPerformed >= triggerGesturesToPerformInstructions[_currentInstructionStep].triggerGestures.Count)
        {
            Log.Info("I cant assign trigger");
            return;
        }

        requestedTrigger = triggerGesturesToPerformInstructions[_currentInstructionStep].triggerGestures[ammountOfTriggersPerformed];
        // The new trigger is shown at once below, while the others go off only after the delay, so
        // the display of the gesture just performed stays visible for that time.
        pendingTriggerWaits.Add(StartRoutine(DisableTriggersAfterDelay(delay, requestedTrigger)));
        var runTime = RunTime;
        var animations = Animations;
        switch (requestedTrigger)
        {
            case TaviGestureTrigger.CLICK:
                Tutor?.ShouldShowTriggerAnimationVisuals(true);
                runTime?.ShouldShowClick(true);
                animations?.ShowHowToClick();
                break;
            case TaviGestureTrigger.GRAB_GESTURE:
                Tutor?.ShouldShowTriggerAnimationVisuals(true);
                runTime?.ShouldShowGrab(true);
                animations?.ShowHowToGrab();
                break;
            case TaviGestureTrigger.RELEASE_GESTURE:
                Tutor?.ShouldShowTriggerAnimationVisuals(true);
                runTime?.ShouldShowRelease(true);
                animations?.ShowHowToRelease();
                break;
            case TaviGestureTrigger.PICK:
                Tutor?.ShouldShowTriggerAnimationVisuals(true);
                runTime?.ShouldShowPick(true);
                animations?.ShowHowToPick();
                break;
            case TaviGestureTrigger.DROP:
                Tutor?.ShouldShowTriggerAnimationVisuals(true);
                runTime?.ShouldShowDrop(true);
                animations?.ShowHowToDrop();
                break;
            default:
                Tutor?.ShouldShowTriggerAnimationVisuals(true);
                break;
        }
    }

    /// <summary>
    /// Picks the line from the step and the gesture index, so it must run after both have been
    /// updated.
    /// </summary>
    private void UpdateTriggerGestureDescription()
    {
        var last = _instructionSteps - 1;
        string line;
        if (_currentInstructionStep < last)
        {
            line = triggerGesturesToPerformInstructions[_currentInstructionStep].howToPerformTriggerDescription[ammountOfTriggersPerformed];
        }
        else if (_currentInstructionStep == last)
        {
            Tutor?.HighlightConfirmation();
            // Ends the lesson's input and hides its pictures and triggers before the closing line
            // is written.
            StopResponding();
            Vibrate();
            line = FinalLine;
        }
        else
        {
            line = string.Empty;
        }

        Tutor?.UpdateCurrentInstructionStepOnCanvas(line);
    }

    private IEnumerator<Wait?> ProceedToNextTriggerAfterTime(float time)
    {
        isChanging = true;
        yield return Wait.Seconds(time);

        // From here on the change runs to its end; StopResponding inside it must not cancel it.
        stageChange = null;
        // The round count starts again for the new set, while the gesture index is already 0 from
        // the last completed round.
        numberOfCompleteSetOfTriggersPerformed = 0;
        _currentInstructionStep++;
        Vibrate();
        Animations?.HighlightImagesUpToStep(0);
        // The step has to be raised before these two calls. Going from step 0 to 1 requests the
        // grab and shows its line; going from 2 to 3 requests nothing and shows the closing line.
        UpdateRequestedTrigger();
        UpdateTriggerGestureDescription();
        // Released only after the new trigger and text are in place, so gestures count towards the
        // new set and not the old one.
        isChanging = false;
    }

    private IEnumerator<Wait?> DisableTriggersAfterDelay(float time, TaviGestureTrigger trigger)
    {
        yield return Wait.Seconds(time);
        // Uses the trigger given when the wait was started, not the value of requestedTrigger at
        // this moment.
        RunTime?.DisableAllTrigersExcept(trigger);
        PruneFinishedWaits();
    }

    private void PruneFinishedWaits()
    {
        // Runs backwards because RemoveAt shifts the later entries down; going forwards would skip
        // the one after each removal.
        for (var i = pendingTriggerWaits.Count - 1; i >= 0; i--)
        {
            if (!pendingTriggerWaits[i].IsRunning)
            {
                pendingTriggerWaits.RemoveAt(i);
            }
        }
    }
}
