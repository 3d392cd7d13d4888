// Stand-ins for the engine's 2D interface layer until it lands; deleted after the merge.
#pragma warning disable CA1822, IDE0060, CA1711
using System.Numerics;

namespace Engine.Ui;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}

public sealed class Sprite;

public static class Sprites
{
    /// <summary>
    /// Created once, so each read returns the same instance; RoundedRect makes a new one on each
    /// call, even for an equal radius.
    /// </summary>
    public static Sprite WhiteSquare { get; } = new();

    public static Sprite Circle { get; } = new();

    public static Sprite RoundedRect(float radius) => new();
}

public sealed class Canvas : Component
{
    public int SortOrder { get; set; }

    public float ScaleFactor { get; set; } = 1f;

    public Vector2? ReferenceResolution { get; set; }

    public float MatchWidthOrHeight { get; set; }
}

public abstract class UiGraphic : Component
{
    public ColorF Color { get; set; } = ColorF.White;

    public bool RaycastTarget { get; set; } = true;
}

public sealed class UiImage : UiGraphic
{
    public Sprite? Sprite { get; set; }

    public float FillAmount { get; set; } = 1f;

    public FillMethod Fill { get; set; }
}

public sealed class UiText : UiGraphic
{
    public string Text { get; set; } = string.Empty;

    public float FontSize { get; set; } = 14f;

    public TextAlign Alignment { get; set; }

    public bool RichText { get; set; }
}

public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    /// <summary>
    /// A listener added twice runs twice, and with no way to remove it, the event holds it for its
    /// own lifetime.
    /// </summary>
    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void Invoke(T value)
    {
        // Runs in the order added. A listener that adds another to this event makes the loop
        // throw, and an exception from one keeps the later ones from running.
        foreach (var l in _listeners)
        {
            l(value);
        }
    }
}

public sealed class UiSlider : Component
{
    private float _value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public float Value
    {
        get => _value;
        set
        {
            // With the default range 0 to 1, setting 1.5 stores 1 and listeners get 1. Math.Clamp
            // throws when MinValue exceeds MaxValue.
            _value = Math.Clamp(value, MinValue, MaxValue);
            // Raised even when the value is unchanged, so a listener that writes back should use
            // SetValueWithoutNotify to avoid re-entering this setter.
            OnValueChanged.Invoke(_value);
        }
    }

    public UiEvent<float> OnValueChanged { get; } = new();

    public void SetValueWithoutNotify(float value) => _value = Math.Clamp(value, MinValue, MaxValue);
}
