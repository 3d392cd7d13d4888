using Engine;
using Engine.Rendering;
using Engine.Window;

/// <summary>A full-screen image effect on the camera: the finished frame in shades of grey.</summary>
public sealed class Grayscale : Component, IShaderEffect
{
    public const string ShaderName = "Hidden/Grayscale";

    private Material? _material;

    public Material EffectMaterial => _material ??= new Material(Shader.Find(ShaderName));

    public void Apply(Span<Rgba32> pixels, int width, int height) => Luminance.Blend(pixels, 1f);
}
