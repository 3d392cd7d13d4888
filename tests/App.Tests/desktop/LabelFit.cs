using Engine.Drawing;
using Engine.Software;
using Engine.Ui;

namespace App.Tests.Desktop;

/// <summary>Whether a label's text fits its box, measured with the font both renderers draw (DejaVu Sans).</summary>
internal static class LabelFit
{
    private static readonly SoftwarePainter Metrics = new();

    /// <summary>Null when it fits; else what runs past the box.</summary>
    public static string? Overflow(UiText label)
    {
        var rect = label.RectTransform.Rect;
        var layout = new TextLayout();
        var style = new TextStyle(label.FontSize, (label.Style & FontStyle.Bold) != 0, label.Color, label.Alignment, label.Wrap, label.LineSpacing);
        layout.Layout(label.Runs, style, Metrics, rect.Width, rect.Height);
        return layout.Width <= rect.Width + 0.5f && layout.Height <= rect.Height + 0.5f
            ? null
            : $"'{label.PlainText}' needs {layout.Width:0} x {layout.Height:0} in a box of {rect.Width:0} x {rect.Height:0}";
    }
}
