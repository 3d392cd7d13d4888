/// <summary>"Ready to go!": continuing from its card confirms it at once.</summary>
public sealed class StartApplicationInstruction : Instruction
{
    public override void OnEnable() => InitializeInstruction();

    /// <summary>
    /// Does not call the base, so IsResponding is not raised; the confirm runs inside the tutor's
    /// ShowCurrentInstructionOnCanvas.
    /// </summary>
    public override void GuideHowTo() => Tutor?.ConfirmInstructionSeen();

    private void InitializeInstruction()
    {
        _instructionID = 3;
        _instructionSteps = 1;
        _currentInstructionStep = 0;
        // Runs on every OnEnable, so enabling the component again makes the step count as unseen.
        _instructionSeen = false;
        _instructionName = "Ready to go!";
        _cardText = "You have now seen some of the core features of the Gestkit. But there are definately more. Feel free to further explore them";
    }
}
