/*
 * Puts a material with the blur shader on the UiImage of its own object in Awake, then copies
 * Distortion and color into it on each Update. Without a UiImage both steps do nothing.
 */
using Engine.Rendering;
using Engine.Ui;

/// <summary>Gives the menu's backdrop image the blur material and feeds its two parameters every frame.</summary>
public sealed class GrabPass : Component
{
    public const string DistortionParameter = MenuBlur.RadiusParameter;
    public const string ColorParameter = MenuBlur.TintParameter;

    /// <summary>
    /// Read once, in Awake; a later change does not swap the shader.
    /// </summary>
    public string shaderName = MenuBlur.ShaderName;
    public float Distortion = 1.25f;
    public ColorF color = ColorF.White;

    private UiImage? _image;

    public override void Awake()
    {
        _image = GetComponent<UiImage>();
        if (_image is not null)
        {
            // Registration precedes the lookup by name on the next line.
            MenuBlur.Register();
            _image.Material = new Material(Shader.Find(shaderName, Log));
        }
    }

    public override void Update()
    {
        if (_image?.Material is { } material)
        {
            material.SetFloat(DistortionParameter, Distortion);
            material.SetColor(ColorParameter, color);
        }
    }
}
