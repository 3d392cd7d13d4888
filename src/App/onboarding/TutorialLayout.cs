using System.Numerics;
using Engine.Ui;

/// <summary>
/// Keeps the tutorial's controls (the thumbs-up, "Skip tutorial", the gesture lesson, the instruction line, its key
/// hint and the logo) off the reserved panels and the status line, by the one layout rule (<see cref="ReservedLayout"/>):
/// each frame each control starts from its place in the scene and moves the least it must, in the order listed, and
/// the ones placed before it count as reserved too.
/// </summary>
public sealed class TutorialLayout : Component
{
    public const float Gap = 8f;

    /// <summary>The controls, in the order they are placed; set in the scene.</summary>
    public RectTransform[] controls = [];

    private Vector2[]? _home;
    private readonly List<ReservedArea> _areas = [];
    private readonly List<RectF> _reserved = [];

    public override void LateUpdate()
    {
        if (SceneObject.Rect is not { Canvas: { } canvas })
        {
            return;
        }

        if (_home is null)
        {
            _home = new Vector2[controls.Length];
            for (var i = 0; i < controls.Length; i++)
            {
                _home[i] = controls[i].AnchoredPosition;
            }
        }

        ReservedArea.Gather(Scene, _areas, _reserved);
        var screen = new RectF(0f, 0f, Services.Device.ScreenWidth, Services.Device.ScreenHeight);
        var scale = Math.Max(1e-3f, canvas.ScaleFactor);
        for (var i = 0; i < controls.Length; i++)
        {
            var control = controls[i];
            control.AnchoredPosition = _home[i];
            if (!control.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var bounds = Bounds(control);
            var move = ReservedLayout.Clear(bounds, screen, _reserved, Gap);
            control.AnchoredPosition = _home[i] + (move / scale);
            _reserved.Add(new RectF(bounds.Min + move, bounds.Size));
        }
    }

    // A control with the highlight ring around it (the thumbs-up) takes the ring's room as well.
    private static RectF Bounds(RectTransform control)
    {
        var r = control.ScreenRect;
        var (min, max) = (r.Min, r.Max);
        var parent = control.SceneObject;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.ActiveSelf && child.Rect is { } c)
            {
                var cr = c.ScreenRect;
                (min, max) = (Vector2.Min(min, cr.Min), Vector2.Max(max, cr.Max));
            }
        }

        return RectF.FromMinMax(min, max);
    }
}
