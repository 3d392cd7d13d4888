/*
 * Holds geometry as parallel arrays: the same index in vertices, uv and normals describes one
 * vertex, and each three entries of the triangle list form one triangle. The constructor keeps the
 * arrays it is given without copying them. Quad and Sphere are built once and shared, so writing
 * into their arrays changes them for every user.
 */
using System.Numerics;

namespace Engine.Rendering;

public enum MeshKind
{
    Custom,
    Quad,
    Sphere,
}

/// <summary>Triangles for back ends: triangles are clockwise seen from the side they face.</summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector2[] uv, int[] triangles, Vector3[]? normals = null, MeshKind kind = MeshKind.Custom)
    {
        Name = name;
        Vertices = vertices;
        Uv = uv;
        Triangles = triangles;
        // Missing normals become zero vectors; none are computed from the triangles.
        Normals = normals ?? new Vector3[vertices.Length];
        Kind = kind;
    }

    public string Name { get; }

    public MeshKind Kind { get; }

    public Vector3[] Vertices { get; }

    public Vector2[] Uv { get; }

    public Vector3[] Normals { get; }

    public int[] Triangles { get; }

    /// <summary>A 1 × 1 square in the xy plane centred on the origin, facing −z (towards a camera in front of it).</summary>
    public static Mesh Quad { get; } = MakeQuad();

    /// <summary>A sphere of diameter 1.</summary>
    public static Mesh Sphere { get; } = MakeSphere(24, 16);

    /// <summary>
    /// Seen from −z with x to the right and y up, 0, 2, 1 runs bottom left, top left, bottom right,
    /// which is clockwise.
    /// </summary>
    private static Mesh MakeQuad() => new(
        "Quad",
        [new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(-0.5f, 0.5f, 0f), new(0.5f, 0.5f, 0f)],
        [new(0f, 0f), new(1f, 0f), new(0f, 1f), new(1f, 1f)],
        [0, 2, 1, 2, 3, 1],
        [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
        MeshKind.Quad);

    private static Mesh MakeSphere(int segments, int rings)
    {
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        var normals = new List<Vector3>();
        for (var r = 0; r <= rings; r++)
        {
            var v = r / (float)rings;
            var phi = v * MathF.PI;
            // Runs one step past the last segment: the extra column repeats the first one's
            // positions with u = 1 instead of 0, so the texture does not run backwards across the
            // seam. With 24 segments and 16 rings that makes 25 × 17 = 425 vertices.
            for (var s = 0; s <= segments; s++)
            {
                var u = s / (float)segments;
                var theta = u * MathF.PI * 2f;
                // A unit vector, from the bottom pole at phi = 0 to the top at π; halved, it is
                // the vertex.
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                normals.Add(n);
                vertices.Add(n * 0.5f);
                uv.Add(new Vector2(u, v));
            }
        }

        var triangles = new List<int>();
        var stride = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = (r * stride) + s;
                var b = a + stride;
                // b lies one ring above a. The first cell gives 0, 25, 1 and 25, 26, 1; at each
                // pole one triangle of the pair collapses to practically no area.
                triangles.AddRange([a, b, a + 1, b, b + 1, a + 1]);
            }
        }

        return new Mesh("Sphere", [.. vertices], [.. uv], [.. triangles], [.. normals], MeshKind.Sphere);
    }
}
