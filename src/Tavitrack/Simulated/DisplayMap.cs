using System.Numerics;

namespace Tavitrack.Simulated;

/// <summary>
/// Turns normalised frame positions into positions in the image as the user sees it for a device orientation:
/// landscape left (3) is upright, landscape right (4) half a turn, portrait (1) a quarter turn clockwise,
/// portrait upside down (2) a quarter turn counter-clockwise; unknown and flat codes leave the frame as it is.
/// </summary>
internal readonly struct DisplayMap(int orientation)
{
    private readonly int _orientation = orientation;

    /// <summary>Radians added to in-image angles (counter-clockwise positive).</summary>
    public float Angle => _orientation switch
    {
        4 => MathF.PI,
        1 => -MathF.PI / 2,
        2 => MathF.PI / 2,
        _ => 0,
    };

    public Vector2 Map(Vector2 p) => _orientation switch
    {
        4 => new Vector2(1 - p.X, 1 - p.Y),
        1 => new Vector2(p.Y, 1 - p.X),
        2 => new Vector2(1 - p.Y, p.X),
        _ => p,
    };

    /// <summary>A direction in frame pixels turned like the image.</summary>
    public Vector2 Turn(Vector2 d) => _orientation switch
    {
        4 => -d,
        1 => new Vector2(d.Y, -d.X),
        2 => new Vector2(-d.Y, d.X),
        _ => d,
    };
}
