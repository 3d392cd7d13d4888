namespace Engine.Rendering;

/// <summary>Draws a mesh with a material at the object's transform.</summary>
public sealed class MeshRenderer : Component
{
    private Material? _material;

    public Mesh Mesh { get; set; } = Mesh.Quad;

    /// <summary>Never null: a renderer without one gets its own default material on first use.</summary>
    public Material Material
    {
        get => _material ??= new Material(Shader.Find("Standard"));
        set => _material = value;
    }

    /// <summary>Within the same camera, higher orders draw later (on top among transparent objects).</summary>
    public int SortingOrder { get; set; }

    public bool Visible => IsActiveAndEnabled;
}
