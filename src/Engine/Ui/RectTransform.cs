using System.Numerics;

namespace Engine.Ui;

public sealed class RectTransform : Component
{
    public Vector2 AnchoredPosition { get; set; }

    public Vector3 LocalPosition
    {
        get => new(AnchoredPosition, 0f);
        set => AnchoredPosition = new Vector2(value.X, value.Y);
    }
}
