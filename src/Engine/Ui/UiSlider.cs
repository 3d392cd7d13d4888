/*
 * Turns pointer positions and assigned numbers into one bounded value, and mirrors it in the
 * anchors of a fill and a handle rectangle. The value, range and rounding setters all end in Set,
 * which clamps, rounds, stores, moves the rectangles and only then notifies. A press or drag takes
 * the same path: SetFromScreenPoint converts the point to a fraction, and NormalizedValue scales
 * it to the range. Rectangles that are not assigned by hand stay null, and so do not follow the
 * value, until Awake looks them up.
 */
using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by dragging along its rectangle.
/// Its child rectangles "Fill" and "Handle" (found by name below it unless set) follow the value.
/// </summary>
public sealed class UiSlider : Component, ISelectable
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _pressed;

    public UiSlider()
    {
        // Both arguments are lambdas, so the log and the name are read when the event asks for
        // them, not at construction; while the slider is unattached the log is null.
        OnValueChanged = new UiEvent<float>(() => IsAttached ? Log : null, () => Name);
    }

    /// <summary>Called with the new value whenever it changes, except through <see cref="SetValueWithoutNotify"/>.</summary>
    public UiEvent<float> OnValueChanged { get; }

    public bool Interactable { get; set; } = true;

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    private bool _wholeNumbers;

    /// <summary>Rounds the value to integers; switching it on rounds the current value at once.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    public bool IsDragging => _pressed;

    /// <summary>
    /// Each range setter re-clamps at once, so moving the range in two steps can notify twice: with
    /// 0..1 and value 0, setting the minimum to 10 gives 1, then setting the maximum to 20 gives
    /// 10.
    /// </summary>
    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Set(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>Clamped to the range (and rounded with whole numbers); a change notifies the listeners.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>
    /// Position within the range as a fraction; an empty range reads as 0 rather than dividing by
    /// zero. With a range of 10..30, writing 0.25 sets the value to 15.
    /// </summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set => Value = _min + ((_max - _min) * Math.Clamp(value, 0f, 1f));
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <summary>
    /// Rectangles already assigned are kept. The visuals are updated directly because Set returns
    /// early when the value has not changed.
    /// </summary>
    public override void Awake()
    {
        FillRect ??= FindRect("Fill");
        HandleRect ??= FindRect("Handle");
        UpdateVisuals();
    }

    private RectTransform? FindRect(string name)
    {
        var found = FindBelow(SceneObject, name);
        return found?.Rect;
    }

    /// <summary>
    /// Depth first: a child is tested before its descendants, and its whole subtree before its next
    /// sibling. The starting node itself is not tested.
    /// </summary>
    private static SceneObject? FindBelow(SceneObject node, string name)
    {
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.Name == name)
            {
                return child;
            }

            var deeper = FindBelow(child, name);
            if (deeper is not null)
            {
                return deeper;
            }
        }

        return null;
    }

    private void Set(float value, bool notify)
    {
        // Math.Clamp throws when its bounds are reversed, so they are ordered first; NaN becomes
        // the lower bound.
        var lo = Math.Min(_min, _max);
        var hi = Math.Max(_min, _max);
        var v = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        if (_wholeNumbers)
        {
            // Halves round to the even integer: 2.5 gives 2, 3.5 gives 4.
            v = MathF.Round(v);
        }

        if (v == _value)
        {
            return;
        }

        // Stored before the event is raised, so a listener reads the new value, and one that
        // assigns the same value again stops at the equality check above.
        _value = v;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Moves the fill's far anchor and the handle's anchors to the value, as the usual slider layout does.</summary>
    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        // The fill spans from its starting edge to the value: at t = 0.25 it covers 0..0.25, or
        // 0.75..1 when reversed. The other axis keeps its anchors.
        if (FillRect is { } fill)
        {
            if (Vertical)
            {
                fill.AnchorMin = new Vector2(fill.AnchorMin.X, Reversed ? 1f - t : 0f);
                fill.AnchorMax = new Vector2(fill.AnchorMax.X, Reversed ? 1f : t);
            }
            else
            {
                fill.AnchorMin = new Vector2(Reversed ? 1f - t : 0f, fill.AnchorMin.Y);
                fill.AnchorMax = new Vector2(Reversed ? 1f : t, fill.AnchorMax.Y);
            }
        }

        if (HandleRect is { } handle)
        {
            var at = Reversed ? 1f - t : t;
            if (Vertical)
            {
                handle.AnchorMin = new Vector2(handle.AnchorMin.X, at);
                handle.AnchorMax = new Vector2(handle.AnchorMax.X, at);
            }
            else
            {
                handle.AnchorMin = new Vector2(at, handle.AnchorMin.Y);
                handle.AnchorMax = new Vector2(at, handle.AnchorMax.Y);
            }
        }
    }

    /// <summary>Sets the value from a screen point along the slider's own rectangle.</summary>
    public void SetFromScreenPoint(Vector2 screenPoint)
    {
        if (SceneObject.Rect is not { } rect || !rect.ScreenToLocal(screenPoint, out var local))
        {
            return;
        }

        // Measured from the rectangle's low edge and clamped, so dragging past an end holds the
        // value there; a rectangle without size counts as 0.
        var r = rect.Rect;
        var t = Vertical
            ? (r.Height <= 0 ? 0f : (local.Y - r.YMin) / r.Height)
            : (r.Width <= 0 ? 0f : (local.X - r.XMin) / r.Width);
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    void ISelectable.PointerEnter()
    {
    }

    void ISelectable.PointerExit()
    {
    }

    void ISelectable.PointerDown(Vector2 screenPoint)
    {
        _pressed = true;
        SetFromScreenPoint(screenPoint);
    }

    void ISelectable.PointerDrag(Vector2 screenPoint)
    {
        if (_pressed)
        {
            SetFromScreenPoint(screenPoint);
        }
    }

    void ISelectable.PointerUp(Vector2 screenPoint, bool over) => _pressed = false;
}
