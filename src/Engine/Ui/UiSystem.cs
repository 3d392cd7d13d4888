using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// The canvases of a scene: their draw order, and pointer routing. A press goes to the topmost graphic under the
/// pointer that catches presses (canvas sort order, then draw order) and from there to the nearest button or
/// slider on that object or above it; a graphic without one blocks the press.
/// </summary>
public sealed class UiSystem
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _sorted = [];
    private ISelectable? _hover;
    private ISelectable? _pressed;

    internal UiSystem(Scene scene)
    {
        Scene = scene;
    }

    public Scene Scene { get; }

    internal void Register(Canvas canvas) => _canvases.Add(canvas);

    internal void RemoveDestroyed() => _canvases.RemoveAll(static c => c.Destroyed);

    /// <summary>Active root canvases in draw order: ascending sort order, creation order among equals.</summary>
    public IReadOnlyList<Canvas> SortedCanvases()
    {
        _sorted.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRoot)
            {
                continue;
            }

            // Insertion keeps equal sort orders in creation order without allocating.
            var at = _sorted.Count;
            while (at > 0 && _sorted[at - 1].SortOrder > c.SortOrder)
            {
                at--;
            }

            _sorted.Insert(at, c);
        }

        return _sorted;
    }

    /// <summary>Every drawable graphic, back to front.</summary>
    public void GetDrawList(List<UiGraphic> into)
    {
        into.Clear();
        var canvases = SortedCanvases();
        for (var i = 0; i < canvases.Count; i++)
        {
            Collect(canvases[i].SceneObject, into);
        }
    }

    private static void Collect(SceneObject node, List<UiGraphic> into)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UiGraphic g && g.Enabled && !g.Destroyed)
            {
                into.Add(g);
            }
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            Collect(node.GetChild(i), into);
        }
    }

    /// <summary>The topmost graphic under the point that catches presses.</summary>
    public UiGraphic? Raycast(Vector2 screenPoint)
    {
        UiGraphic? best = null;
        var canvases = SortedCanvases();
        for (var i = 0; i < canvases.Count; i++)
        {
            RaycastIn(canvases[i].SceneObject, screenPoint, ref best);
        }

        return best;
    }

    private static void RaycastIn(SceneObject node, Vector2 p, ref UiGraphic? best)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UiGraphic { RaycastTarget: true, Enabled: true, Destroyed: false } g
                && node.Rect is { } rect && rect.Contains(p))
            {
                best = g;
            }
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            RaycastIn(node.GetChild(i), p, ref best);
        }
    }

    /// <summary>
    /// True when the interface has the pointer at the point: a control is held (a slider being dragged), or a
    /// graphic that catches presses is under it. Whatever else follows the pointer should let it be there.
    /// </summary>
    public bool TakesPointer(Vector2 screenPoint) => _pressed is not null || Raycast(screenPoint) is not null;

    /// <summary>The button or slider a press at the point would reach, or null (nothing there, or blocked).</summary>
    public ISelectable? FindTarget(Vector2 screenPoint)
    {
        var hit = Raycast(screenPoint);
        for (var node = hit?.SceneObject; node is not null; node = node.Parent)
        {
            var components = node.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is ISelectable s && s.IsActiveAndEnabled)
                {
                    return s;
                }
            }
        }

        return null;
    }

    /// <summary>A press and release at the point, as a user's click; true when a control took it.</summary>
    public bool Click(Vector2 screenPoint)
    {
        var target = PointerDown(screenPoint);
        PointerUp(screenPoint);
        return target is not null && target.Interactable;
    }

    /// <summary>Clicks the middle of the named active object's rectangle, as a user aiming at it would.</summary>
    public bool Click(string objectName)
    {
        var obj = Scene.Find(objectName);
        if (obj?.Rect is not { } rect)
        {
            Scene.Log.Warning("Nothing to click: no active interface object named '{0}'.", objectName);
            return false;
        }

        return Click(rect.ScreenRect.Center);
    }

    public ISelectable? PointerDown(Vector2 screenPoint)
    {
        var target = FindTarget(screenPoint);
        _pressed = target;
        if (target is { Interactable: true })
        {
            target.PointerDown(screenPoint);
        }

        return target;
    }

    public void PointerMove(Vector2 screenPoint)
    {
        if (_pressed is { Interactable: true } pressed)
        {
            pressed.PointerDrag(screenPoint);
        }
    }

    public void PointerUp(Vector2 screenPoint)
    {
        var pressed = _pressed;
        _pressed = null;
        if (pressed is { Interactable: true })
        {
            pressed.PointerUp(screenPoint, ReferenceEquals(FindTarget(screenPoint), pressed));
        }
    }

    /// <summary>Per frame, before Update: hover, press, drag and release from the mouse.</summary>
    internal void ProcessPointer(IInput input)
    {
        if (_canvases.Count == 0)
        {
            return;
        }

        var p = input.MousePosition;
        var over = FindTarget(p);
        if (!ReferenceEquals(over, _hover))
        {
            _hover?.PointerExit();
            over?.PointerEnter();
            _hover = over;
        }

        if (input.MousePressed(MouseButton.Left))
        {
            PointerDown(p);
        }
        else if (_pressed is not null && input.MouseDown(MouseButton.Left))
        {
            PointerMove(p);
        }

        if (input.MouseReleased(MouseButton.Left) && _pressed is not null)
        {
            PointerUp(p);
        }
    }
}
