/*
 * Runs the palm model on one frame and leaves the palms it finds in a list that is reused. Detect
 * fills the runner's input, runs it, has PalmDecoding turn the raw outputs into merged palms, then
 * maps those to upright pixels in place. The next Detect overwrites the list, so callers must read
 * it before then.
 */
using System.Numerics;
using Tavitrack.Vision.Models.Onnx;

namespace Tavitrack.Vision.Pipeline;

/// <summary>The palm detector on a letterboxed 192 × 192 view of the upright image.</summary>
internal sealed class PalmDetector : IDisposable
{
    private readonly OnnxRunner _runner;
    /// <summary>
    /// Fetched once but read after each run, so these must be the arrays the runner writes its
    /// outputs to.
    /// </summary>
    private readonly float[] _boxes;
    private readonly float[] _scores;
    private readonly Vector2[] _anchors = PalmDecoding.GenerateAnchors();
    /// <summary>
    /// Room for one entry per anchor, the most Decode can add, so neither list grows.
    /// </summary>
    private readonly List<PalmDetection> _candidates = new(PalmDecoding.AnchorCount);
    private readonly List<PalmDetection> _detections = new(PalmDecoding.AnchorCount);

    public PalmDetector(byte[] onnx, OnnxThreading threading)
    {
        _runner = new OnnxRunner(onnx, threading);
        _boxes = _runner.Output("Identity");
        _scores = _runner.Output("Identity_1");
    }

    /// <summary>Palms found in this frame, best first, in upright-image pixels.</summary>
    public IReadOnlyList<PalmDetection> Detections => _detections;

    /// <param name="uprightToFrame">map from upright-image pixels to frame pixels</param>
    public void Detect(ReadOnlySpan<Rgba32> frame, int width, int height, Affine uprightToFrame, int uprightWidth, int uprightHeight)
    {
        const int S = PalmDecoding.InputSize;
        var (squareToUpright, scale, ox, oy) = ImageSampling.Letterbox(uprightWidth, uprightHeight, S);
        ImageSampling.SampleFast(frame, width, height, uprightToFrame.After(squareToUpright), _runner.Input, S, S, replicate: false);
        _runner.Run();
        PalmDecoding.Decode(_boxes, _scores, _anchors, _candidates, _detections);
        // From the normalised square back to upright pixels.
        for (var i = 0; i < _detections.Count; i++)
        {
            var d = _detections[i];
            // Undoes the letterbox: with scale 0.3 and oy 24, a YMin of 0.5 becomes (96 − 24) /
            // 0.3 = 240.
            d.XMin = (d.XMin * S - ox) / scale;
            d.XMax = (d.XMax * S - ox) / scale;
            d.YMin = (d.YMin * S - oy) / scale;
            d.YMax = (d.YMax * S - oy) / scale;
            for (var k = 0; k < PalmDetection.KeypointCount; k++)
            {
                d.Points[k] = new Vector2((d.Points[k].X * S - ox) / scale, (d.Points[k].Y * S - oy) / scale);
            }

            // The palm is a struct, so the changed copy must be stored back.
            _detections[i] = d;
        }
    }

    public void Dispose() => _runner.Dispose();
}
