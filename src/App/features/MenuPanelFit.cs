using System.Numerics;

/// <summary>
/// Keeps the menu panel as wide as the screen allows (up to a limit) and, once the categories are stacked, as tall as
/// its content (shrunk to fit when the screen is shorter), so the menu reads well in landscape and in portrait.
/// </summary>
public sealed class MenuPanelFit : Component
{
    // After the categories measure (0.05 s) and stack (0.1 s).
    public const float FitHeightDelay = 0.12f;

    public float maxWidth = 840f;
    public float margin = 20f;
    public float headerHeight = 72f;
    public float bottomPadding = 8f;
    public CategoryManager? categoryManager;

    public override void Awake() => IconMainMenu.OnOrientationChanged += Fit;

    // Opening the menu lays it out again; this may run before or after the menu's own announcement.
    public override void OnEnable() => Fit();

    public override void OnDestroy() => IconMainMenu.OnOrientationChanged -= Fit;

    public void Fit()
    {
        FitWidth();
        if (IsActiveAndEnabled)
        {
            StartRoutine(FitHeightAfter(FitHeightDelay));
        }
    }

    public IEnumerator<Wait?> FitHeightAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        if (SceneObject.Rect is not { } rect || categoryManager is null)
        {
            yield break;
        }

        if (categoryManager.AnyCategoryMeasuring())
        {
            yield return Wait.ForCondition(() => !categoryManager.AnyCategoryMeasuring());
        }

        var content = headerHeight + bottomPadding;
        foreach (var obj in categoryManager.categories)
        {
            content += obj.GetComponent<Category>()?.categoryHeight ?? 0;
        }

        // A menu taller than the screen is shown smaller rather than cut off.
        var available = MathF.Max(1f, CanvasSize().Y - (2f * margin));
        var scale = content > available ? available / content : 1f;
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, content);
        rect.LocalScale = new Vector2(scale, scale);
    }

    private void FitWidth()
    {
        if (SceneObject.Rect is { } rect)
        {
            var width = MathF.Min(maxWidth, CanvasSize().X - (2f * margin));
            rect.SizeDelta = new Vector2(MathF.Max(0f, width), rect.SizeDelta.Y);
        }
    }

    private Vector2 CanvasSize() =>
        SceneObject.Rect?.Canvas?.Size ?? new Vector2(Services.Device.ScreenWidth, Services.Device.ScreenHeight);
}
