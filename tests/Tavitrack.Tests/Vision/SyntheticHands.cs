using System.Numerics;

namespace Tavitrack.Tests.Vision;

/// <summary>
/// Landmark sets of known hands in image pixels (y down, smaller z nearer the camera): a right hand showing its
/// palm with the fingers up, its wrist at (300, 400), as a camera sees it (thumb on the image's right).
/// </summary>
internal static class SyntheticHands
{
    public enum Shape { Open, Fist, Pointing, Pinch }

    private static readonly float[] McpX = [340, 310, 280, 255];

    public static Vector3[] RightPalm(Shape shape)
    {
        var lm = new Vector3[21];
        lm[0] = new(300, 400, 0);
        for (var f = 0; f < 4; f++)
        {
            var mcp = 5 + 4 * f;
            var x = McpX[f];
            lm[mcp] = new(x, 300, -5);
            var extended = shape switch
            {
                Shape.Open => true,
                Shape.Pinch => true,
                Shape.Pointing => f == 0,
                _ => false,
            };
            if (extended)
            {
                lm[mcp + 1] = new(x, 255, -8);
                lm[mcp + 2] = new(x, 225, -10);
                lm[mcp + 3] = new(x, 200, -12);
            }
            else
            {
                // Folded down towards the palm: the tip ends nearer the wrist than the middle joint.
                lm[mcp + 1] = new(x, 265, -30);
                lm[mcp + 2] = new(x, 290, -45);
                lm[mcp + 3] = new(x, 315, -35);
            }
        }
        lm[1] = new(330, 385, -3);
        lm[2] = new(355, 360, -6);
        lm[3] = new(372, 335, -8);
        lm[4] = shape switch
        {
            Shape.Fist => new(320, 320, -40),
            Shape.Pointing => new(300, 320, -35),
            _ => new(385, 312, -10),
        };
        if (shape == Shape.Pinch)
        {
            // Index bent over to meet the thumb tip.
            lm[6] = new(350, 262, -12);
            lm[7] = new(362, 250, -14);
            lm[8] = new(378, 300, -12);
            lm[3] = new(372, 330, -8);
            lm[4] = new(382, 305, -10);
        }
        return lm;
    }

    /// <summary>Mirror image about x = axis: a right palm becomes what a left palm (or a right back) looks like.</summary>
    public static Vector3[] Mirror(Vector3[] lm, float axis = 300) => lm.Select(p => new Vector3(2 * axis - p.X, p.Y, p.Z)).ToArray();

    public static Vector3[] Transform(Vector3[] lm, float scale, Vector2 offset, float angle = 0)
    {
        var c = MathF.Cos(angle);
        var s = MathF.Sin(angle);
        return lm.Select(p =>
        {
            var d = new Vector2(p.X - 300, p.Y - 400);
            var r = new Vector2(c * d.X + s * d.Y, -s * d.X + c * d.Y) * scale;
            return new Vector3(300 + offset.X + r.X, 400 + offset.Y + r.Y, p.Z * scale);
        }).ToArray();
    }
}
