using System.Numerics;
using Engine.Rendering;

/// <summary>
/// The ring's model: a gold band of outer diameter 1 round the y axis, as two halves, and a stone on the front half.
/// Front half and stone face +x (the camera, once the ring example lays the model on the finger); the back half
/// faces −x and is the side the camera sees of a mirrored ring.
/// </summary>
public static class RingModel
{
    public const string ModelName = "RingModel";
    public static readonly string[] PartNames = ["RingFront", "RingStone", "RingBack"];

    /// <summary>Half the band's thickness (radially) and half its width (along the finger), in outer diameters.</summary>
    private const float HalfThickness = 0.055f;
    private const float HalfWidth = 0.15f;
    private const float StoneDiameter = 0.2f;
    private const int Steps = 24;
    private const int CrossSteps = 16;

    private static readonly ColorF Gold = new(1f, 0.76f, 0.26f, 1f);
    private static readonly ColorF Stone = new(0.9f, 0.1f, 0.28f, 1f);
    private static readonly Lazy<Mesh> s_half = new(HalfBand);

    /// <summary>Builds the model under <paramref name="ring"/>, hidden until the ring is placed.</summary>
    public static (SceneObject Model, SceneObject?[] Parts) Build(SceneObject ring)
    {
        var scene = ring.Scene;
        var model = scene.CreateObject(ModelName, ring);
        var gold = new Material(Shader.Find("Standard")) { Color = Gold };
        var front = Part(model, PartNames[0], s_half.Value, gold);
        var stone = Part(model, PartNames[1], Mesh.Sphere, new Material(Shader.Find("Standard")) { Color = Stone });
        stone.Transform.LocalPosition = new Vector3(0.5f + (0.3f * StoneDiameter), 0f, 0f);
        stone.Transform.LocalScale = new Vector3(StoneDiameter);
        var back = Part(model, PartNames[2], s_half.Value, gold);
        back.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        model.SetActive(false);
        return (model, [front, stone, back]);
    }

    private static SceneObject Part(SceneObject model, string name, Mesh mesh, Material material)
    {
        var part = model.Scene.CreateObject(name, model);
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return part;
    }

    // The front half of a flat band (x ≥ 0): its cross-section is a rounded rectangle, so it reads as a band and
    // not as a tube.
    private static Mesh HalfBand()
    {
        var middle = 0.5f - HalfThickness;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        for (var i = 0; i <= Steps; i++)
        {
            var theta = (-0.5f + (i / (float)Steps)) * MathF.PI;
            var radial = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
            for (var j = 0; j < CrossSteps; j++)
            {
                var phi = j * MathF.Tau / CrossSteps;
                var (c, s) = (Squarish(MathF.Cos(phi)), Squarish(MathF.Sin(phi)));
                vertices.Add((radial * (middle + (HalfThickness * c))) + (Vector3.UnitY * (HalfWidth * s)));
                normals.Add(Vector3.Normalize((radial * MathF.Cos(phi)) + (Vector3.UnitY * MathF.Sin(phi))));
                uv.Add(new Vector2(i / (float)Steps, j / (float)CrossSteps));
            }
        }

        var triangles = new List<int>();
        for (var i = 0; i < Steps; i++)
        {
            for (var j = 0; j < CrossSteps; j++)
            {
                var a = (i * CrossSteps) + j;
                var b = (i * CrossSteps) + ((j + 1) % CrossSteps);
                var c = a + CrossSteps;
                var d = b + CrossSteps;
                triangles.AddRange([a, c, b, b, c, d]);
            }
        }

        return new Mesh("RingBandHalf", [.. vertices], [.. uv], [.. triangles], [.. normals]);
    }

    private static float Squarish(float v) => MathF.CopySign(MathF.Sqrt(MathF.Abs(v)), v);
}
