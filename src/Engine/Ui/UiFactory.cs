/*
 * Builds ready-made interface objects by creating a scene object, giving it a layout rectangle and
 * then adding the component that draws or reacts. The larger helpers are made from the smaller
 * ones: buttons and sliders start from CreateImage, and labels and slider areas stretch over their
 * parent. Each creator returns the main component, so callers can go on adjusting it.
 */
using System.Numerics;

namespace Engine.Ui;

/// <summary>Short ways to build interface objects in code; every element is anchored at its parent's centre unless changed.</summary>
public static class UiFactory
{
    /// <summary>Adds (or returns) the layout rectangle with the given size and position.</summary>
    public static RectTransform AddRect(this SceneObject obj, Vector2? size = null, Vector2? anchoredPosition = null)
    {
        // An existing rectangle is reused, and arguments left null keep its current values; a new
        // one starts at 100 by 100.
        var rect = obj.Rect ?? obj.AddComponent<RectTransform>();
        if (size is { } s)
        {
            rect.SizeDelta = s;
        }

        if (anchoredPosition is { } p)
        {
            rect.AnchoredPosition = p;
        }

        return rect;
    }

    /// <summary>Sets anchors and pivot in one call, e.g. (0,1),(0,1),(0,1) for the top-left corner.</summary>
    public static RectTransform Anchor(this RectTransform rect, Vector2 anchorMin, Vector2 anchorMax, Vector2? pivot = null)
    {
        // Size and position offsets stay untouched, so spreading the anchors enlarges the
        // rectangle: its size is the anchors' span plus SizeDelta.
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        if (pivot is { } p)
        {
            rect.Pivot = p;
        }

        return rect;
    }

    /// <summary>
    /// The rectangle gets no size here because a root canvas is measured from the screen size
    /// divided by its scale factor, not from SizeDelta.
    /// </summary>
    public static Canvas CreateCanvas(Scene scene, string name, int sortOrder = 0, Vector2? referenceResolution = null, float matchWidthOrHeight = 0f)
    {
        var obj = scene.CreateObject(name);
        obj.AddRect();
        return obj.AddComponent(new Canvas
        {
            SortOrder = sortOrder,
            ReferenceResolution = referenceResolution,
            MatchWidthOrHeight = matchWidthOrHeight,
        });
    }

    public static UiImage CreateImage(SceneObject parent, string name, Vector2 size, ColorF? color = null, Sprite? sprite = null, Vector2? anchoredPosition = null)
    {
        var obj = parent.Scene.CreateObject(name, parent);
        // The new rectangle's anchors coincide at the parent's centre, so the size given is the
        // size measured.
        obj.AddRect(size, anchoredPosition);
        return obj.AddComponent(new UiImage { Color = color ?? ColorF.White, Sprite = sprite });
    }

    /// <summary>A label filling its parent, not catching presses (so it never blocks the button under it).</summary>
    public static UiText CreateText(SceneObject parent, string name, string text, float fontSize = 14f, ColorF? color = null,
        TextAlign alignment = TextAlign.MiddleCenter)
    {
        var obj = parent.Scene.CreateObject(name, parent);
        // Stretching leaves a zero SizeDelta, so the label follows its parent when that is
        // resized.
        obj.AddRect().Stretch();
        return obj.AddComponent(new UiText
        {
            Text = text,
            FontSize = fontSize,
            Color = color ?? ColorF.White,
            Alignment = alignment,
            RaycastTarget = false,
        });
    }

    /// <summary>A rounded button with a centred label child named "Text".</summary>
    public static UiButton CreateButton(SceneObject parent, string name, string label, Vector2 size, Action? onClick = null,
        Vector2? anchoredPosition = null, ColorF? color = null, float fontSize = 14f)
    {
        // Image and button share one object, which lets the button find the image as its target
        // graphic and tint it. The tint multiplies this colour, so the default white tint shows it
        // unchanged.
        var image = CreateImage(parent, name, size, color ?? new ColorF(0.2f, 0.2f, 0.2f, 0.9f), Sprites.RoundedRect(8), anchoredPosition);
        var button = image.SceneObject.AddComponent<UiButton>();
        if (label.Length > 0)
        {
            CreateText(image.SceneObject, "Text", label, fontSize);
        }

        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }

        return button;
    }

    /// <summary>A horizontal slider: a background, a "Fill Area" with "Fill", and a "Handle Slide Area" with "Handle".</summary>
    public static UiSlider CreateSlider(SceneObject parent, string name, Vector2 size, float min = 0f, float max = 1f, float value = 0f,
        Vector2? anchoredPosition = null)
    {
        var background = CreateImage(parent, name, size, new ColorF(0.25f, 0.25f, 0.25f, 0.9f), Sprites.RoundedRect(4), anchoredPosition);
        var obj = background.SceneObject;

        var fillArea = obj.Scene.CreateObject("Fill Area", obj);
        fillArea.AddRect().Stretch();
        // With both x anchors at 0 and no size of its own, the fill starts with zero width and the
        // full height of its area.
        var fill = CreateImage(fillArea, "Fill", Vector2.Zero, new ColorF(0.24f, 0.34f, 0.5f, 1f), Sprites.RoundedRect(4));
        fill.RaycastTarget = false;
        fill.RectTransform.Anchor(Vector2.Zero, new Vector2(0f, 1f));

        var handleArea = obj.Scene.CreateObject("Handle Slide Area", obj);
        handleArea.AddRect().Stretch();
        // The width is the slider's height, and the anchors set below supply the handle's height.
        // A 200 by 20 slider gets a 20 by 20 handle, centred at first on the area's left edge.
        var handle = CreateImage(handleArea, "Handle", new Vector2(size.Y, 0f), ColorF.White, Sprites.Circle);
        handle.RectTransform.Anchor(Vector2.Zero, new Vector2(0f, 1f));

        var slider = obj.AddComponent(new UiSlider());
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.MinValue = min;
        slider.MaxValue = max;
        // Comes last so that both rectangles and the requested range are already in place when the
        // value arrives.
        slider.SetValueWithoutNotify(value);
        return slider;
    }
}
