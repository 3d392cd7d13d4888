/*
 * Keeps parameters by case-sensitive name in one dictionary per type, so one name can hold a
 * float, a colour and a texture side by side. Color and MainTexture read and write ordinary
 * entries, so SetColor with "_Color" changes Color too.
 */
namespace Engine.Rendering;

/// <summary>A shader with its colour, main texture and named parameters.</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ColorF> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public Material(Shader shader)
    {
        Shader = shader ?? Shader.Default;
        // The Color getter indexes this entry without a check, so it must exist from the start.
        _colors["_Color"] = ColorF.White;
    }

    public Shader Shader { get; set; }

    /// <summary>The "_Color" parameter.</summary>
    public ColorF Color
    {
        get => _colors["_Color"];
        set => _colors["_Color"] = value;
    }

    /// <summary>The "_MainTex" parameter.</summary>
    public Texture2D? MainTexture
    {
        get => _textures.TryGetValue("_MainTex", out var t) ? t : null;
        set => _textures["_MainTex"] = value;
    }

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetColor(string name, ColorF value) => _colors[name] = value;

    /// <summary>
    /// A missing name gives transparent black, not white.
    /// </summary>
    public ColorF GetColor(string name) => _colors.TryGetValue(name, out var v) ? v : ColorF.Clear;

    /// <summary>
    /// Only the key counts: a texture set to null is still a property.
    /// </summary>
    public bool HasProperty(string name) =>
        _floats.ContainsKey(name) || _colors.ContainsKey(name) || _textures.ContainsKey(name);
}
