// Stand-ins so the feature menu compiles before the owners' classes land; deleted once they are merged.
#pragma warning disable CA1822, IDE0060
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Rendering;
using Engine.Ui;

public sealed class GizmoManager : Component
{
    public static GizmoManager? Instance { get; set; }

    public bool ShowHandStates { get; set; }
    public bool ShowTaviClass { get; set; }
    public bool ShowHandSide { get; set; }
    public bool ShowContinuousGestures { get; set; }
    public bool ShowWarnings { get; set; }
    public bool ShowPickTriggerGesture { get; set; }
    public bool ShowDropTriggerGesture { get; set; }
    public bool ShowSwipeHorizontalTriggerGesture { get; set; }
    public bool ShowSwipeVerticalTriggerGesture { get; set; }
    public bool ShowClickTriggerGesture { get; set; }
    public bool ShowGrabTriggerGesture { get; set; }
    public bool ShowReleaseTriggerGesture { get; set; }
    public bool ShowSmoothingSlider { get; set; }
    public bool ShowDepthEstimation { get; set; }
    public bool ShowSkeleton3d { get; set; }
    public bool ShowGestures { get; set; }
    public bool Fastmode { get; set; }
    public bool ShowWristInfo { get; set; }
    public bool ShowFingerInfo { get; set; }
    public bool ShowContour { get; set; }
}

public sealed class TaviVisualization : Component
{
    public bool ShowBackgroundLayer { get; set; }
}

public sealed class ApplicationManager : Component
{
    public static ApplicationManager? Instance { get; set; }

    public int ForcedInstructions { get; private set; }

    public void ForceInstructions() => ForcedInstructions++;
}

namespace Engine.Ui
{
    public readonly record struct RectF(float X, float Y, float Width, float Height);

    public enum TextAlign
    {
        Left,
        Center,
        Right,
    }

    public class UiGraphic : Component
    {
        public ColorF Color { get; set; } = ColorF.White;

        public bool RaycastTarget { get; set; } = true;
    }

    public sealed class UiImage : UiGraphic
    {
        public Sprite? Sprite { get; set; }

        public Material? Material { get; set; }
    }

    public sealed class Sprite
    {
        private Sprite(Texture2D texture) => Texture = texture;

        public Texture2D Texture { get; }

        public static Sprite FromPixels(int width, int height, ReadOnlySpan<Rgba32> pixels)
        {
            var texture = new Texture2D(width, height);
            texture.SetPixels(pixels);
            texture.Apply();
            return new Sprite(texture);
        }
    }

    public sealed class ButtonClickedEvent
    {
        private readonly List<Action> _listeners = [];

        public void AddListener(Action listener) => _listeners.Add(listener);

        public void Invoke()
        {
            foreach (var l in _listeners.ToArray())
            {
                l();
            }
        }
    }

    public sealed class UiButton : Component
    {
        public ButtonClickedEvent OnClick { get; } = new();

        public bool Interactable { get; set; } = true;
    }

    public sealed class Canvas : Component
    {
        public int SortOrder { get; set; }
    }

    public static class RectStubs
    {
        private sealed class Extra
        {
            public Vector2 AnchorMin = new(0.5f, 0.5f);
            public Vector2 AnchorMax = new(0.5f, 0.5f);
            public Vector2 Pivot = new(0.5f, 0.5f);
            public Vector2 SizeDelta = new(100f, 100f);
        }

        private static readonly ConditionalWeakTable<RectTransform, Extra> Extras = [];

        extension(RectTransform rt)
        {
            public Vector2 AnchorMin { get => X(rt).AnchorMin; set => X(rt).AnchorMin = value; }

            public Vector2 AnchorMax { get => X(rt).AnchorMax; set => X(rt).AnchorMax = value; }

            public Vector2 Pivot { get => X(rt).Pivot; set => X(rt).Pivot = value; }

            public Vector2 SizeDelta { get => X(rt).SizeDelta; set => X(rt).SizeDelta = value; }

            public RectF Rect
            {
                get
                {
                    var parent = rt.SceneObject.Parent?.Rect?.Rect;
                    var pw = parent?.Width ?? 1280f;
                    var ph = parent?.Height ?? 720f;
                    var e = X(rt);
                    var w = ((e.AnchorMax.X - e.AnchorMin.X) * pw) + e.SizeDelta.X;
                    var h = ((e.AnchorMax.Y - e.AnchorMin.Y) * ph) + e.SizeDelta.Y;
                    return new RectF(-e.Pivot.X * w, -e.Pivot.Y * h, w, h);
                }
            }
        }

        extension(UiText text)
        {
            public float FontSize { get => 0f; set { } }

            public TextAlign Alignment { get => TextAlign.Left; set { } }

            public ColorF Color { get => ColorF.White; set { } }
        }

        private static Extra X(RectTransform rt) => Extras.GetOrCreateValue(rt);
    }
}
