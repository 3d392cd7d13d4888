using System.Numerics;
using Raylib_cs;
using RlShader = Raylib_cs.Shader;

namespace Engine.Window;

/// <summary>
/// The GPU programs of the shaders that bring a fragment program, compiled once per name on first use, and their
/// uniform locations. A program that does not compile is reported once and left out.
/// </summary>
internal sealed class ShaderCache(ILog log) : IDisposable
{
    private readonly Dictionary<string, RlShader> _shaders = new(StringComparer.Ordinal);
    private readonly Dictionary<(uint, string), int> _locations = [];

    /// <summary>The program for a registered shader name; null for a name without one or one that failed.</summary>
    public RlShader? Find(string name)
    {
        if (!_shaders.TryGetValue(name, out var shader))
        {
            var source = Rendering.Shader.Exists(name) ? Rendering.Shader.Find(name).FragmentSource : null;
            shader = source is null ? default : Compile(source);
            if (source is not null && !Raylib.IsShaderValid(shader))
            {
                log.Warning("Shader {0} could not be compiled; drawing without it.", name);
                shader = default;
            }

            _shaders[name] = shader;
        }

        return shader.Id == 0 ? null : shader;
    }

    public void SetFloat(RlShader shader, string name, float value)
    {
        var location = Location(shader, name);
        if (location >= 0)
        {
            Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Float);
        }
    }

    public void SetVec2(RlShader shader, string name, Vector2 value)
    {
        var location = Location(shader, name);
        if (location >= 0)
        {
            Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec2);
        }
    }

    public void SetVec4(RlShader shader, string name, ColorF value)
    {
        var location = Location(shader, name);
        if (location >= 0)
        {
            Raylib.SetShaderValue(shader, location, new Vector4(value.R, value.G, value.B, value.A), ShaderUniformDataType.Vec4);
        }
    }

    public void Dispose()
    {
        foreach (var shader in _shaders.Values)
        {
            if (shader.Id != 0)
            {
                Raylib.UnloadShader(shader);
            }
        }
    }

    private static unsafe RlShader Compile(string fragment)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(fragment + "\0");
        fixed (byte* fs = bytes)
        {
            return Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
        }
    }

    private int Location(RlShader shader, string name)
    {
        if (!_locations.TryGetValue((shader.Id, name), out var location))
        {
            location = Raylib.GetShaderLocation(shader, name);
            _locations[(shader.Id, name)] = location;
        }

        return location;
    }
}
