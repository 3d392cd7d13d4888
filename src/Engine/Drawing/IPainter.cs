using System.Numerics;
using Engine.Rendering;
using Engine.Ui;

namespace Engine.Drawing;

/// <summary>
/// The handful of 2D primitives both back ends provide; <see cref="UiDrawer"/> turns the interface layer into these.
/// Screen points are pixels with y up from the bottom left.
/// </summary>
public interface IPainter
{
    public IFontMetrics Font { get; }

    /// <summary>The parallelogram origin, origin + (right - origin), origin + (up - origin), showing region <paramref name="source"/> (texture pixels, y up) of <paramref name="texture"/> (white without one).</summary>
    public void Quad(Texture2D? texture, RectF source, Vector2 origin, Vector2 right, Vector2 up, ColorF tint);

    /// <summary>A triangle fan over a textured rectangle: <paramref name="points"/> are (s, t) in 0..1 across it, the first one the centre.</summary>
    public void Fan(Texture2D? texture, RectF source, Vector2 origin, Vector2 right, Vector2 up, ReadOnlySpan<Vector2> points, ColorF tint);

    /// <summary>One character whose line box has its top-left at <paramref name="topLeft"/> and is <paramref name="size"/> pixels per em.</summary>
    public void Glyph(char c, Vector2 topLeft, float size, bool bold, ColorF color);

    /// <summary>
    /// The screen already drawn behind <paramref name="screenRect"/>, blurred and tinted, by the program of a
    /// <paramref name="shader"/> that has a <see cref="Shader.Backdrop"/> where the back end runs programs.
    /// </summary>
    public void Blur(RectF screenRect, Shader shader, float radius, ColorF tint);
}
