using Engine.Ui;

namespace Engine.Rendering;

/// <summary>A text label placed in the 3D scene, facing −z like a quad.</summary>
public sealed class TextMesh3D : Component
{
    public string Text { get; set; } = string.Empty;

    public ColorF Color { get; set; } = ColorF.White;

    /// <summary>World units per line of text.</summary>
    public float CharacterSize { get; set; } = 0.1f;

    public TextAlign Anchor { get; set; } = TextAlign.MiddleCenter;

    public bool Visible => IsActiveAndEnabled && Text.Length > 0;
}
