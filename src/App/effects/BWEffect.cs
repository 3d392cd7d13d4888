using Engine.Rendering;

/// <summary>
/// A full-screen image effect on the camera that turns the finished frame into black and white: a pixel whose grey
/// reaches <see cref="intensity"/> turns white, a darker one black.
/// </summary>
public sealed class BWEffect : Component, IShaderEffect
{
    public const string ShaderName = "Hidden/BWEffect";
    public const string IntensityProperty = "intensity";

    /// <summary>The threshold a value that is not a number stands for: mid grey.</summary>
    public const float DefaultThreshold = 0.5f;

    /// <summary>The threshold, from 0 (black) to 1 (white): raising it turns more of the picture black.</summary>
    public float intensity = DefaultThreshold;

    // Runs on the GPU in the window; Apply below is the same on the CPU.
    private static readonly Shader EffectShader = Shader.Register(ShaderName, Shader.FragmentHeader + """
        uniform float intensity;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float y = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(vec3(step(intensity, y)), c.a);
        }
        """);

    private Material? _material;

    /// <summary>The threshold as both versions use it.</summary>
    public float Threshold => float.IsFinite(intensity) ? intensity : DefaultThreshold;

    public Material EffectMaterial
    {
        get
        {
            _material ??= new Material(EffectShader);
            _material.SetFloat(IntensityProperty, Threshold);
            return _material;
        }
    }

    public void Apply(Span<Rgba32> pixels, int width, int height) => Luminance.Threshold(pixels, Threshold);
}
