using System.Numerics;

namespace Tavitrack.Vision;

/// <summary>What one frame's landmarks show, before any filtering over time. Other: no code fits (a V, one
/// little finger up, a relaxed half-closed hand).</summary>
internal enum HandPose { Open, Fist, Pointing, Pinch, Other }

internal enum FingerState { Extended, Bent, Curled }

/// <summary>Per-frame reading of the landmarks: each finger by its joint angles, the pinch, the pose.</summary>
internal static class HandPoseReader
{
    private static readonly int[] Fingers = [HandGeometry.IndexMcp, HandGeometry.MiddleMcp, HandGeometry.RingMcp, HandGeometry.PinkyMcp];

    /// <summary>
    /// Total bend of a finger in degrees: the angles at its three joints, each between the bone before and the
    /// bone after (the bone before the knuckle runs from the wrist). About 0 straight, 180 and more in a fist.
    /// </summary>
    public static float Bend(ReadOnlySpan<Vector3> lm, int mcp)
    {
        var total = 0f;
        var from = lm[HandGeometry.Wrist];
        for (var j = mcp; j < mcp + 3; j++)
        {
            total += Angle(lm[j] - from, lm[j + 1] - lm[j]);
            from = lm[j];
        }
        return total;
    }

    private static float Angle(Vector3 a, Vector3 b)
    {
        var n = a.Length() * b.Length();
        return n <= 1e-9f ? 0 : MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / n, -1f, 1f)) * (180 / MathF.PI);
    }

    /// <summary>
    /// Extended fingers bend up to ~40° in all on real hands, fingers in a fist 160° and more; a finger folded at
    /// its knuckle only (the fingers beside a pointing index) bends ~100°. In between a finger is neither.
    /// </summary>
    public const float ExtendedBend = 60, CurledBend = 95;

    public static FingerState Finger(ReadOnlySpan<Vector3> lm, int mcp)
    {
        var bend = Bend(lm, mcp);
        return bend <= ExtendedBend ? FingerState.Extended : bend >= CurledBend ? FingerState.Curled : FingerState.Bent;
    }

    public static bool IsCurled(ReadOnlySpan<Vector3> lm, int mcp) => Finger(lm, mcp) == FingerState.Curled;

    public static int CurledCount(ReadOnlySpan<Vector3> lm)
    {
        var n = 0;
        foreach (var f in Fingers)
        {
            if (IsCurled(lm, f))
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Thumb tip to index tip, in palm sizes.</summary>
    public static float PinchDistance(ReadOnlySpan<Vector3> lm) =>
        Vector3.Distance(lm[HandGeometry.ThumbTip], lm[HandGeometry.IndexTip]) / HandGeometry.PalmSize(lm);

    /// <summary>
    /// Tips together: touching tips sit about a finger's width apart, ~0.15 palm sizes. A relaxed hand rests at
    /// 0.25–0.4, so the pinch opens again at <see cref="PinchOpen"/>, before the tips reach a resting hand's gap.
    /// </summary>
    public const float PinchClose = 0.22f, PinchOpen = 0.3f;

    /// <summary>An index bent further than this is tucked into a fist, whatever the thumb touches.</summary>
    public const float PinchMaxIndexBend = 150;

    /// <param name="wasPinching">the previous frame read a pinch: it holds until the tips part by <see cref="PinchOpen"/></param>
    public static HandPose Read(ReadOnlySpan<Vector3> lm, bool wasPinching)
    {
        var index = Finger(lm, HandGeometry.IndexMcp);
        var middle = Finger(lm, HandGeometry.MiddleMcp);
        var ring = Finger(lm, HandGeometry.RingMcp);
        var little = Finger(lm, HandGeometry.PinkyMcp);

        // The other three fingers all straight (an "OK") or all folded; half-bent ones are a resting hand.
        var othersAgree = middle == ring && ring == little && middle != FingerState.Bent;
        var pinch = PinchDistance(lm);
        if (othersAgree && Bend(lm, HandGeometry.IndexMcp) <= PinchMaxIndexBend
            && (pinch <= PinchClose || (wasPinching && pinch <= PinchOpen)))
        {
            return HandPose.Pinch;
        }

        if (index == FingerState.Curled && middle == FingerState.Curled && ring == FingerState.Curled && little == FingerState.Curled)
        {
            return HandPose.Fist;
        }

        if (index == FingerState.Extended && middle == FingerState.Extended && ring == FingerState.Extended && little == FingerState.Extended)
        {
            return HandPose.Open;
        }

        // The little finger of a pointing hand often rests half bent against the thumb.
        if (index == FingerState.Extended && middle == FingerState.Curled && ring == FingerState.Curled && little != FingerState.Extended)
        {
            return HandPose.Pointing;
        }

        return HandPose.Other;
    }
}

/// <summary>
/// One-euro filter on a value: a low-pass whose cut-off rises with the speed, so a still hand is steady and a
/// moving one does not lag.
/// </summary>
internal struct OneEuro
{
    private float _x, _dx;
    private bool _has;

    public void Reset() => _has = false;

    public float Filter(float x, float dt, float minCutoff, float beta)
    {
        if (!_has || dt <= 0)
        {
            _x = x;
            _dx = 0;
            _has = true;
            return x;
        }
        var dx = (x - _x) / dt;
        _dx += Alpha(dt, 1f) * (dx - _dx);
        var cutoff = minCutoff + beta * MathF.Abs(_dx);
        _x += Alpha(dt, cutoff) * (x - _x);
        return _x;
    }

    private static float Alpha(float dt, float cutoff)
    {
        var tau = 1 / (2 * MathF.PI * cutoff);
        return 1 / (1 + tau / dt);
    }

    /// <summary>Minimum cut-off (Hz) for a smoothing strength in [0, 1]: 0 is no smoothing, 1 the steadiest.</summary>
    public static float MinCutoff(float strength) => 0.3f + 30f * MathF.Pow(1 - Math.Clamp(strength, 0, 1), 3);
}
