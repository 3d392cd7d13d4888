using System.Numerics;

namespace Tavitrack.Simulated;

/// <summary>
/// Turns normalised frame positions into positions in the image as the user sees it for a device orientation, the
/// way the application turns its camera background: landscape left (3) is upright, landscape right (4) half a turn,
/// portrait upside down (2) a quarter turn counter-clockwise, and portrait (1), unknown (0) and flat (5, 6) a quarter
/// turn clockwise.
/// </summary>
internal readonly struct DisplayMap(int orientation)
{
    private readonly int _orientation = orientation;

    /// <summary>Radians added to in-image angles (counter-clockwise positive).</summary>
    public float Angle => _orientation switch
    {
        3 => 0,
        4 => MathF.PI,
        2 => MathF.PI / 2,
        _ => -MathF.PI / 2,
    };

    public Vector2 Map(Vector2 p) => _orientation switch
    {
        3 => p,
        4 => new Vector2(1 - p.X, 1 - p.Y),
        2 => new Vector2(1 - p.Y, p.X),
        _ => new Vector2(p.Y, 1 - p.X),
    };

    /// <summary>A direction in frame pixels turned like the image.</summary>
    public Vector2 Turn(Vector2 d) => _orientation switch
    {
        3 => d,
        4 => -d,
        2 => new Vector2(-d.Y, d.X),
        _ => new Vector2(d.Y, -d.X),
    };
}
