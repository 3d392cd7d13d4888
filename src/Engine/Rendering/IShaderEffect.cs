namespace Engine.Rendering;

/// <summary>
/// An image effect the window can run on the GPU: its material names a shader registered with its fragment program
/// and carries its parameters. Other effects run on the CPU through <see cref="IPostEffect.Apply"/>.
/// </summary>
public interface IShaderEffect : IPostEffect
{
    public Material EffectMaterial { get; }
}
