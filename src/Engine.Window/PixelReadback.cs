using Raylib_cs;

namespace Engine.Window;

/// <summary>
/// Moves the frame's pixels between the GPU and the CPU: the target into a buffer with the top row first (for CPU
/// effects and screenshots) and back, and the window drawn so far into the spare. Buffers are kept, so a frame
/// allocates nothing once sized.
/// </summary>
internal sealed class PixelReadback(RenderTargets targets)
{
    private Rgba32[] _pixels = [];
    private Rgba32[]? _flipBuffer;

    /// <summary>The target's pixels, top row first, in a buffer that <see cref="WriteTarget"/> writes back.</summary>
    public unsafe Rgba32[] ReadTarget()
    {
        var (width, height) = (targets.Width, targets.Height);
        var count = width * height;
        if (_pixels.Length != count)
        {
            _pixels = new Rgba32[count];
        }

        var data = (Rgba32*)Rlgl.ReadTexturePixels(targets.Target.Texture.Id, width, height, PixelFormat.UncompressedR8G8B8A8);
        try
        {
            // GL rows run bottom-up; engine buffers are top row first.
            for (var y = 0; y < height; y++)
            {
                new ReadOnlySpan<Rgba32>(data + ((height - 1 - y) * width), width).CopyTo(_pixels.AsSpan(y * width, width));
            }
        }
        finally
        {
            Raylib.MemFree(data);
        }

        return _pixels;
    }

    public unsafe void WriteTarget()
    {
        var flipped = FlipPixels();
        fixed (Rgba32* data = flipped)
        {
            Raylib.UpdateTexture(targets.Target.Texture, data);
        }
    }

    /// <summary>The window's pixels so far into the spare render texture, stored bottom row first like a render target.</summary>
    public unsafe void CopyScreenToSpare()
    {
        var (width, height) = (targets.Width, targets.Height);
        Rlgl.DrawRenderBatchActive();
        var screen = (Rgba32*)Rlgl.ReadScreenPixels(width, height);
        try
        {
            var flipped = FlipBuffer(width * height);
            for (var y = 0; y < height; y++)
            {
                new ReadOnlySpan<Rgba32>(screen + (y * width), width).CopyTo(flipped.AsSpan((height - 1 - y) * width, width));
            }

            fixed (Rgba32* data = flipped)
            {
                Raylib.UpdateTexture(targets.Spare.Texture, data);
            }
        }
        finally
        {
            Raylib.MemFree(screen);
        }
    }

    private Rgba32[] FlipPixels()
    {
        var (width, height) = (targets.Width, targets.Height);
        var flipped = FlipBuffer(_pixels.Length);
        for (var y = 0; y < height; y++)
        {
            _pixels.AsSpan(y * width, width).CopyTo(flipped.AsSpan((height - 1 - y) * width, width));
        }

        return flipped;
    }

    private Rgba32[] FlipBuffer(int count)
    {
        if (_flipBuffer is null || _flipBuffer.Length != count)
        {
            _flipBuffer = new Rgba32[count];
        }

        return _flipBuffer;
    }
}
