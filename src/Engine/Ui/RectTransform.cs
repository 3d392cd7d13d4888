using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// Rectangle layout inside the parent rectangle: anchors (fractions of the parent), a pivot (fraction of this
/// rectangle), the pivot's offset from the anchor point and a size offset from the anchors' span.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The pivot's position relative to the anchor reference point, in canvas pixels.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size minus the anchors' span; with equal anchors it is the size.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    public Vector2 LocalScale
    {
        get
        {
            var s = Transform.LocalScale;
            return new Vector2(s.X, s.Y);
        }

        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    /// <summary>Turn about z in degrees.</summary>
    public float Rotation
    {
        get => Transform.LocalEulerAngles.Z;
        set => Transform.LocalEulerAngles = new Vector3(0f, 0f, value);
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (SizeDelta * Pivot);
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (SizeDelta * (Vector2.One - Pivot));
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    /// <summary>The measured rectangle, relative to this rectangle's pivot, in canvas pixels.</summary>
    public RectF Rect
    {
        get
        {
            Measure(out var rect, out _, out _);
            return rect;
        }
    }

    /// <summary>The measured rectangle on screen, in pixels with y up (the bounds when turned).</summary>
    public RectF ScreenRect
    {
        get
        {
            Measure(out var rect, out _, out var toScreen);
            var a = Vector2.Transform(rect.Min, toScreen);
            var b = Vector2.Transform(new Vector2(rect.XMax, rect.YMin), toScreen);
            var c = Vector2.Transform(rect.Max, toScreen);
            var d = Vector2.Transform(new Vector2(rect.XMin, rect.YMax), toScreen);
            return RectF.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        }
    }

    /// <summary>Maps points relative to the pivot (canvas pixels) to screen pixels.</summary>
    public Matrix3x2 LocalToScreen
    {
        get
        {
            Measure(out _, out _, out var toScreen);
            return toScreen;
        }
    }

    /// <summary>The pivot's position relative to the parent rectangle's pivot.</summary>
    public Vector3 LocalPosition
    {
        get
        {
            Measure(out _, out var local, out _);
            return new Vector3(local, 0f);
        }

        set
        {
            Measure(out _, out var local, out _);
            AnchoredPosition += new Vector2(value.X, value.Y) - local;
        }
    }

    /// <summary>The pivot on screen; setting it moves the rectangle so the pivot lands there.</summary>
    public Vector3 ScreenPosition
    {
        get
        {
            Measure(out _, out _, out var toScreen);
            return new Vector3(Vector2.Transform(Vector2.Zero, toScreen), 0f);
        }

        set
        {
            Measure(out _, out _, out var toScreen);
            var parentToScreen = ParentToScreen(toScreen);
            if (!Matrix3x2.Invert(parentToScreen, out var screenToParent))
            {
                return;
            }

            var target = Vector2.Transform(new Vector2(value.X, value.Y), screenToParent);
            LocalPosition = new Vector3(target, 0f);
        }
    }

    public RectTransform? ParentRect
    {
        get
        {
            for (var p = SceneObject.Parent; p is not null; p = p.Parent)
            {
                if (p.Rect is { } rect)
                {
                    return rect;
                }
            }

            return null;
        }
    }

    /// <summary>The nearest canvas on this object or above it.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var p = SceneObject; p is not null; p = p.Parent)
            {
                if (p.GetComponent<Canvas>() is { } canvas)
                {
                    return canvas;
                }
            }

            return null;
        }
    }

    /// <summary>Fills the parent rectangle, optionally inset by a margin on every side.</summary>
    public void Stretch(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * margin, -2f * margin);
    }

    /// <summary>True when the screen point lies inside the rectangle as drawn (turns and scales included).</summary>
    public bool Contains(Vector2 screenPoint)
    {
        Measure(out var rect, out _, out var toScreen);
        return Matrix3x2.Invert(toScreen, out var toLocal) && rect.Contains(Vector2.Transform(screenPoint, toLocal));
    }

    /// <summary>A screen point in this rectangle's local space (relative to its pivot).</summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        Measure(out _, out _, out var toScreen);
        if (Matrix3x2.Invert(toScreen, out var toLocal))
        {
            local = Vector2.Transform(screenPoint, toLocal);
            return true;
        }

        local = default;
        return false;
    }

    private bool IsRootCanvas => SceneObject.GetComponent<Canvas>() is not null && ParentRect is null;

    private Vector2 ScreenSize() => new(Math.Max(1, Services.Device.ScreenWidth), Math.Max(1, Services.Device.ScreenHeight));

    private Matrix3x2 ParentToScreen(Matrix3x2 fallback)
    {
        if (IsRootCanvas)
        {
            return fallback;
        }

        return ParentRect is { } parent ? parent.LocalToScreen : Matrix3x2.Identity;
    }

    private void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        SizeDelta = offsetMax - offsetMin;
        AnchoredPosition = offsetMin + (SizeDelta * Pivot);
    }

    private void Measure(out RectF rect, out Vector2 localPosition, out Matrix3x2 toScreen)
    {
        if (IsRootCanvas)
        {
            var canvas = SceneObject.GetComponent<Canvas>()!;
            var scale = canvas.ScaleFactor;
            var size = ScreenSize() / scale;
            rect = new RectF(-Pivot * size, size);
            localPosition = Pivot * size;
            toScreen = Matrix3x2.CreateTranslation(localPosition) * Matrix3x2.CreateScale(scale);
            return;
        }

        RectF parentRect;
        Matrix3x2 parentToScreen;
        if (ParentRect is { } parent)
        {
            parent.Measure(out parentRect, out _, out parentToScreen);
        }
        else
        {
            var screen = ScreenSize();
            parentRect = new RectF(0f, 0f, screen.X, screen.Y);
            parentToScreen = Matrix3x2.Identity;
        }

        var anchorMin = parentRect.Min + (AnchorMin * parentRect.Size);
        var anchorMax = parentRect.Min + (AnchorMax * parentRect.Size);
        var ownSize = anchorMax - anchorMin + SizeDelta;
        var reference = anchorMin + ((anchorMax - anchorMin) * Pivot);
        localPosition = reference + AnchoredPosition;
        rect = new RectF(-Pivot * ownSize, ownSize);

        var t = Transform;
        var s = t.LocalScale;
        var local = Matrix3x2.CreateScale(s.X, s.Y);
        if (t.LocalRotation != Quaternion.Identity)
        {
            local *= Matrix3x2.CreateRotation(t.LocalEulerAngles.Z * MathF.PI / 180f);
        }

        toScreen = local * Matrix3x2.CreateTranslation(localPosition) * parentToScreen;
    }
}
