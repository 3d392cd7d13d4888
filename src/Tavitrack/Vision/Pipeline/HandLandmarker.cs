using System.Numerics;
using Tavitrack.Vision.Models.Onnx;

namespace Tavitrack.Vision.Pipeline;

/// <summary>The landmark model on a 224 × 224 crop of the hand's rotated region.</summary>
internal sealed class HandLandmarker : IDisposable
{
    public const int InputSize = 224;
    public const int LandmarkCount = 21;
    public const float MinPresence = 0.5f;

    private readonly OnnxRunner _runner;
    private readonly float[] _landmarks;
    private readonly float[] _presence;
    private readonly float[] _handedness;

    public HandLandmarker(byte[] onnx, OnnxThreading threading)
    {
        _runner = new OnnxRunner(onnx, threading);
        _landmarks = _runner.Output("Identity");
        _presence = _runner.Output("Identity_1");
        _handedness = _runner.Output("Identity_2");
    }

    /// <summary>Hand presence of the last run, 0 to 1.</summary>
    public float Presence => _presence[0];

    /// <summary>
    /// The model's handedness score of the last run. It is trained on mirrored images, so above 0.5 means a left
    /// hand in a mirror, which is a right hand in an unmirrored camera image.
    /// </summary>
    public float Handedness => _handedness[0];

    /// <summary>Runs on the crop and writes the 21 landmarks in upright pixels (z in the same pixel scale).</summary>
    public void Run(ReadOnlySpan<Rgba32> frame, int width, int height, Affine uprightToFrame, RotatedRect region, Span<Vector3> landmarks)
    {
        var cropToUpright = region.CropToImage(InputSize);
        ImageSampling.SampleFast(frame, width, height, uprightToFrame.After(cropToUpright), _runner.Input, InputSize, InputSize, replicate: true);
        _runner.Run();
        ProjectLandmarks(_landmarks, cropToUpright, region.Width / InputSize, landmarks);
    }

    /// <summary>Crop-pixel landmarks to upright pixels; depth scales with the crop like x and y.</summary>
    public static void ProjectLandmarks(ReadOnlySpan<float> raw, Affine cropToUpright, float pixelScale, Span<Vector3> landmarks)
    {
        for (var i = 0; i < LandmarkCount; i++)
        {
            var p = cropToUpright.Apply(new Vector2(raw[3 * i], raw[3 * i + 1]));
            landmarks[i] = new Vector3(p.X, p.Y, raw[3 * i + 2] * pixelScale);
        }
    }

    public void Dispose() => _runner.Dispose();
}
