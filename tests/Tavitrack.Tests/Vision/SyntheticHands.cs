using System.Numerics;

namespace Tavitrack.Tests.Vision;

/// <summary>
/// Landmark sets of known hands in image pixels (y down, smaller z nearer the camera): a right hand showing its
/// palm with the fingers up, its wrist at (300, 400), as a camera sees it (thumb on the image's right). The palm
/// (wrist to middle knuckle) is about 100 px.
/// </summary>
internal static class SyntheticHands
{
    /// <summary>
    /// Pinch: the index bent to meet the thumb, the other fingers straight; ClosedPinch: the same with the other
    /// fingers folded; V: index and middle up; Relaxed: every finger half bent, the thumb near the index.
    /// </summary>
    public enum Shape { Open, Fist, Pointing, Pinch, ClosedPinch, V, Relaxed }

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
                Shape.Open or Shape.Pinch => true,
                Shape.Pointing => f == 0,
                Shape.V => f < 2,
                _ => false,
            };
            if (shape == Shape.Relaxed)
            {
                Bend(lm, mcp, 25, 35, 20);
            }
            else if (extended)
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
            Shape.Pointing or Shape.V => new(300, 320, -35),
            _ => new(385, 312, -10),
        };
        if (shape is Shape.Pinch or Shape.ClosedPinch)
        {
            // The index bent forward by 120° in all; the thumb tip a tenth of a palm from its tip.
            Bend(lm, 5, 40, 60, 20);
            lm[4] = lm[8] + new Vector3(8, 6, 0);
            lm[3] = Vector3.Lerp(lm[2], lm[4], 0.55f);
        }
        else if (shape == Shape.Relaxed)
        {
            // A resting thumb lies about a third of a palm from the index tip.
            lm[4] = lm[8] + new Vector3(24, 18, 0);
            lm[3] = Vector3.Lerp(lm[2], lm[4], 0.55f);
        }
        return lm;
    }

    /// <summary>A finger from its knuckle, each joint bent forward (towards the camera) by the given degrees.</summary>
    private static void Bend(Vector3[] lm, int mcp, params float[] degrees)
    {
        float[] lengths = [45, 30, 25];
        var along = Vector3.Normalize(lm[mcp] - lm[0]);
        var forward = Vector3.Normalize(new Vector3(0, 0, -1) - Vector3.Dot(new Vector3(0, 0, -1), along) * along);
        var angle = 0f;
        for (var j = 0; j < 3; j++)
        {
            angle += degrees[j] * MathF.PI / 180;
            lm[mcp + j + 1] = lm[mcp + j] + lengths[j] * (MathF.Cos(angle) * along + MathF.Sin(angle) * forward);
        }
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
