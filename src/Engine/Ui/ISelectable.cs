using System.Numerics;

namespace Engine.Ui;

/// <summary>A control that takes pointer presses: buttons and sliders.</summary>
public interface ISelectable
{
    bool Interactable { get; }

    bool IsActiveAndEnabled { get; }

    void PointerEnter();

    void PointerExit();

    void PointerDown(Vector2 screenPoint);

    void PointerDrag(Vector2 screenPoint);

    /// <summary><paramref name="over"/>: the release happened over this control (a click).</summary>
    void PointerUp(Vector2 screenPoint, bool over);
}
