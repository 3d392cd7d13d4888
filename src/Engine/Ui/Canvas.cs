using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// The root of a 2D interface drawn over the 3D scene. Units are canvas pixels; one canvas pixel is
/// <see cref="ScaleFactor"/> screen pixels. Canvases draw in ascending <see cref="SortOrder"/>.
/// </summary>
public sealed class Canvas : Component
{
    private float _scaleFactor = 1f;

    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas pixel; computed from <see cref="ReferenceResolution"/> when that is set.</summary>
    public float ScaleFactor
    {
        get
        {
            if (ReferenceResolution is not { } reference || reference.X <= 0 || reference.Y <= 0)
            {
                return _scaleFactor;
            }

            // Blend in log space so halving one side and doubling the other cancel out.
            var screen = ScreenSize;
            var logWidth = MathF.Log2(screen.X / reference.X);
            var logHeight = MathF.Log2(screen.Y / reference.Y);
            var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * match));
        }

        set => _scaleFactor = value > 0f ? value : 1f;
    }

    /// <summary>The reference size; with it the canvas scales to the screen like a scaled screenshot.</summary>
    public Vector2? ReferenceResolution { get; set; }

    /// <summary>0 scales with the screen width, 1 with the height, in between blends.</summary>
    public float MatchWidthOrHeight { get; set; }

    public Vector2 ScreenSize => new(Math.Max(1, Services.Device.ScreenWidth), Math.Max(1, Services.Device.ScreenHeight));

    /// <summary>The canvas size in canvas pixels.</summary>
    public Vector2 Size => ScreenSize / ScaleFactor;

    /// <summary>Only the outermost canvas of a tree sorts and is drawn as a whole.</summary>
    public bool IsRoot
    {
        get
        {
            for (var p = SceneObject.Parent; p is not null; p = p.Parent)
            {
                if (p.GetComponent<Canvas>() is not null)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public override void Awake()
    {
        if (SceneObject.Rect is null)
        {
            SceneObject.AddComponent<RectTransform>();
        }
    }
}
