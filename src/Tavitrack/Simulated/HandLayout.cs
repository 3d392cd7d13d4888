using System.Numerics;

namespace Tavitrack.Simulated;

/// <summary>A bone or palm edge drawn as a tapered capsule, in frame pixels (y up, z away from the camera).</summary>
internal struct Capsule
{
    public Vector3 A;
    public Vector3 B;
    public float RadiusA;
    public float RadiusB;
}

/// <summary>
/// The simulated hand laid out in the pixels of one frame: 21 joints in the usual order (wrist; thumb, index, middle,
/// ring, little from base to tip), their radii, the palm and the capsules that make its silhouette. Coordinates are
/// frame pixels with x to the right, y up from the bottom and z away from the camera relative to the wrist.
/// </summary>
internal sealed class HandLayout
{
    public const int JointCount = 21;
    public const int PalmCorners = 8;
    public const int CapsuleCount = 15 + PalmCorners;

    // An adult hand seen by a camera with a 50° view: depth 0 is 10 cm from the lens, depth 1 is arm's length.
    private const float HandLengthMetres = 0.18f;
    private const float NearestMetres = 0.1f;
    private const float ArmLengthMetres = 0.6f;
    private static readonly float s_viewHeightPerMetre = 2f * MathF.Tan(25f * MathF.PI / 180f);

    // The layout below is in hand lengths (wrist to middle tip = 1), right hand, palm towards the camera.
    private static readonly Vector2[] s_mcp = [new(0.095f, 0.47f), new(0.025f, 0.49f), new(-0.045f, 0.465f), new(-0.105f, 0.42f)];
    private static readonly float[] s_segments =
    [
        0.17f, 0.13f, 0.11f,
        0.22f, 0.125f, 0.10f,
        0.24f, 0.145f, 0.105f,
        0.22f, 0.14f, 0.10f,
        0.17f, 0.10f, 0.09f,
    ];
    private static readonly float[] s_baseRadius = [0.062f, 0.05f, 0.052f, 0.049f, 0.043f];
    private static readonly Vector3 s_thumbBase = new(0.09f, 0.13f, 0);
    private static readonly Vector3[] s_palm =
    [
        new(0.11f, 0, 0), new(0.15f, 0.2f, 0), new(0.12f, 0.46f, 0), new(0.025f, 0.5f, 0),
        new(-0.045f, 0.475f, 0), new(-0.125f, 0.42f, 0), new(-0.13f, 0.22f, 0), new(-0.11f, 0, 0),
    ];
    private const float PalmEdgeRadius = 0.03f;
    private const float WristHalfWidth = 0.11f;

    public readonly Vector3[] Joints = new Vector3[JointCount];
    public readonly float[] Radii = new float[JointCount];
    public readonly Vector3[] Palm = new Vector3[PalmCorners];
    public readonly Capsule[] Capsules = new Capsule[CapsuleCount];

    /// <summary>Unit normal of the palm's inner side; its z is negative when the palm faces the camera.</summary>
    public Vector3 PalmNormal;

    /// <summary>Hand length in pixels.</summary>
    public float Scale;

    public float PalmEdge;
    public Vector3 WristThumbSide;
    public Vector3 WristLittleSide;
    public Vector2 BoundsMin;
    public Vector2 BoundsMax;
    public int Width;
    public int Height;

    private readonly Vector3[] _local = new Vector3[JointCount];
    private float _cosTilt, _sinTilt, _cosRot, _sinRot;
    private Vector2 _origin;
    private bool _right;

    /// <summary>Hand length in pixels for a hand at <paramref name="distance"/> in a frame whose shorter side is <paramref name="shortSide"/>.</summary>
    public static float HandLengthPixels(float distance, int shortSide)
    {
        float metres = NearestMetres + (MathF.Max(distance, 0) * (ArmLengthMetres - NearestMetres));
        return shortSide * HandLengthMetres / (metres * s_viewHeightPerMetre);
    }

    public void Compute(in HandPose pose, int width, int height)
    {
        Width = width;
        Height = height;
        Scale = HandLengthPixels(pose.Distance, Math.Min(width, height));
        _right = pose.IsRight;
        (_sinTilt, _cosTilt) = MathF.SinCos(pose.Tilt);
        (_sinRot, _cosRot) = MathF.SinCos(pose.Rotation);
        _origin = new Vector2(pose.X * width, pose.Y * height);

        LayOutLocal(pose);
        for (int i = 0; i < JointCount; i++)
        {
            Joints[i] = ToFrame(_local[i]);
            Radii[i] = LocalRadius(i) * Scale;
        }

        float side = _right ? 1 : -1;
        for (int i = 0; i < PalmCorners; i++)
        {
            Palm[i] = ToFrame(s_palm[i] * new Vector3(side, 1, 1));
        }

        WristThumbSide = ToFrame(new Vector3(side * WristHalfWidth, 0, 0));
        WristLittleSide = ToFrame(new Vector3(-side * WristHalfWidth, 0, 0));
        PalmEdge = PalmEdgeRadius * Scale;
        PalmNormal = Vector3.Normalize(ToFrameDirection(new Vector3(0, 0, -1)));
        BuildCapsules();
    }

    private void LayOutLocal(in HandPose pose)
    {
        var toPalm = new Vector3(0, 0, -1);
        float spread = Math.Clamp(pose.Spread, 0, 1);
        _local[0] = Vector3.Zero;

        float thumbCurl = Math.Clamp(pose.Curls.Thumb, 0, 1);
        float yaw = 0.62f + (0.25f * spread) - (1.25f * thumbCurl);
        Chain(1, s_thumbBase, new Vector3(MathF.Sin(yaw), MathF.Cos(yaw), 0), toPalm, 0, thumbCurl, 0.3f, 0.7f, 1.0f);

        ReadOnlySpan<float> spreadAngle =
        [
            0.05f + (0.16f * spread),
            0.01f + (0.03f * spread),
            -(0.04f + (0.12f * spread)),
            -(0.09f + (0.26f * spread)),
        ];
        for (int f = 1; f <= 4; f++)
        {
            float curl = Math.Clamp(pose.Curls[f], 0, 1);
            var (s, c) = MathF.SinCos(spreadAngle[f - 1]);
            var mcp = new Vector3(s_mcp[f - 1], 0);
            Chain(1 + (f * 4), mcp, new Vector3(s, c, 0), toPalm, f, curl, 1.5f, 1.75f, 1.15f);
        }

        float pinch = Math.Clamp(pose.Pinch, 0, 1);
        if (pinch > 0)
        {
            // The thumb reaches for the index tip; at 1 the two tips touch.
            var target = _local[8] + new Vector3(0.02f, -0.03f, -0.02f);
            var bend = Vector3.Lerp(_local[2], target, 0.55f) + new Vector3(0.06f, -0.01f, -0.03f);
            _local[3] = Vector3.Lerp(_local[3], bend, 0.7f * pinch);
            _local[4] = Vector3.Lerp(_local[4], target, pinch);
        }

        if (!_right)
        {
            for (int i = 0; i < JointCount; i++)
            {
                _local[i].X = -_local[i].X;
            }
        }
    }

    // Writes joints first..first+3: the base and three bones bent towards the palm by the curl.
    private void Chain(int first, Vector3 basePoint, Vector3 along, Vector3 toPalm, int finger, float curl, float f0, float f1, float f2)
    {
        _local[first] = basePoint;
        float angle = 0;
        ReadOnlySpan<float> flex = [f0, f1, f2];
        var p = basePoint;
        for (int k = 0; k < 3; k++)
        {
            angle += flex[k] * curl;
            var (s, c) = MathF.SinCos(angle);
            p += ((along * c) + (toPalm * s)) * s_segments[(finger * 3) + k];
            _local[first + k + 1] = p;
        }
    }

    private static float LocalRadius(int joint)
    {
        if (joint == 0)
        {
            return 0.09f;
        }

        int finger = (joint - 1) / 4;
        int along = (joint - 1) % 4;
        return s_baseRadius[finger] * (1f - (0.08f * along));
    }

    private Vector3 ToFrame(Vector3 local)
    {
        var d = ToFrameDirection(local);
        return new Vector3(_origin.X + (d.X * Scale), _origin.Y + (d.Y * Scale), d.Z * Scale);
    }

    private Vector3 ToFrameDirection(Vector3 v)
    {
        float x = (v.X * _cosTilt) + (v.Z * _sinTilt);
        float z = (-v.X * _sinTilt) + (v.Z * _cosTilt);
        return new Vector3((x * _cosRot) - (v.Y * _sinRot), (x * _sinRot) + (v.Y * _cosRot), z);
    }

    private void BuildCapsules()
    {
        int n = 0;
        for (int f = 0; f < 5; f++)
        {
            int b = 1 + (f * 4);
            for (int k = 0; k < 3; k++)
            {
                Capsules[n++] = new Capsule { A = Joints[b + k], B = Joints[b + k + 1], RadiusA = Radii[b + k], RadiusB = Radii[b + k + 1] };
            }
        }

        for (int i = 0; i < PalmCorners; i++)
        {
            Capsules[n++] = new Capsule { A = Palm[i], B = Palm[(i + 1) % PalmCorners], RadiusA = PalmEdge, RadiusB = PalmEdge };
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (ref readonly var c in Capsules.AsSpan())
        {
            float r = MathF.Max(c.RadiusA, c.RadiusB);
            min = Vector2.Min(min, Vector2.Min(new Vector2(c.A.X, c.A.Y), new Vector2(c.B.X, c.B.Y)) - new Vector2(r));
            max = Vector2.Max(max, Vector2.Max(new Vector2(c.A.X, c.A.Y), new Vector2(c.B.X, c.B.Y)) + new Vector2(r));
        }

        BoundsMin = min;
        BoundsMax = max;
    }
}
