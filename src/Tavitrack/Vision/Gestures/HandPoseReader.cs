using System.Numerics;
using Tavitrack.Vision.Pipeline;

namespace Tavitrack.Vision.Gestures;

/// <summary>What one frame's landmarks show, before any filtering over time. Other: no code fits (a V, one
/// little finger up, a relaxed half-closed hand).</summary>
internal enum PoseReading { Open, Fist, Pointing, Pinch, Other }

internal enum FingerState { Extended, Bent, Folded }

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
    /// Straight fingers of real hands bend up to ~40° in all, fingers folded beside a pointing index ~100° (some at
    /// the knuckle only) and more, fingers in a fist 160° and more. Between straight and folded a finger is half
    /// bent, as in a resting hand.
    /// </summary>
    public const float ExtendedBend = 60, FoldedBend = 95, FistBend = 140;

    public static FingerState Finger(ReadOnlySpan<Vector3> lm, int mcp) => StateOf(Bend(lm, mcp));

    private static FingerState StateOf(float bend) =>
        bend <= ExtendedBend ? FingerState.Extended : bend >= FoldedBend ? FingerState.Folded : FingerState.Bent;

    /// <summary>Fingers (thumb aside) folded down: the hand's state level, 0 (open) to 4.</summary>
    public static int CurledCount(ReadOnlySpan<Vector3> lm)
    {
        var n = 0;
        foreach (var f in Fingers)
        {
            if (Finger(lm, f) == FingerState.Folded)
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
    public static PoseReading Read(ReadOnlySpan<Vector3> lm, bool wasPinching)
    {
        float ib = Bend(lm, HandGeometry.IndexMcp), mb = Bend(lm, HandGeometry.MiddleMcp),
            rb = Bend(lm, HandGeometry.RingMcp), lb = Bend(lm, HandGeometry.PinkyMcp);
        FingerState index = StateOf(ib), middle = StateOf(mb), ring = StateOf(rb), little = StateOf(lb);

        // The other three fingers all straight (an "OK") or all folded; half-bent ones are a resting hand.
        var othersAgree = middle == ring && ring == little && middle != FingerState.Bent;
        var pinch = PinchDistance(lm);
        if (othersAgree && ib <= PinchMaxIndexBend && (pinch <= PinchClose || (wasPinching && pinch <= PinchOpen)))
        {
            return PoseReading.Pinch;
        }

        if (ib >= FistBend && mb >= FistBend && rb >= FistBend && lb >= FistBend)
        {
            return PoseReading.Fist;
        }

        if (index == FingerState.Extended && middle == FingerState.Extended && ring == FingerState.Extended && little == FingerState.Extended)
        {
            return PoseReading.Open;
        }

        // The little finger of a pointing hand often rests half bent against the thumb.
        if (index == FingerState.Extended && middle == FingerState.Folded && ring == FingerState.Folded && little != FingerState.Extended)
        {
            return PoseReading.Pointing;
        }

        return PoseReading.Other;
    }
}
