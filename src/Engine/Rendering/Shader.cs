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
            "TextMesh/Default",
        })
        {
            Registry[name] = new Shader(name, null, null);
        }
    }

    private Shader(string name, string? fragmentSource, BackdropBlur? backdrop)
    {
        Name = name;
        FragmentSource = fragmentSource;
        Backdrop = backdrop;
    }

    public string Name { get; }

    /// <summary>
    /// A GLSL 330 fragment program, starting with <see cref="FragmentHeader"/>, that the window runs on its default
    /// vertex stage; null for the styles the back ends draw themselves.
    /// </summary>
    public string? FragmentSource { get; }

    /// <summary>Set for a shader that draws an interface image from the blurred screen behind it; null for the others.</summary>
    public BackdropBlur? Backdrop { get; }

    /// <summary>What every fragment program starts with: the inputs the window's default vertex stage gives.</summary>
    public const string FragmentHeader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        """;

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

    /// <summary>
    /// Adds a name, with the fragment program of an effect that brings its own drawing (and, for a frosted panel, what
    /// its material's parameters mean); a name already there keeps its first program.
    /// </summary>
    public static Shader Register(string name, string? fragmentSource = null, BackdropBlur? backdrop = null) =>
        Registry.GetOrAdd(name, static (n, args) => new Shader(n, args.fragmentSource, args.backdrop), (fragmentSource, backdrop));

    public override string ToString() => Name;
}
