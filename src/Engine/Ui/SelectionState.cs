/*
 * Names the interaction states from which a control picks its tint.
 */
namespace Engine.Ui;

public enum SelectionState
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}
