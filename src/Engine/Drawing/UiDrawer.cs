using System.Numerics;
using Engine.Rendering;
using Engine.Ui;

namespace Engine.Drawing;

/// <summary>
/// Draws the 2D interface layer through an <see cref="IPainter"/>: canvases in sort order, each object tree in
/// order (later children on top), images with nine-slicing, fills and aspect, and labels laid out with the painter's
/// font. Lists are kept, so a frame allocates nothing once sized.
/// </summary>
public sealed class UiDrawer
{
    /// <summary>Screen pixels a label kept on the screen stays away from its edges.</summary>
    public const float LabelMargin = 4f;

    // Eight ways round a glyph; an outline is the text drawn once in each, under the text itself.
    private static readonly Vector2[] OutlineDirections =
        [new(1f, 0f), new(0.7071f, 0.7071f), new(0f, 1f), new(-0.7071f, 0.7071f), new(-1f, 0f), new(-0.7071f, -0.7071f), new(0f, -1f), new(0.7071f, -0.7071f)];

    private readonly List<UiGraphic> _graphics = [];
    private readonly TextLayout _layout = new();
    private readonly Vector2[] _fan = new Vector2[8];
    private readonly Dictionary<TextMesh3D, (string Source, List<TextRun> Runs)> _labelRuns = [];
    private readonly Sprite _plate = Sprites.RoundedRect(6);

    public void Draw(Scene scene, IPainter painter)
    {
        // The same order the pointer is routed in, so what is on top is also what a press reaches.
        scene.Ui.GetDrawList(_graphics);
        foreach (var graphic in _graphics)
        {
            switch (graphic)
            {
                case UiImage image:
                    DrawImage(image, painter);
                    break;
                case UiText text:
                    DrawText(text, painter);
                    break;
            }
        }
    }

    /// <summary>
    /// Draws a 3D label already projected to the screen, anchored as its component asks, on its plate when it has
    /// one, and moved back inside the screen when it asks to stay there.
    /// </summary>
    public void DrawLabel(in Label3D label, IPainter painter)
    {
        var text = label.Text;
        if (label.PixelSize < 1f)
        {
            return;
        }

        // An empty box makes the layout centre and align the text on the anchor point itself.
        var style = new TextStyle(label.PixelSize, false, text.Color, text.Anchor, Wrap: false);
        _layout.Layout(RunsOf(text), style, painter.Font, 0f, 0f);
        var placed = _layout.Placed;
        if (placed.Count == 0)
        {
            return;
        }

        // The text's box on the screen (y up), from how the anchor aligns it on the point; with a plate, the plate's
        // edge is what sits on the point.
        var width = _layout.Width;
        var height = _layout.Height;
        var column = (int)text.Anchor % 3;
        var row = (int)text.Anchor / 3;
        var pad = text.Background.A > 0f ? Math.Max(0f, text.Padding) * label.PixelSize : 0f;
        var at = label.Screen + new Vector2((1 - column) * pad, (row - 1) * pad);
        var left = at.X - (column * 0.5f * width);
        var top = at.Y + (row * 0.5f * height);
        if (text.KeepOnScreen)
        {
            var shift = new Vector2(
                ShiftInside(left - pad, width + (2f * pad), label.ScreenSize.X),
                ShiftInside(top - height - pad, height + (2f * pad), label.ScreenSize.Y));
            at += shift;
            left += shift.X;
            top += shift.Y;
        }

        if (text.Background.A > 0f)
        {
            var plate = new RectF(left - pad, top - height - pad, width + (2f * pad), height + (2f * pad));
            DrawSliced(painter, _plate, plate, Matrix3x2.Identity, text.Background);
        }

        for (var i = 0; i < placed.Count; i++)
        {
            DrawPiece(placed[i], at, Vector2.UnitX, painter);
        }
    }

    /// <summary>How far a span must move to lie inside 0..<paramref name="extent"/> with a margin; one too long for it starts at the margin.</summary>
    internal static float ShiftInside(float start, float size, float extent)
    {
        if (start < LabelMargin)
        {
            return LabelMargin - start;
        }

        var over = start + size - (extent - LabelMargin);
        return over > 0f ? -Math.Min(over, start - LabelMargin) : 0f;
    }

    private void DrawImage(UiImage image, IPainter painter)
    {
        var color = image.DrawColor;
        var rectTransform = image.RectTransform;
        var rect = rectTransform.Rect;
        var toScreen = rectTransform.LocalToScreen;
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        if (image.Material is { Shader.Backdrop: { } backdrop } material)
        {
            var tint = material.GetColor(backdrop.TintParameter) * color;
            painter.Blur(rectTransform.ScreenRect, material.Shader, material.GetFloat(backdrop.RadiusParameter), tint);
            return;
        }

        if (color.A <= 0f)
        {
            return;
        }

        var sprite = image.Sprite;
        var texture = sprite?.Texture;
        var source = sprite?.Rect ?? new RectF(0, 0, 1, 1);
        if (image.PreserveAspect && sprite is not null && source.Height > 0f)
        {
            rect = Fit(rect, source.Width / source.Height);
        }

        switch (image.Fill)
        {
            case FillMethod.Horizontal or FillMethod.Vertical:
                var (local, src) = LinearFill(rect, source, image.Fill == FillMethod.Horizontal, image.FillOrigin == 1, image.FillAmount);
                Quad(painter, texture, src, local, toScreen, color);
                break;
            case FillMethod.Radial360:
                DrawRadial(image, painter, texture, source, rect, toScreen, color);
                break;
            default:
                if (sprite is { HasBorder: true })
                {
                    DrawSliced(painter, sprite, rect, toScreen, color);
                }
                else
                {
                    Quad(painter, texture, source, rect, toScreen, color);
                }

                break;
        }
    }

    private void DrawRadial(UiImage image, IPainter painter, Texture2D? texture, RectF source, RectF rect, Matrix3x2 toScreen, ColorF color)
    {
        var count = FillMath.RadialFan(image.FillAmount, _fan);
        var origin = ((image.FillOrigin % 4) + 4) % 4;
        for (var i = 0; i < count; i++)
        {
            var p = _fan[i] - new Vector2(0.5f);
            if (!image.FillClockwise)
            {
                p.X = -p.X;
            }

            // Each origin step starts the sweep a quarter turn further round, clockwise.
            for (var k = 0; k < origin; k++)
            {
                p = new Vector2(p.Y, -p.X);
            }

            _fan[i] = p + new Vector2(0.5f);
        }

        var o = Vector2.Transform(rect.Min, toScreen);
        var r = Vector2.Transform(new Vector2(rect.XMax, rect.YMin), toScreen);
        var u = Vector2.Transform(new Vector2(rect.XMin, rect.YMax), toScreen);
        painter.Fan(texture, source, o, r, u, _fan.AsSpan(0, count), color);
    }

    internal static (RectF Local, RectF Source) LinearFill(RectF rect, RectF source, bool horizontal, bool fromEnd, float amount)
    {
        var a = Math.Clamp(amount, 0f, 1f);
        if (horizontal)
        {
            var w = rect.Width * a;
            var sw = source.Width * a;
            return fromEnd
                ? (new RectF(rect.XMax - w, rect.Y, w, rect.Height), new RectF(source.XMax - sw, source.Y, sw, source.Height))
                : (new RectF(rect.X, rect.Y, w, rect.Height), new RectF(source.X, source.Y, sw, source.Height));
        }

        var h = rect.Height * a;
        var sh = source.Height * a;
        return fromEnd
            ? (new RectF(rect.X, rect.YMax - h, rect.Width, h), new RectF(source.X, source.YMax - sh, source.Width, sh))
            : (new RectF(rect.X, rect.Y, rect.Width, h), new RectF(source.X, source.Y, source.Width, sh));
    }

    /// <summary>The largest rectangle of the given aspect centred inside <paramref name="rect"/>.</summary>
    internal static RectF Fit(RectF rect, float aspect)
    {
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new RectF(rect.X + ((rect.Width - w) / 2f), rect.Y, w, rect.Height);
        }

        var h = rect.Width / aspect;
        return new RectF(rect.X, rect.Y + ((rect.Height - h) / 2f), rect.Width, h);
    }

    private static void DrawSliced(IPainter painter, Sprite sprite, RectF rect, Matrix3x2 toScreen, ColorF color)
    {
        // Borders keep their size in canvas pixels; if the rect is too small for both, they shrink evenly.
        var s = sprite.Rect;
        var left = sprite.BorderLeft;
        var right = sprite.BorderRight;
        var bottom = sprite.BorderBottom;
        var top = sprite.BorderTop;
        var shrinkX = Math.Min(1f, rect.Width / Math.Max(1e-3f, left + right));
        var shrinkY = Math.Min(1f, rect.Height / Math.Max(1e-3f, bottom + top));
        Span<float> xs = [rect.X, rect.X + (left * shrinkX), rect.XMax - (right * shrinkX), rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + (bottom * shrinkY), rect.YMax - (top * shrinkY), rect.YMax];
        Span<float> us = [s.X, s.X + left, s.XMax - right, s.XMax];
        Span<float> vs = [s.Y, s.Y + bottom, s.YMax - top, s.YMax];
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 0f || ys[j + 1] - ys[j] <= 0f)
                {
                    continue;
                }

                var local = new RectF(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                var source = new RectF(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j]);
                Quad(painter, sprite.Texture, source, local, toScreen, color);
            }
        }
    }

    private static void Quad(IPainter painter, Texture2D? texture, RectF source, RectF local, Matrix3x2 toScreen, ColorF color)
    {
        if (local.Width <= 0f || local.Height <= 0f)
        {
            return;
        }

        var o = Vector2.Transform(local.Min, toScreen);
        var r = Vector2.Transform(new Vector2(local.XMax, local.YMin), toScreen);
        var u = Vector2.Transform(new Vector2(local.XMin, local.YMax), toScreen);
        painter.Quad(texture, source, o, r, u, color);
    }

    private void DrawText(UiText text, IPainter painter)
    {
        var rectTransform = text.RectTransform;
        var rect = rectTransform.Rect;
        var toScreen = rectTransform.LocalToScreen;
        var color = text.DrawColor;
        if (color.A <= 0f || text.Text.Length == 0)
        {
            return;
        }

        var style = new TextStyle(text.FontSize, (text.Style & FontStyle.Bold) != 0, color, text.Alignment, text.Wrap, text.LineSpacing);
        _layout.Layout(text.Runs, style, painter.Font, rect.Width, rect.Height);
        var scale = CanvasScale(toScreen);
        var topLeft = Vector2.Transform(new Vector2(rect.XMin, rect.YMax), toScreen);
        var axis = Vector2.Normalize(new Vector2(toScreen.M11, toScreen.M12));
        var down = new Vector2(axis.Y, -axis.X);
        if (text.Shadow.A > 0f)
        {
            var shadowAt = topLeft + ((axis + down) * (text.ShadowOffset * scale));
            DrawPieces(text.Shadow.WithAlpha(text.Shadow.A * color.A), shadowAt, axis, scale, painter);
        }

        if (text.Outline.A > 0f && text.OutlineWidth > 0f)
        {
            // The outline fades slower than the text, so a fading word keeps its shape to the end.
            var outline = text.Outline.WithAlpha(text.Outline.A * MathF.Sqrt(color.A));
            var reach = text.OutlineWidth * scale;
            foreach (var d in OutlineDirections)
            {
                DrawPieces(outline, topLeft + (((axis * d.X) + (down * d.Y)) * reach), axis, scale, painter);
            }
        }

        DrawPieces(null, topLeft, axis, scale, painter);
    }

    /// <summary>The laid-out text at canvas <paramref name="scale"/>, in its own colours or all in <paramref name="color"/>.</summary>
    private void DrawPieces(ColorF? color, Vector2 topLeft, Vector2 axis, float scale, IPainter painter)
    {
        var placed = _layout.Placed;
        for (var i = 0; i < placed.Count; i++)
        {
            var piece = placed[i];
            DrawPiece(piece with { X = piece.X * scale, Top = piece.Top * scale, Size = piece.Size * scale, Color = color ?? piece.Color }, topLeft, axis, painter);
        }
    }

    /// <summary>Draws a placed piece character by character from the box's top-left, along the text's x axis.</summary>
    private void DrawPiece(in PlacedText piece, Vector2 boxTopLeft, Vector2 axis, IPainter painter)
    {
        var font = painter.Font;
        var chars = _layout.TextOf(piece);
        var scale = piece.Size / font.BaseSize;
        var down = new Vector2(axis.Y, -axis.X);
        var pen = piece.X;
        foreach (var c in chars)
        {
            var at = boxTopLeft + (axis * pen) + (down * piece.Top);
            painter.Glyph(c, at, piece.Size, piece.Bold, piece.Color);
            pen += font.Advance(c, piece.Bold) * scale;
        }
    }

    private static float CanvasScale(Matrix3x2 toScreen) => new Vector2(toScreen.M11, toScreen.M12).Length();

    private IReadOnlyList<TextRun> RunsOf(TextMesh3D text)
    {
        // Parsed again only when the label's text changes.
        if (!_labelRuns.TryGetValue(text, out var cached) || !ReferenceEquals(cached.Source, text.Text))
        {
            var runs = cached.Runs ?? [];
            RichTextParser.Parse(text.Text, rich: true, runs);
            cached = (text.Text, runs);
            _labelRuns[text] = cached;
        }

        return cached.Runs;
    }
}
