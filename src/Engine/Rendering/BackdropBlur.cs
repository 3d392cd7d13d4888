namespace Engine.Rendering;

/// <summary>
/// Marks a shader as one that draws an interface image from the screen behind it, blurred and tinted (a frosted
/// panel), and names the material parameters that set it: the blur radius in pixels and the tint. The window runs
/// the shader's program with the screen behind in texture0, one pixel's size in <see cref="TexelSizeUniform"/> and
/// both parameters as uniforms of the same names; the headless back end blurs and tints on the CPU.
/// </summary>
public sealed record BackdropBlur(string RadiusParameter, string TintParameter)
{
    public const string TexelSizeUniform = "texelSize";
}
