using Engine.Rendering;

namespace Engine.Window;

/// <summary>
/// An image effect the window can run on the GPU: its material names the shader ("Hidden/Grayscale",
/// "Hidden/BWEffect" with "intensity") and carries its parameters. Other effects run on the CPU through
/// <see cref="IPostEffect.Apply"/>.
/// </summary>
public interface IShaderEffect : IPostEffect
{
    public Material EffectMaterial { get; }
}
