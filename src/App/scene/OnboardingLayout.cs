using System.Numerics;
using Engine.Ui;

/// <summary>Colours, sizes and small layout helpers shared by the onboarding canvases.</summary>
internal static class OnboardingLayout
{
    // Canvas units: the shorter screen side is about 600 of them in either orientation.
    public static readonly Vector2 ReferenceResolution = new(800f, 800f);
    public const float MatchWidthOrHeight = 0.5f;

    public static readonly ColorF Backdrop = new(0.03f, 0.04f, 0.07f, 0.78f);
    public static readonly ColorF Panel = new(0.11f, 0.13f, 0.18f, 0.97f);
    public static readonly ColorF Title = new(1f, 1f, 1f, 1f);
    public static readonly ColorF Body = new(0.84f, 0.87f, 0.93f, 1f);
    public static readonly ColorF Link = new(0.45f, 0.72f, 1f, 1f);
    public static readonly ColorF Approve = new(0.16f, 0.68f, 0.42f, 1f);
    public static readonly ColorF Continue = new(0.2f, 0.5f, 0.95f, 1f);
    public static readonly ColorF Quiet = new(0.22f, 0.25f, 0.32f, 0.92f);
    public static readonly ColorF BannerText = new(0.07f, 0.09f, 0.15f, 1f);

    /// <summary>The canvas line's panel fades to this after each white flash; light so the dark line reads throughout.</summary>
    public static readonly ColorF DimInstruction = new(0.86f, 0.9f, 0.97f, 0.92f);

    /// <summary>The key hint under the instruction line: dark, so its white words read over the live image.</summary>
    public static readonly ColorF KeyHint = new(0.06f, 0.08f, 0.12f, 0.88f);

    public static readonly ColorF Highlight = new(1f, 0.84f, 0.25f, 1f);
    public static readonly ColorF MarkerLit = new(0.25f, 0.88f, 0.5f, 1f);
    public static readonly ColorF MarkerUnlit = new(1f, 1f, 1f, 0.35f);

    public static Canvas Canvas(Scene scene, string name, int sortOrder) =>
        UiFactory.CreateCanvas(scene, name, sortOrder, ReferenceResolution, MatchWidthOrHeight);

    /// <summary>Places a rectangle between two anchors with pixel insets (left, bottom) and (right, top).</summary>
    public static RectTransform Place(this RectTransform rect, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.OffsetMin = offsetMin;
        rect.OffsetMax = offsetMax;
        return rect;
    }

    public static UiText Text(SceneObject parent, string name, string text, float size, ColorF color, TextAlign align,
        FontStyle style = FontStyle.Normal)
    {
        var label = UiFactory.CreateText(parent, name, text, size, color, align);
        label.Style = style;
        label.Wrap = true;
        return label;
    }

    public static UiButton Button(SceneObject parent, string name, string label, Vector2 size, ColorF color, Action onClick, float fontSize = 20f)
    {
        var button = UiFactory.CreateButton(parent, name, label, size, onClick, color: color, fontSize: fontSize);
        if (button.SceneObject.FindChild("Text")?.GetComponent<UiText>() is { } text)
        {
            text.Style = FontStyle.Bold;
        }

        return button;
    }

    public static UiImage Fill(SceneObject parent, string name, ColorF color)
    {
        var image = UiFactory.CreateImage(parent, name, Vector2.Zero, color, Sprites.WhiteSquare);
        image.RectTransform.Stretch();
        return image;
    }
}
