using System.Numerics;

namespace Tavitrack.Simulated;

/// <summary>
/// Draws the simulated hand, shaded and skin-coloured, into a frame (row 0 at the top, Rgba32 row after row) at exactly
/// the pose the simulated engine reports for it. Allocates only when the frame size changes.
/// </summary>
public sealed class HandPainter
{
    private static readonly Vector3 s_light = Vector3.Normalize(new Vector3(-0.35f, 0.45f, -0.82f));
    private readonly HandLayout _layout = new();
    private readonly HandRaster _raster = new();

    public Rgba32 BackgroundTop { get; set; } = new(58, 66, 84);
    public Rgba32 BackgroundBottom { get; set; } = new(28, 34, 46);
    public Rgba32 PalmColor { get; set; } = new(236, 184, 152);
    public Rgba32 BackColor { get; set; } = new(214, 158, 122);

    /// <summary>Fills the frame with a plain vertical gradient.</summary>
    public void DrawBackground(Span<Rgba32> destination, int width, int height)
    {
        if (!Fits(destination, width, height))
        {
            return;
        }

        var top = BackgroundTop;
        var bottom = BackgroundBottom;
        for (int row = 0; row < height; row++)
        {
            float t = height > 1 ? row / (float)(height - 1) : 0;
            var c = new Rgba32(
                (byte)(top.R + ((bottom.R - top.R) * t)),
                (byte)(top.G + ((bottom.G - top.G) * t)),
                (byte)(top.B + ((bottom.B - top.B) * t)));
            destination.Slice(row * width, width).Fill(c);
        }
    }

    /// <summary>Draws the hand over what is in the frame; a hidden pose draws nothing.</summary>
    public void Draw(Span<Rgba32> destination, int width, int height, in HandPose pose)
    {
        if (pose.Hidden || !Fits(destination, width, height))
        {
            return;
        }

        _layout.Compute(pose, width, height);
        var sink = new PaintSink(destination, _layout.PalmNormal.Z < 0 ? PalmColor : BackColor);
        _raster.Rasterise(_layout, ref sink);
    }

    /// <summary>Background, then the hand.</summary>
    public void DrawFrame(Span<Rgba32> destination, int width, int height, in HandPose pose)
    {
        DrawBackground(destination, width, height);
        Draw(destination, width, height, pose);
    }

    private static bool Fits(Span<Rgba32> destination, int width, int height) =>
        width > 0 && height > 0 && (long)width * height <= destination.Length;

    private readonly ref struct PaintSink(Span<Rgba32> destination, Rgba32 skin) : IHandPixelSink
    {
        private readonly Span<Rgba32> _destination = destination;

        public void Plot(int index, Vector3 normal)
        {
            float f = 0.55f + (0.45f * MathF.Max(0, Vector3.Dot(normal, s_light)));
            _destination[index] = new Rgba32((byte)(skin.R * f), (byte)(skin.G * f), (byte)(skin.B * f));
        }
    }
}
