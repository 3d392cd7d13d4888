namespace Tavitrack.Simulated;

/// <summary>How far each finger is bent: 0 straight, 1 fully curled.</summary>
public struct FingerCurls
{
    public float Thumb;
    public float Index;
    public float Middle;
    public float Ring;
    public float Little;

    public FingerCurls(float thumb, float index, float middle, float ring, float little)
    {
        Thumb = thumb;
        Index = index;
        Middle = middle;
        Ring = ring;
        Little = little;
    }

    /// <summary>0 thumb, 1 index, 2 middle, 3 ring, 4 little.</summary>
    public float this[int finger]
    {
        readonly get => finger switch
        {
            0 => Thumb,
            1 => Index,
            2 => Middle,
            3 => Ring,
            4 => Little,
            _ => throw new ArgumentOutOfRangeException(nameof(finger)),
        };
        set
        {
            switch (finger)
            {
                case 0: Thumb = value; break;
                case 1: Index = value; break;
                case 2: Middle = value; break;
                case 3: Ring = value; break;
                case 4: Little = value; break;
                default: throw new ArgumentOutOfRangeException(nameof(finger));
            }
        }
    }

    public static FingerCurls Lerp(in FingerCurls a, in FingerCurls b, float t) => new(
        a.Thumb + ((b.Thumb - a.Thumb) * t),
        a.Index + ((b.Index - a.Index) * t),
        a.Middle + ((b.Middle - a.Middle) * t),
        a.Ring + ((b.Ring - a.Ring) * t),
        a.Little + ((b.Little - a.Little) * t));
}

/// <summary>
/// The parametric hand: where it is, how it is turned and how its fingers are bent. Positions are normalised to the
/// image the user sees, x from the left, y up from the bottom.
/// </summary>
public struct HandPose
{
    /// <summary>Wrist position across the image, 0 left to 1 right.</summary>
    public float X;
    /// <summary>Wrist position up the image, 0 bottom to 1 top.</summary>
    public float Y;
    /// <summary>Radians, counter-clockwise in the image; 0 has the fingers pointing up.</summary>
    public float Rotation;
    /// <summary>Radians about the hand's long axis: 0 palm towards the camera, π back of the hand towards it.</summary>
    public float Tilt;
    /// <summary>0 at the lens, 1 at arm's length, more is farther; a farther hand is drawn smaller.</summary>
    public float Distance;
    /// <summary>0 fingers together, 1 spread wide.</summary>
    public float Spread;
    /// <summary>0 thumb free, 1 thumb tip on the index tip.</summary>
    public float Pinch;
    public FingerCurls Curls;
    public bool IsRight;
    /// <summary>The hand is out of view: nothing is drawn and nothing is found.</summary>
    public bool Hidden;

    /// <summary>An open right hand, palm towards the camera, in the lower middle of the image at a comfortable distance.</summary>
    public static HandPose Default => new()
    {
        X = 0.5f,
        Y = 0.25f,
        Distance = 0.8f,
        Spread = 0.4f,
        IsRight = true,
    };

    /// <summary>The second hand before its own settings: an open left hand to the right of the first, palm towards the camera.</summary>
    public static HandPose SecondDefault => Default with { X = 0.75f, IsRight = false };

    /// <summary>The second hand while it is out of view.</summary>
    public static HandPose SecondHidden => SecondDefault with { Hidden = true };

    /// <summary>Which side faces the camera, from the tilt.</summary>
    public readonly HandSide Side => MathF.Cos(Tilt) >= 0 ? HandSide.Palmside : HandSide.Backside;

    /// <summary>
    /// This pose moved so that the palm's centre is at (<paramref name="x"/>, <paramref name="y"/>) in an image of
    /// <paramref name="width"/> × <paramref name="height"/>, the way a pointer carries the hand.
    /// </summary>
    public readonly HandPose WithPalmAt(float x, float y, int width, int height)
    {
        var pose = this;
        if (width <= 0 || height <= 0)
        {
            return pose;
        }
        // The palm's centre lies 0.37 hand lengths from the wrist along the hand.
        float reach = 0.37f * HandLayout.HandLengthPixels(Distance, Math.Min(width, height));
        var (sin, cos) = MathF.SinCos(Rotation);
        pose.X = x + (sin * reach / width);
        pose.Y = y - (cos * reach / height);
        return pose;
    }

    /// <summary>This pose with the finger curls and pinch of a continuous gesture (NO_GESTURE keeps them).</summary>
    public readonly HandPose WithGesture(TaviGestureContinuous gesture)
    {
        var pose = this;
        if (GesturePreset(gesture, out var curls, out var pinch))
        {
            pose.Curls = curls;
            pose.Pinch = pinch;
        }

        return pose;
    }

    /// <summary>Finger curls and pinch that the simulated library reads as <paramref name="gesture"/>.</summary>
    public static bool GesturePreset(TaviGestureContinuous gesture, out FingerCurls curls, out float pinch)
    {
        (curls, pinch) = gesture switch
        {
            TaviGestureContinuous.OPEN_HAND_GESTURE => (new FingerCurls(0, 0, 0, 0, 0), 0f),
            TaviGestureContinuous.CLOSED_HAND_GESTURE => (new FingerCurls(0.9f, 1, 1, 1, 1), 0f),
            TaviGestureContinuous.POINTER_GESTURE => (new FingerCurls(0.8f, 0, 1, 1, 1), 0f),
            TaviGestureContinuous.OPEN_PINCH_GESTURE => (new FingerCurls(0.25f, 0.3f, 0.1f, 0.1f, 0.1f), 0.5f),
            TaviGestureContinuous.HOLD_GESTURE => (new FingerCurls(0.3f, 0.4f, 0.1f, 0.1f, 0.1f), 1f),
            _ => (default, -1f),
        };
        return pinch >= 0;
    }

    /// <summary>Blends the continuous fields; the discrete ones (hand, hidden) come from <paramref name="b"/> once t reaches 1.</summary>
    public static HandPose Lerp(in HandPose a, in HandPose b, float t)
    {
        var p = t >= 1 ? b : a;
        p.X = a.X + ((b.X - a.X) * t);
        p.Y = a.Y + ((b.Y - a.Y) * t);
        p.Rotation = a.Rotation + ((b.Rotation - a.Rotation) * t);
        p.Tilt = a.Tilt + ((b.Tilt - a.Tilt) * t);
        p.Distance = a.Distance + ((b.Distance - a.Distance) * t);
        p.Spread = a.Spread + ((b.Spread - a.Spread) * t);
        p.Pinch = a.Pinch + ((b.Pinch - a.Pinch) * t);
        p.Curls = FingerCurls.Lerp(a.Curls, b.Curls, t);
        return p;
    }
}
