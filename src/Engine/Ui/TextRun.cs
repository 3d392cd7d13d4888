namespace Engine.Ui;

/// <summary>
/// A stretch of text with one look. A run with <see cref="LineBreak"/> ends the line and has no text.
/// Colour and size are null where the label's own apply.
/// </summary>
public readonly record struct TextRun(string Text, bool Bold, bool Italic, ColorF? Color, float? Size, bool LineBreak = false)
{
    /// <summary>The run's colour with the label's alpha applied, so fading a label fades its coloured words too.</summary>
    public ColorF ResolveColor(ColorF labelColor) =>
        Color is { } c ? new ColorF(c.R, c.G, c.B, c.A * labelColor.A) : labelColor;

    public float ResolveSize(float labelSize) => Size ?? labelSize;
}
