using System.Collections.Concurrent;

namespace Engine.Rendering;

/// <summary>A named drawing style; back ends map names to their own programs.</summary>
public sealed class Shader
{
    private static readonly ConcurrentDictionary<string, Shader> Registry = new(StringComparer.Ordinal);

    public const string DefaultName = "Unlit/Color";

    static Shader()
    {
        foreach (var name in new[]
        {
            "Unlit/Texture", "Unlit/Color", "Unlit/Transparent", "Standard", "Sprites/Default", "UI/Default",
            "Custom/MenuBlur", "Hidden/Grayscale", "Hidden/BWEffect", "TextMesh/Default",
        })
        {
            Registry[name] = new Shader(name);
        }
    }

    private Shader(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public static Shader Default => Registry[DefaultName];

    /// <summary>A shader by name; an unknown name logs a warning (when a log is given) and gives the default.</summary>
    public static Shader Find(string name, ILog? log = null)
    {
        if (name is not null && Registry.TryGetValue(name, out var shader))
        {
            return shader;
        }

        log?.Warning("Shader \"{0}\" not found; using \"{1}\".", name, DefaultName);
        return Default;
    }

    public static bool Exists(string name) => Registry.ContainsKey(name);

    /// <summary>Adds a name, for effects that bring their own drawing.</summary>
    public static Shader Register(string name) => Registry.GetOrAdd(name, static n => new Shader(n));

    public override string ToString() => Name;
}
