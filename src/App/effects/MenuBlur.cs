using Engine.Rendering;

/// <summary>
/// The menu's frosted backdrop: what lies behind the panel, box-blurred and tinted. <see cref="GrabPass"/> gives
/// it to the menu's backdrop image.
/// </summary>
internal static class MenuBlur
{
    public const string ShaderName = "Custom/MenuBlur";

    /// <summary>The blur radius in pixels.</summary>
    public const string RadiusParameter = "_Distortion";

    public const string TintParameter = "_Color";

    private static readonly BackdropBlur Parameters = new(RadiusParameter, TintParameter);

    // Runs on the GPU in the window; the headless back end blurs and tints the same way on the CPU.
    private const string Source = Shader.FragmentHeader + $$"""
        uniform float {{RadiusParameter}};
        uniform vec4 {{TintParameter}};
        uniform vec2 {{BackdropBlur.TexelSizeUniform}};
        void main()
        {
            float radius = clamp({{RadiusParameter}}, 0.0, 32.0);
            vec2 step = {{BackdropBlur.TexelSizeUniform}} * max(radius / 3.0, 1.0);
            vec4 sum = vec4(0.0);
            for (int x = -3; x <= 3; x++)
            {
                for (int y = -3; y <= 3; y++)
                {
                    sum += texture(texture0, fragTexCoord + vec2(float(x), float(y)) * step);
                }
            }
            vec4 blurred = sum / 49.0;
            vec4 tint = {{TintParameter}} * fragColor;
            finalColor = vec4(mix(blurred.rgb, tint.rgb, tint.a), 1.0) * vec4(1.0, 1.0, 1.0, colDiffuse.a);
        }
        """;

    /// <summary>Registers the shader on first use; later calls give the same one.</summary>
    public static Shader Register() => Shader.Register(ShaderName, Source, Parameters);
}
