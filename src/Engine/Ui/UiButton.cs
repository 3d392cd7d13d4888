using System.Numerics;

namespace Engine.Ui;

/// <summary>A press target: a click (press and release over it) calls the listeners of <see cref="OnClick"/>.</summary>
public sealed class UiButton : Component, ISelectable
{
    private bool _hover;
    private bool _pressed;

    public UiButton()
    {
        OnClick = new UiEvent(() => IsAttached ? Log : null, () => Name);
    }

    public UiEvent OnClick { get; }

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that is tinted; the first graphic on this object unless set.</summary>
    public UiGraphic? TargetGraphic
    {
        get => _target ?? SceneObject.GetComponent<UiGraphic>();
        set => _target = value;
    }

    private UiGraphic? _target;

    public ColorF NormalColor { get; set; } = ColorF.White;

    public ColorF HoverColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);

    public ColorF PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    public ColorF DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public SelectionState State =>
        !Interactable ? SelectionState.Disabled : _pressed ? SelectionState.Pressed : _hover ? SelectionState.Hover : SelectionState.Normal;

    /// <summary>Multiplied into the target graphic's colour when drawn.</summary>
    public ColorF CurrentTint => State switch
    {
        SelectionState.Disabled => DisabledColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Hover => HoverColor,
        _ => NormalColor,
    };

    /// <summary>Clicks the button as a press would, when it is interactable.</summary>
    public void Press()
    {
        if (Interactable && IsActiveAndEnabled)
        {
            OnClick.Invoke();
        }
    }

    void ISelectable.PointerEnter() => _hover = true;

    void ISelectable.PointerExit() => _hover = false;

    void ISelectable.PointerDown(Vector2 screenPoint) => _pressed = true;

    void ISelectable.PointerDrag(Vector2 screenPoint)
    {
    }

    void ISelectable.PointerUp(Vector2 screenPoint, bool over)
    {
        _pressed = false;
        if (over)
        {
            Press();
        }
    }

    public override void OnDisable()
    {
        _hover = false;
        _pressed = false;
    }
}
