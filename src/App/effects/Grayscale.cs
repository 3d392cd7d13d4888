using Engine.Rendering;

/// <summary>A full-screen image effect on the camera: the finished frame in shades of grey.</summary>
public sealed class Grayscale : Component, IShaderEffect
{
    public const string ShaderName = "Hidden/Grayscale";

    // Runs on the GPU in the window; Apply below is the same on the CPU.
    private static readonly Shader EffectShader = Shader.Register(ShaderName, Shader.FragmentHeader + """
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float y = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(vec3(y), c.a);
        }
        """);

    private Material? _material;

    public Material EffectMaterial => _material ??= new Material(EffectShader);

    public void Apply(Span<Rgba32> pixels, int width, int height) => Luminance.Grey(pixels);
}
