using System.Numerics;

/// <summary>
/// The cover fit of the camera image, as pure functions of the orientation code and the sizes.
/// Single-precision throughout, so the numbers match what the background shows frame after frame.
/// </summary>
internal static class BackgroundFitting
{
    /// <summary>Degrees to radians as the fit has always used it (not Math.PI / 180).</summary>
    public const float DegToRad = 0.017453292f;

    public static bool IsLandscape(int orientation) => orientation is 3 or 4;

    public static bool IsPortraitOrFlat(int orientation) => orientation is 1 or 2 or 5 or 6;

    public static float Ratio(int orientation, int frameWidth, int frameHeight) =>
        IsLandscape(orientation) ? (float)frameWidth / frameHeight : (float)frameHeight / frameWidth;

    /// <summary>Visible height at the layer's distance, or for landscape and unknown codes the visible width over the ratio.</summary>
    public static float Size(int orientation, float fieldOfView, float distance, int screenWidth, int screenHeight, float ratio)
    {
        var h = 2f * MathF.Tan(fieldOfView * 0.5f * DegToRad) * distance;
        return IsPortraitOrFlat(orientation) ? h : h * screenWidth / screenHeight / ratio;
    }

    public static Vector3 MeshScale(int orientation, float ratio, float size) =>
        IsLandscape(orientation) ? new Vector3(ratio * size, size, 0f) : new Vector3(size, ratio * size, 0f);

    /// <summary>The overflow factor of the fit on the overflowing axis; unknown codes keep <paramref name="previous"/>.</summary>
    public static Vec3 Correction(int orientation, int screenWidth, int screenHeight, float ratio, Vec3 previous)
    {
        var screenRatio = (float)screenHeight / screenWidth;
        if (IsPortraitOrFlat(orientation))
        {
            return new Vec3(screenRatio * ratio, 1f, 1f);
        }

        if (IsLandscape(orientation))
        {
            return new Vec3(1f, 1f / screenRatio * (1f / ratio), 1f);
        }

        return previous;
    }

    /// <summary>Turn of the image about the view axis in degrees, counter-clockwise on screen; null leaves it as it is.</summary>
    public static float? Angle(int addOn, int orientation)
    {
        if (addOn != 0)
        {
            return 0f;
        }

        return orientation switch
        {
            2 => 90f,
            3 => 0f,
            4 => 180f,
            0 or 1 or 5 or 6 => -90f,
            _ => null,
        };
    }

    /// <summary>A normalised image point as a mirrored view shows it: x counted from the other side.</summary>
    public static Vector3 Mirror(Vector3 point, bool mirrored) => mirrored ? point with { X = 1f - point.X } : point;

    /// <summary>An edge warning as a mirrored view shows it: the image's right edge is on the screen's left.</summary>
    public static Warning Mirror(Warning warning, bool mirrored) => !mirrored ? warning : warning switch
    {
        Warning.WARNING_APPROACHING_LEFT_EDGE => Warning.WARNING_APPROACHING_RIGHT_EDGE,
        Warning.WARNING_APPROACHING_RIGHT_EDGE => Warning.WARNING_APPROACHING_LEFT_EDGE,
        _ => warning,
    };

    /// <summary>
    /// Copies the camera image so that, drawn with the background's turn, the screen shows it mirrored left to right:
    /// each row reversed when the image stands upright or upside down, the rows in reverse order when it is turned a quarter.
    /// </summary>
    public static void MirrorInto(ReadOnlySpan<Engine.Pixels.Rgba32> source, Span<Engine.Pixels.Rgba32> destination, int width, int height, bool quarterTurn)
    {
        for (var y = 0; y < height; y++)
        {
            var row = source.Slice(y * width, width);
            if (quarterTurn)
            {
                row.CopyTo(destination.Slice((height - 1 - y) * width, width));
            }
            else
            {
                var into = destination.Slice(y * width, width);
                row.CopyTo(into);
                into.Reverse();
            }
        }
    }

    /// <summary>True when the background is turned a quarter (90° either way) for this add-on and orientation.</summary>
    public static bool IsQuarterTurn(int addOn, int orientation) => Angle(addOn, orientation) is 90f or -90f;

    /// <summary>A normalised image point to a viewport point: spread around the centre by the correction, then held on the screen.</summary>
    public static Vector3 ToViewport(Vector3 point, Vec3 correction)
    {
        var half = new Vector3(0.5f);
        var q = ((point - half) * correction.ToVector3()) + half;
        return Vector3.Clamp(q, Vector3.Zero, Vector3.One);
    }
}
