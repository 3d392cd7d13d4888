using System.Numerics;

namespace Engine.Ui;

/// <summary>A control that takes pointer presses: buttons and sliders.</summary>
public interface ISelectable
{
    public bool Interactable { get; }

    public bool IsActiveAndEnabled { get; }

    public void PointerEnter();

    public void PointerExit();

    public void PointerDown(Vector2 screenPoint);

    public void PointerDrag(Vector2 screenPoint);

    /// <summary><paramref name="over"/>: the release happened over this control (a click).</summary>
    public void PointerUp(Vector2 screenPoint, bool over);
}
