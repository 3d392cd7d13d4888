using Engine;
using Engine.Rendering;
using Engine.Window;

/// <summary>
/// A full-screen image effect on the camera that fades the finished frame toward black and white:
/// <see cref="intensity"/> 0 leaves the colours, 1 leaves only grey.
/// </summary>
public sealed class BWEffect : Component, IShaderEffect
{
    public const string ShaderName = "Hidden/BWEffect";
    public const string IntensityProperty = "intensity";

    public float intensity = 1f;

    private Material? _material;

    public Material EffectMaterial
    {
        get
        {
            _material ??= new Material(Shader.Find(ShaderName));
            _material.SetFloat(IntensityProperty, intensity);
            return _material;
        }
    }

    public void Apply(Span<Rgba32> pixels, int width, int height) => Luminance.Blend(pixels, intensity);
}
