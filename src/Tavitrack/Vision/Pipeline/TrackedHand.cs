using System.Numerics;

using Tavitrack.Vision.Gestures;

namespace Tavitrack.Vision.Pipeline;

/// <summary>
/// Everything the engine keeps about one tracked hand from frame to frame: where to look next, its raw and
/// smoothed landmarks, its handedness and its gesture state. A second hand is a second instance.
/// </summary>
internal sealed class TrackedHand
{
    /// <summary>Below this presence on the region from the last landmarks, the region is made again from this frame's.</summary>
    public const float WeakPresence = 0.8f;

    /// <summary>Below this presence after that, the detector looks for the palm of the same hand too.</summary>
    public const float ReanchorPresence = 0.6f;

    private readonly OneEuro[] _filters = new OneEuro[3 * HandLandmarker.LandmarkCount];

    /// <summary>This frame's landmarks as the model gave them (upright pixels).</summary>
    public Vector3[] Raw { get; } = new Vector3[HandLandmarker.LandmarkCount];

    /// <summary>This frame's landmarks after the one-euro filters.</summary>
    public Vector3[] Smoothed { get; } = new Vector3[HandLandmarker.LandmarkCount];

    public GestureTracker Gestures { get; } = new();

    /// <summary>The crop the landmark model looks at next (from the last landmarks).</summary>
    public RotatedRect Region { get; set; }

    /// <summary>The hand was found in the last frame, so <see cref="Region"/> holds.</summary>
    public bool Tracking { get; set; }

    /// <summary>Presence the landmark model gave this frame's landmarks.</summary>
    public float Presence { get; set; }

    /// <summary>The palm centre last reported (reported coordinates), where a stroke that takes the hand away is shown.</summary>
    public Vec3 LastPalmCenter { get; set; }

    /// <summary>Right hand (by the model's word, steadied over frames).</summary>
    public bool IsRight => _handedness > 0.5f;

    private float _handedness = 0.5f;
    private bool _fresh = true;

    /// <summary>A palm's region belongs to the tracked hand when its centre lies within half the tracked region's side.</summary>
    public static bool SameHand(RotatedRect tracked, RotatedRect palm) =>
        Vector2.Distance(new Vector2(palm.CenterX, palm.CenterY), new Vector2(tracked.CenterX, tracked.CenterY)) <= 0.5f * tracked.Width;

    /// <summary>The hand is lost: the next one found is new. The gesture state stays (a short gap is bridged there).</summary>
    public void Lose()
    {
        Tracking = false;
        for (var i = 0; i < _filters.Length; i++)
        {
            _filters[i].Reset();
        }

        _fresh = true;
    }

    /// <summary>A newly found hand takes the model's word; a tracked one changes hands only on persistent evidence.</summary>
    public void Handedness(float score)
    {
        _handedness = _fresh ? score : 0.8f * _handedness + 0.2f * score;
        _fresh = false;
    }

    public void Smooth(float dt, float strength)
    {
        if (!(strength > 0) || dt <= 0)
        {
            // Unfiltered; the filters start afresh from the next smoothed frame.
            Array.Copy(Raw, Smoothed, Raw.Length);
            for (var i = 0; i < _filters.Length; i++)
            {
                _filters[i].Reset();
            }

            return;
        }
        var minCutoff = OneEuro.MinCutoff(strength);
        // Speed in palm sizes per second raises the cut-off, whatever the hand's size in the image.
        var beta = 2f / HandGeometry.PalmSize(Raw);
        for (var i = 0; i < Raw.Length; i++)
        {
            var p = Raw[i];
            Smoothed[i] = new Vector3(
                _filters[3 * i].Filter(p.X, dt, minCutoff, beta),
                _filters[3 * i + 1].Filter(p.Y, dt, minCutoff, beta),
                _filters[3 * i + 2].Filter(p.Z, dt, minCutoff, beta));
        }
    }
}
