using System.Numerics;
using Engine.Rendering;
using Engine.Ui;
using Raylib_cs;
using EngineTexture = Engine.Rendering.Texture2D;

namespace Engine.Window;

/// <summary>
/// The interface layer's primitives on the GPU: textured quads and fans in the current batch, glyphs from the
/// window's font, and panels that show the screen behind them blurred.
/// </summary>
internal sealed class RaylibPainter(GpuTextures textures, RaylibFont font, RenderTargets targets, ShaderCache shaders, PixelReadback readback)
    : IPainter
{
    public IFontMetrics Font => font;

    /// <summary>True while the frame is drawn straight into the window, false while into the render target.</summary>
    public bool ToScreen { get; set; }

    private int Height => targets.Height;

    public void Quad(EngineTexture? texture, RectF source, Vector2 origin, Vector2 right, Vector2 up, ColorF tint)
    {
        var (tex, w, h) = Bind(texture);
        var c = RaylibScene3D.ToColor(tint);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var far = right + up - origin;
        Corner(up, source, 0f, 1f, w, h);
        Corner(origin, source, 0f, 0f, w, h);
        Corner(right, source, 1f, 0f, w, h);
        Corner(far, source, 1f, 1f, w, h);
        Rlgl.End();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
    }

    public void Fan(EngineTexture? texture, RectF source, Vector2 origin, Vector2 right, Vector2 up, ReadOnlySpan<Vector2> points, ColorF tint)
    {
        if (points.Length < 3)
        {
            return;
        }

        var (tex, w, h) = Bind(texture);
        var c = RaylibScene3D.ToColor(tint);
        var du = right - origin;
        var dv = up - origin;
        Rlgl.CheckRenderBatchLimit(points.Length * 4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var i = 1; i + 1 < points.Length; i++)
        {
            // One fan triangle as a quad with its last corner doubled (see RaylibScene3D).
            Corner(origin + (du * points[0].X) + (dv * points[0].Y), source, points[0].X, points[0].Y, w, h);
            Corner(origin + (du * points[i].X) + (dv * points[i].Y), source, points[i].X, points[i].Y, w, h);
            Corner(origin + (du * points[i + 1].X) + (dv * points[i + 1].Y), source, points[i + 1].X, points[i + 1].Y, w, h);
            Corner(origin + (du * points[i + 1].X) + (dv * points[i + 1].Y), source, points[i + 1].X, points[i + 1].Y, w, h);
        }

        Rlgl.End();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
    }

    public void Glyph(char c, Vector2 topLeft, float size, bool bold, ColorF color)
    {
        // The line box is taller than the em; centre the glyph in it.
        var lineHeight = size * font.LineHeight / font.BaseSize;
        var window = WindowMath.ToWindowScreen(topLeft, Height) + new Vector2(0f, (lineHeight - size) / 2f);
        font.Draw(c, window, size, bold, RaylibScene3D.ToColor(color));
    }

    public void Blur(RectF screenRect, Rendering.Shader shader, float radius, ColorF tint)
    {
        if (shader.Backdrop is not { } backdrop || shaders.Find(shader.Name) is not { } blur)
        {
            Quad(null, new RectF(0, 0, 1, 1), screenRect.Min, new Vector2(screenRect.XMax, screenRect.YMin),
                new Vector2(screenRect.XMin, screenRect.YMax), tint.WithAlpha(Math.Max(0.85f, tint.A)));
            return;
        }

        // What is drawn cannot be read while drawn into: copy it aside, then draw the panel from the copy.
        if (ToScreen)
        {
            readback.CopyScreenToSpare();
        }
        else
        {
            targets.CopyTargetToSpare();
        }

        shaders.SetFloat(blur, backdrop.RadiusParameter, radius);
        shaders.SetVec4(blur, backdrop.TintParameter, tint);
        shaders.SetVec2(blur, BackdropBlur.TexelSizeUniform, new Vector2(1f / targets.Width, 1f / Height));
        Raylib.BeginShaderMode(blur);
        var window = WindowMath.ToWindowRect(screenRect.X, screenRect.Y, screenRect.Width, screenRect.Height, Height);
        Raylib.DrawTexturePro(targets.Spare.Texture, new Rectangle(screenRect.X, screenRect.Y, screenRect.Width, -screenRect.Height),
            new Rectangle(window.X, window.Y, window.W, window.H), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Rlgl.DisableBackfaceCulling();
    }

    private (uint Id, float Width, float Height) Bind(EngineTexture? texture)
    {
        if (texture is null)
        {
            return (Rlgl.GetTextureIdDefault(), 1f, 1f);
        }

        var gpu = textures.Get(texture);
        return (gpu.Id, texture.Width, texture.Height);
    }

    private void Corner(Vector2 screen, RectF source, float s, float t, float width, float height)
    {
        // Source regions are measured up from the image's bottom; the GPU copy keeps the top row first.
        Rlgl.TexCoord2f((source.X + (s * source.Width)) / width, 1f - ((source.Y + (t * source.Height)) / height));
        Rlgl.Vertex2f(screen.X, Height - screen.Y);
    }
}
