/*
 * Reads finger curls and pinch strength against fixed thresholds, without memory of earlier
 * frames, so a value hovering at a threshold can flip the result from frame to frame.
 */
namespace Tavitrack.Simulated;

/// <summary>How the simulated library reads the hand's shape: class, continuous gesture and closedness level.</summary>
public static class SimulatedGestures
{
    public const int MaxState = 4;

    public static (TaviClass Class, TaviGestureContinuous Gesture) Classify(in FingerCurls curls, float pinch)
    {
        float others = (curls.Middle + curls.Ring + curls.Little) / 3f;
        // Tested first, so a firm pinch wins even when the other fingers are curled like a fist.
        if (pinch >= 0.75f)
        {
            return (TaviClass.PINCH_GESTURE, TaviGestureContinuous.HOLD_GESTURE);
        }

        if (others >= 0.6f && curls.Index <= 0.35f)
        {
            return (TaviClass.POINTER_GESTURE, TaviGestureContinuous.POINTER_GESTURE);
        }

        if (others >= 0.6f && curls.Index >= 0.6f)
        {
            return (TaviClass.GRAB_GESTURE, TaviGestureContinuous.CLOSED_HAND_GESTURE);
        }

        // Only reached after pointer and fist: with all curls at 0.8, a pinch of 0.5 is still a
        // closed hand.
        if (pinch >= 0.3f)
        {
            return (TaviClass.PINCH_GESTURE, TaviGestureContinuous.OPEN_PINCH_GESTURE);
        }

        if (others <= 0.35f && curls.Index <= 0.35f)
        {
            return (TaviClass.GRAB_GESTURE, TaviGestureContinuous.OPEN_HAND_GESTURE);
        }

        return (TaviClass.GRAB_GESTURE, TaviGestureContinuous.NO_GESTURE);
    }

    /// <summary>0 for an open hand up to <see cref="MaxState"/> for a fist.</summary>
    public static int State(in FingerCurls curls)
    {
        float closed = (curls.Index + curls.Middle + curls.Ring + curls.Little) / 4f;
        // Halves round to the even level: a mean curl of 0.625 gives 2.5 and so 2.
        return (int)MathF.Round(Math.Clamp(closed, 0, 1) * MaxState);
    }
}
