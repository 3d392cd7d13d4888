using Engine;
using Engine.Rendering;

/// <summary>
/// A full-screen image effect on the camera that fades the finished frame toward black and white:
/// <see cref="intensity"/> 0 leaves the colours, 1 leaves only grey.
/// </summary>
public sealed class BWEffect : Component, IShaderEffect
{
    public const string ShaderName = "Hidden/BWEffect";
    public const string IntensityProperty = "intensity";

    public float intensity = 1f;

    // Runs on the GPU in the window; Apply below is the same on the CPU.
    private static readonly Shader EffectShader = Shader.Register(ShaderName, Shader.FragmentHeader + """
        uniform float intensity;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float y = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(mix(c.rgb, vec3(y), clamp(intensity, 0.0, 1.0)), c.a);
        }
        """);

    private Material? _material;

    public Material EffectMaterial
    {
        get
        {
            _material ??= new Material(EffectShader);
            _material.SetFloat(IntensityProperty, intensity);
            return _material;
        }
    }

    public void Apply(Span<Rgba32> pixels, int width, int height) => Luminance.Blend(pixels, intensity);
}
