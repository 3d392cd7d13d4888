namespace Engine.Ui;

/// <summary>Something drawn on a canvas; with <see cref="RaycastTarget"/> it also catches the pointer.</summary>
public abstract class UiGraphic : Component
{
    public ColorF Color { get; set; } = ColorF.White;

    /// <summary>Catches pointer presses; the press goes to the nearest button or slider on this object or above it.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>An optional material (e.g. a blur); null draws with the default interface style.</summary>
    public Rendering.Material? Material { get; set; }

    /// <summary>Never null: an object without a layout rectangle gets one.</summary>
    public RectTransform RectTransform => SceneObject.Rect ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The colour as drawn: the button tint of this object, when there is one, applied.</summary>
    public ColorF DrawColor
    {
        get
        {
            if (SceneObject.GetComponent<UiButton>() is { } button && ReferenceEquals(button.TargetGraphic, this))
            {
                return Color * button.CurrentTint;
            }

            return Color;
        }
    }
}
