/// <summary>One set of a gesture stage: the triggers in the order they are asked for, with one line each.</summary>
public sealed class TriggerGestureToPerformInstruction(
    List<TaviGestureTrigger> triggerGestures, List<string> howToPerformTriggerDescription)
{
    public List<TaviGestureTrigger> triggerGestures = triggerGestures;
    public List<string> howToPerformTriggerDescription = howToPerformTriggerDescription;
}
