using System.Numerics;

namespace Tavitrack.Simulated;

/// <summary>
/// Turns normalised frame positions (y up) into positions in the image as the user sees it, for a frame turned by
/// <see cref="Engines.HandReport.QuarterTurns"/> clockwise quarter turns to become upright.
/// </summary>
internal readonly struct DisplayMap(int quarterTurns)
{
    private readonly int _turns = quarterTurns & 3;

    /// <summary>Radians added to in-image angles (counter-clockwise positive).</summary>
    public float Angle => _turns switch
    {
        0 => 0,
        2 => MathF.PI,
        3 => MathF.PI / 2,
        _ => -MathF.PI / 2,
    };

    public Vector2 Map(Vector2 p) => _turns switch
    {
        0 => p,
        2 => new Vector2(1 - p.X, 1 - p.Y),
        3 => new Vector2(1 - p.Y, p.X),
        _ => new Vector2(p.Y, 1 - p.X),
    };

    /// <summary>A direction in frame pixels turned like the image.</summary>
    public Vector2 Turn(Vector2 d) => _turns switch
    {
        0 => d,
        2 => -d,
        3 => new Vector2(-d.Y, d.X),
        _ => new Vector2(d.Y, -d.X),
    };
}
