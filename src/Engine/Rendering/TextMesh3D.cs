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

    /// <summary>A rounded plate behind the text (clear: none), so the label reads on any picture.</summary>
    public ColorF Background { get; set; } = ColorF.Clear;

    /// <summary>Room between the text and the edge of its plate, as a share of the line height.</summary>
    public float Padding { get; set; } = 0.25f;

    /// <summary>Shifts the label (with its plate) back inside the screen when its point would put part of it outside.</summary>
    public bool KeepOnScreen { get; set; }

    public bool Visible => IsActiveAndEnabled && Text.Length > 0;
}
