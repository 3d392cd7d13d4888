using System.Numerics;
using Raylib_cs;

namespace Engine.Window;

/// <summary>
/// The frame's two render textures, made again only when the window's size changes: the target the frame is drawn
/// into, and a spare of the same size that effects and blurred panels draw from.
/// </summary>
internal sealed class RenderTargets : IDisposable
{
    private RenderTexture2D _target;
    private RenderTexture2D _spare;

    public RenderTexture2D Target => _target;

    public RenderTexture2D Spare => _spare;

    public int Width { get; private set; }

    public int Height { get; private set; }

    public void EnsureSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height && _target.Id != 0)
        {
            return;
        }

        Unload();
        _target = Raylib.LoadRenderTexture(width, height);
        _spare = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(_spare.Texture, TextureFilter.Bilinear);
        (Width, Height) = (width, height);
    }

    /// <summary>The spare becomes the target, after an effect has drawn the target into it.</summary>
    public void Swap() => (_target, _spare) = (_spare, _target);

    /// <summary>Copies the target so far into the spare, in the middle of drawing into the target.</summary>
    public void CopyTargetToSpare()
    {
        Raylib.EndTextureMode();
        Raylib.BeginTextureMode(_spare);
        DrawTarget();
        Raylib.EndTextureMode();
        Raylib.BeginTextureMode(_target);
    }

    /// <summary>The target at the origin of whatever is being drawn into, the right way up.</summary>
    public void DrawTarget() =>
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, Width, -Height), Vector2.Zero, Color.White);

    /// <summary>Draws the finished frame to the window (render textures are stored upside down).</summary>
    public void Present() =>
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, Width, Height),
            Vector2.Zero, 0f, Color.White);

    public void Dispose() => Unload();

    private void Unload()
    {
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
            Raylib.UnloadRenderTexture(_spare);
        }
    }
}
