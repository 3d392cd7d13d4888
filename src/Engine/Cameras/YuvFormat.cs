namespace Engine.Cameras;

/// <summary>How a raw YUV frame lays out its planes: ffmpeg's rawvideo output, planes one after the other, no padding.</summary>
public enum YuvLayout
{
    /// <summary>Y, then U and V at half width and half height (yuv420p).</summary>
    Planar420,

    /// <summary>Y, then U and V at half width (yuv422p).</summary>
    Planar422,

    /// <summary>Y, U and V all at full size (yuv444p).</summary>
    Planar444,

    /// <summary>Y, then one plane of U, V pairs at half width and half height (nv12).</summary>
    Nv12,

    /// <summary>As <see cref="Nv12"/> with V before U (nv21).</summary>
    Nv21,
}

/// <summary>The matrix that turns Y, U and V into R, G and B: the luma weights of a colour standard.</summary>
public enum YuvMatrix
{
    Bt601,
    Bt709,
    Bt2020,
    Smpte240M,
    Fcc,
}

/// <summary>
/// A raw 8-bit YUV frame as ffmpeg writes it: layout, matrix and range. Made from what ffprobe reports about a
/// video, so the colours come out as ffmpeg's own conversion to RGBA would give them.
/// </summary>
public readonly record struct YuvFormat(YuvLayout Layout, YuvMatrix Matrix, bool FullRange)
{
    /// <summary>Bytes of one frame of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public int FrameBytes(int width, int height)
    {
        var luma = width * height;
        return Layout switch
        {
            YuvLayout.Planar444 => luma * 3,
            YuvLayout.Planar422 => luma * 2,
            _ => luma + (luma / 2),
        };
    }

    /// <summary>Halving of the chroma planes across and down, as a shift.</summary>
    public (int X, int Y) ChromaShift => Layout switch
    {
        YuvLayout.Planar444 => (0, 0),
        YuvLayout.Planar422 => (1, 0),
        _ => (1, 1),
    };

    /// <summary>
    /// The format in which ffmpeg hands over a video's frames untouched, or null when our conversion would not match
    /// ffmpeg's (another pixel format, more than 8 bits, an odd size) and ffmpeg converts to RGBA itself.
    /// </summary>
    /// <param name="pixelFormat">ffprobe's pix_fmt</param>
    /// <param name="colorSpace">ffprobe's color_space; an unknown one is BT.601, as ffmpeg takes it</param>
    /// <param name="colorRange">ffprobe's color_range: "pc" is full range, anything else limited, as ffmpeg takes it</param>
    public static YuvFormat? For(string pixelFormat, string colorSpace, string colorRange, int width, int height)
    {
        (YuvLayout Layout, bool Jpeg)? layout = pixelFormat switch
        {
            "yuv420p" => (YuvLayout.Planar420, false),
            "yuvj420p" => (YuvLayout.Planar420, true),
            "yuv422p" => (YuvLayout.Planar422, false),
            "yuvj422p" => (YuvLayout.Planar422, true),
            "yuv444p" => (YuvLayout.Planar444, false),
            "yuvj444p" => (YuvLayout.Planar444, true),
            "nv12" => (YuvLayout.Nv12, false),
            "nv21" => (YuvLayout.Nv21, false),
            _ => null,
        };
        if (layout is not { } l || width <= 0 || height <= 0)
        {
            return null;
        }

        var format = new YuvFormat(l.Layout, MatrixFor(colorSpace), l.Jpeg || colorRange == "pc");
        // ffmpeg interpolates the chroma of an odd-sized subsampled frame instead of repeating it.
        var (sx, sy) = format.ChromaShift;
        return (width & ((1 << sx) - 1)) != 0 || (height & ((1 << sy) - 1)) != 0 ? null : format;
    }

    // ffmpeg's own choice for each tag: unknown, bt470bg and smpte170m are all BT.601.
    private static YuvMatrix MatrixFor(string colorSpace) => colorSpace switch
    {
        "bt709" => YuvMatrix.Bt709,
        "bt2020nc" or "bt2020c" => YuvMatrix.Bt2020,
        "smpte240m" => YuvMatrix.Smpte240M,
        "fcc" => YuvMatrix.Fcc,
        _ => YuvMatrix.Bt601,
    };
}
