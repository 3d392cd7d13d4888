using Engine.Rendering;
using Raylib_cs;
using RlShader = Raylib_cs.Shader;

namespace Engine.Window;

/// <summary>
/// The main camera's image effects, applied in order to the finished frame: on the GPU when the effect's shader
/// brings a program that compiles, else on the CPU through read-back. An effect that throws is switched off with
/// one error in the log.
/// </summary>
internal sealed class EffectChain(RenderTargets targets, ShaderCache shaders, PixelReadback readback, ILog log)
{
    private readonly List<IPostEffect> _effects = [];
    private readonly HashSet<IPostEffect> _failed = [];

    public bool IsEmpty => _effects.Count == 0;

    public void Collect(SceneCamera? camera)
    {
        _effects.Clear();
        camera?.GetPostEffects(_effects);
    }

    public void Apply()
    {
        foreach (var effect in _effects)
        {
            if (effect is IShaderEffect shaded && shaders.Find(shaded.EffectMaterial.Shader.Name) is { } shader)
            {
                ApplyShader(shader, shaded.EffectMaterial);
            }
            else
            {
                ApplyOnCpu(effect);
            }
        }
    }

    private void ApplyShader(RlShader shader, Rendering.Material material)
    {
        shaders.SetFloat(shader, "intensity", material.HasProperty("intensity") ? material.GetFloat("intensity") : 1f);
        Raylib.BeginTextureMode(targets.Spare);
        Raylib.BeginShaderMode(shader);
        targets.DrawTarget();
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        targets.Swap();
    }

    private void ApplyOnCpu(IPostEffect effect)
    {
        if (_failed.Contains(effect))
        {
            return;
        }

        try
        {
            var pixels = readback.ReadTarget();
            effect.Apply(pixels, targets.Width, targets.Height);
            readback.WriteTarget();
        }
        catch (Exception ex)
        {
            // A broken effect must not end the frame loop; say so once and leave it out.
            _failed.Add(effect);
            log.Error("Image effect {0} failed and is switched off: {1}", effect.GetType().Name, ex.Message);
        }
    }
}
