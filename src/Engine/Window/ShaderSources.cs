/*
 * Builds each fragment program at compile time by joining one shared header to its own body, so a
 * renamed header input or uniform affects all three. MenuBlur averages a 7 by 7 grid of samples
 * spaced a third of the radius apart: a radius of 12 steps 4 texels and reaches 12 each way.
 */
namespace Engine.Window;

/// <summary>GLSL 330 fragment programs for the image effects; they run on the window library's default vertex stage.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// Comes first in every program because GLSL wants #version ahead of other code. The blank last
    /// line ends the header with a line break.
    /// </summary>
    private const string Header = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        """;

    /// <summary>
    /// The weights add up to 1, so white stays white; alpha passes through.
    /// </summary>
    public const string Grayscale = Header + """
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float y = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(vec3(y), c.a);
        }
        """;

    /// <summary>
    /// Intensity blends from the source colour at 0 to full grey at 1, and is clamped to that
    /// range.
    /// </summary>
    public const string BlackWhite = Header + """
        uniform float intensity;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float y = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(mix(c.rgb, vec3(y), clamp(intensity, 0.0, 1.0)), c.a);
        }
        """;

    // A box blur of what lies behind a panel, tinted; _Distortion is the blur radius in pixels.
    public const string MenuBlur = Header + """
        uniform float _Distortion;
        uniform vec4 _Color;
        uniform vec2 texelSize;
        void main()
        {
            float radius = clamp(_Distortion, 0.0, 32.0);
            vec2 step = texelSize * max(radius / 3.0, 1.0);
            vec4 sum = vec4(0.0);
            for (int x = -3; x <= 3; x++)
            {
                for (int y = -3; y <= 3; y++)
                {
                    sum += texture(texture0, fragTexCoord + vec2(float(x), float(y)) * step);
                }
            }
            vec4 blurred = sum / 49.0;
            vec4 tint = _Color * fragColor;
            finalColor = vec4(mix(blurred.rgb, tint.rgb, tint.a), 1.0) * vec4(1.0, 1.0, 1.0, colDiffuse.a);
        }
        """;
}
