using System.Numerics;
using Engine.Rendering;

namespace TaviTrack.HowToUse;

/// <summary>How the drawn hand stands: thumb-index closing, fist closing, and sideways travel, each 0..1 (travel −1..1).</summary>
public readonly record struct IllustrationPose(float Pinch, float Fist, float Travel, bool ThumbUp = false);

/// <summary>
/// Draws a small front-facing hand into a texture: palm, four fingers and a thumb as outlined capsules. Fingers fold
/// (shorten) as the fist closes; the thumb tip travels to the index tip as the pinch closes.
/// </summary>
public sealed class HandIllustration
{
    private static readonly Vector2[] FingerBases = [new(0.385f, 0.47f), new(0.475f, 0.445f), new(0.565f, 0.455f), new(0.645f, 0.50f)];
    private static readonly Vector2[] FingerDirections =
        [Vector2.Normalize(new(-0.12f, -1f)), new(0f, -1f), Vector2.Normalize(new(0.1f, -1f)), Vector2.Normalize(new(0.22f, -1f))];
    private static readonly float[] FingerLengths = [0.25f, 0.28f, 0.26f, 0.2f];
    private static readonly Rgba32 Fill = new(246, 246, 250);
    private static readonly Rgba32 Outline = new(40, 48, 64);
    private static readonly Rgba32 Contact = new(72, 214, 140);
    private static readonly Rgba32 Edge = new(255, 255, 255, 235);
    private static readonly Rgba32 Shade = new(12, 16, 26, 150);

    private readonly Capsule[] _capsules = new Capsule[7];
    private readonly bool _outlineOnly;
    private IllustrationPose? _drawn;

    /// <param name="outlineOnly">Draws only the silhouette's edge, in white: the "place your hand here" outline.</param>
    public HandIllustration(int size = 128, bool outlineOnly = false)
    {
        Texture = new Texture2D(size, size) { Name = "HandIllustration" };
        _outlineOnly = outlineOnly;
    }

    public Texture2D Texture { get; }

    /// <summary>Draws a dark translucent disc behind the hand, so it reads over a busy camera image.</summary>
    public bool Backdrop { get; init; }

    /// <summary>Redraws only when the pose changed, so a held pose costs nothing.</summary>
    public void Draw(IllustrationPose pose)
    {
        if (_drawn == pose)
        {
            return;
        }

        _drawn = pose;
        var size = Texture.Width;
        var pixels = Texture.Pixels;
        pixels.Clear();
        if (Backdrop)
        {
            var middle = new Vector2(size / 2f, size / 2f);
            Paint(pixels, size, new Capsule(middle, middle, size * 0.49f), size * 0.49f, Shade);
        }

        var count = Layout(pose, size);
        var outline = size * (_outlineOnly ? 0.012f : 0.022f);
        for (var i = 0; i < count; i++)
        {
            Paint(pixels, size, _capsules[i], _capsules[i].Radius + outline, _outlineOnly ? Edge : Outline);
        }

        for (var i = 0; i < count; i++)
        {
            Paint(pixels, size, _capsules[i], _capsules[i].Radius, Fill, erase: _outlineOnly);
        }

        if (pose.Pinch > 0.95f)
        {
            var index = _capsules[1];
            Paint(pixels, size, new Capsule(index.B, index.B, size * 0.05f), size * 0.05f, Contact);
        }

        Texture.Apply();
    }

    /// <summary>The pose of each gesture over one loop of its animation (t from 0 to 1).</summary>
    public static IllustrationPose PoseFor(string gesture, float t) => gesture switch
    {
        "ClickAnimation" => new(Pulse(t, 0.2f, 0.4f, 0.6f), 0f, 0f),
        "PickAnimation" => new(Ramp(t, 0.1f, 0.5f), 0f, 0f),
        "DropAnimation" => new(1f - Ramp(t, 0.1f, 0.5f), 0f, 0f),
        "GrabAnimation" => new(0f, Ramp(t, 0.1f, 0.5f), 0f),
        "ReleaseAnimation" => new(0f, 1f - Ramp(t, 0.1f, 0.5f), 0f),
        "SwipeRightAnimation" => new(0f, 0f, (2f * Ramp(t, 0.1f, 0.7f)) - 1f),
        "SwipeLeftAnimation" => new(0f, 0f, 1f - (2f * Ramp(t, 0.1f, 0.7f))),
        _ => default,
    };

    private int Layout(IllustrationPose pose, int size)
    {
        var shift = new Vector2(pose.Travel * 0.12f, 0f);
        var s = (float)size;
        var fist = pose.ThumbUp ? 1f : Math.Clamp(pose.Fist, 0f, 1f);
        var pinch = Math.Clamp(pose.Pinch, 0f, 1f) * (1f - fist);
        _capsules[0] = new Capsule((new Vector2(0.5f, 0.6f) + shift) * s, (new Vector2(0.53f, 0.72f) + shift) * s, s * 0.17f);
        for (var f = 0; f < 4; f++)
        {
            // The index bends a little to meet the thumb; a closing fist folds every finger towards the palm.
            var fold = f == 0 ? Math.Max(fist, pinch * 0.35f) : fist;
            var length = FingerLengths[f] * (1f - (0.78f * fold));
            var a = FingerBases[f] + shift;
            var b = a + (FingerDirections[f] * length);
            _capsules[1 + f] = new Capsule(a * s, b * s, s * (f == 3 ? 0.045f : 0.052f));
        }

        if (pose.ThumbUp)
        {
            // A fist seen from the side: four folded fingers stacked to the right, the thumb standing on top.
            _capsules[0] = new Capsule(new Vector2(0.42f, 0.62f) * s, new Vector2(0.5f, 0.7f) * s, s * 0.18f);
            for (var f = 0; f < 4; f++)
            {
                var y = 0.47f + (f * 0.105f);
                _capsules[1 + f] = new Capsule(new Vector2(0.5f, y) * s, new Vector2(0.66f - (f * 0.02f), y) * s, s * 0.055f);
            }

            _capsules[5] = new Capsule(new Vector2(0.4f, 0.46f) * s, new Vector2(0.43f, 0.14f) * s, s * 0.07f);
            return 6;
        }

        var thumbBase = new Vector2(0.36f, 0.66f) + shift;
        var thumbOpen = new Vector2(0.2f, 0.49f) + shift;
        var thumbFist = new Vector2(0.47f, 0.58f) + shift;
        var thumbTip = Vector2.Lerp(Vector2.Lerp(thumbOpen, thumbFist, fist), _capsules[1].B / s, pinch);
        _capsules[5] = new Capsule(thumbBase * s, thumbTip * s, s * 0.055f);
        var count = 6;
        if (Math.Abs(pose.Travel) > 0.01f)
        {
            // A short trail behind the moving hand shows the direction of the swipe.
            var y = 0.88f * s;
            var head = (0.5f + (pose.Travel * 0.36f)) * s;
            _capsules[6] = new Capsule(new Vector2(0.5f * s, y), new Vector2(head, y), s * 0.018f);
            count = 7;
        }

        return count;
    }

    private static void Paint(Span<Rgba32> pixels, int size, Capsule c, float radius, Rgba32 color, bool erase = false)
    {
        var minX = Math.Max(0, (int)MathF.Floor(MathF.Min(c.A.X, c.B.X) - radius - 1));
        var maxX = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(c.A.X, c.B.X) + radius + 1));
        var minY = Math.Max(0, (int)MathF.Floor(MathF.Min(c.A.Y, c.B.Y) - radius - 1));
        var maxY = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(c.A.Y, c.B.Y) + radius + 1));
        var ab = c.B - c.A;
        var abLength = Vector2.Dot(ab, ab);
        for (var y = minY; y <= maxY; y++)
        {
            for (var x = minX; x <= maxX; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var h = abLength > 0f ? Math.Clamp(Vector2.Dot(p - c.A, ab) / abLength, 0f, 1f) : 0f;
                var distance = Vector2.Distance(p, c.A + (ab * h));
                var coverage = Math.Clamp(radius - distance + 0.5f, 0f, 1f);
                if (coverage > 0f)
                {
                    ref var px = ref pixels[(y * size) + x];
                    if (erase)
                    {
                        px.A = (byte)(px.A * (1f - coverage));
                    }
                    else
                    {
                        px = Blend(px, color, coverage);
                    }
                }
            }
        }
    }

    private static Rgba32 Blend(Rgba32 under, Rgba32 over, float coverage)
    {
        var a = over.A / 255f * coverage;
        var underA = under.A / 255f;
        var outA = a + (underA * (1f - a));
        if (outA <= 0f)
        {
            return default;
        }

        byte Mix(byte o, byte u) => (byte)Math.Clamp(((o * a) + (u * underA * (1f - a))) / outA, 0f, 255f);
        return new Rgba32(Mix(over.R, under.R), Mix(over.G, under.G), Mix(over.B, under.B), (byte)(outA * 255f));
    }

    private static float Ramp(float t, float from, float to)
    {
        var x = Math.Clamp((t - from) / (to - from), 0f, 1f);
        return x * x * (3f - (2f * x));
    }

    private static float Pulse(float t, float from, float peak, float to) =>
        t < peak ? Ramp(t, from, peak) : 1f - Ramp(t, peak, to);

    private readonly record struct Capsule(Vector2 A, Vector2 B, float Radius);
}
