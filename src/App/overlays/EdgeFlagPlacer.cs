using System.Numerics;
using Engine.Ui;

/// <summary>
/// Keeps the edge flags off the hand: each flag is a band along its screen edge with a labelled tab that slides along
/// that edge to where the hand is not; where the label has no room it shrinks to an arrow, and where the arrow has none
/// the band alone shows. A tab never covers a reserved panel (<see cref="ReservedLayout"/>): it slides only along the
/// part of its edge that the panels leave free. Sits on the flag holder, so it runs only while the warnings show.
/// With two hands a tab keeps off the hand that raised its flag.
/// </summary>
public sealed class EdgeFlagPlacer : Component
{
    /// <summary>Where a tab sits along its edge.</summary>
    public enum Side
    {
        Middle,
        Low,
        High,
    }

    /// <summary>Space kept clear between a tab and the hand, in canvas units.</summary>
    public const float Gap = 16f;

    public RectTransform? topTab, rightTab, leftTab;
    public RectTransform? topArrow, rightArrow, leftArrow;

    private readonly Side[] _sides = new Side[6];
    private readonly List<ReservedArea> _areas = [];
    private readonly List<RectF> _reserved = [];

    public override void LateUpdate()
    {
        if (TaviTrackManager.Instance?.Hand_infos is not { Length: > 0 } entries || TaviUtils.Instance is not { } utils
            || SceneObject.Rect is not { } holder)
        {
            return;
        }

        if (!HandSpan(utils, holder, in entries[0].hand_info, out var handMin, out var handMax))
        {
            return;
        }

        var (topMin, topMax, rightMin, rightMax, leftMin, leftMax) = (handMin, handMax, handMin, handMax, handMin, handMax);
        if (entries.Length > 1 && HandSpan(utils, holder, in entries[1].hand_info, out var secondMin, out var secondMax))
        {
            var mirrored = utils.mirrorView;
            var first = BackgroundFitting.Mirror((Warning)entries[0].hand_info.warning, mirrored);
            var second = BackgroundFitting.Mirror((Warning)entries[1].hand_info.warning, mirrored);
            bool Second(Warning edge) => second == edge && first != edge;
            if (Second(Warning.WARNING_APPROACHING_UPPER_EDGE))
            {
                (topMin, topMax) = (secondMin, secondMax);
            }

            if (Second(Warning.WARNING_APPROACHING_RIGHT_EDGE))
            {
                (rightMin, rightMax) = (secondMin, secondMax);
            }

            if (Second(Warning.WARNING_APPROACHING_LEFT_EDGE))
            {
                (leftMin, leftMax) = (secondMin, secondMax);
            }
        }

        ReservedArea.Gather(Scene, _areas, _reserved);
        var (topFrom, topTo) = FreeAlong(holder, topTab, alongX: true, atEnd: true);
        var (rightFrom, rightTo) = FreeAlong(holder, rightTab, alongX: false, atEnd: true);
        var (leftFrom, leftTo) = FreeAlong(holder, leftTab, alongX: false, atEnd: false);
        Place(topTab, topArrow, topFrom, topTo, topMin.X, topMax.X, alongX: true, 0);
        Place(rightTab, rightArrow, rightFrom, rightTo, rightMin.Y, rightMax.Y, alongX: false, 2);
        Place(leftTab, leftArrow, leftFrom, leftTo, leftMin.Y, leftMax.Y, alongX: false, 4);
    }

    /// <summary>The hand's box in the holder's canvas units.</summary>
    private static bool HandSpan(TaviUtils utils, RectTransform holder, in HandInfo hand, out Vector2 min, out Vector2 max)
    {
        ref readonly var box = ref hand.tracking_info.bounding_box;
        var a = utils.CalculateScreenPosition(new Vector3(box.top_left.x, box.top_left.y, 0f), 0f);
        var b = utils.CalculateScreenPosition(new Vector3(box.top_left.x + box.width, box.top_left.y - box.height, 0f), 0f);
        if (!holder.ScreenToLocal(new Vector2(a.X, a.Y), out var p) || !holder.ScreenToLocal(new Vector2(b.X, b.Y), out var q))
        {
            (min, max) = (Vector2.Zero, Vector2.Zero);
            return false;
        }

        (min, max) = (Vector2.Min(p, q), Vector2.Max(p, q));
        return true;
    }

    /// <summary>The part of a tab's edge, in the holder's units, that no reserved panel comes near within the tab's depth.</summary>
    /// <param name="atEnd">the edge is the top (along x) or the right (along y); else the bottom or the left</param>
    private (float From, float To) FreeAlong(RectTransform holder, RectTransform? tab, bool alongX, bool atEnd)
    {
        var local = holder.Rect;
        var (from, to) = alongX ? (local.XMin, local.XMax) : (local.YMin, local.YMax);
        if (tab is null || holder.Canvas is not { } canvas)
        {
            return (from, to);
        }

        var scale = canvas.ScaleFactor;
        var screen = holder.ScreenRect;
        var depth = ((alongX ? tab.SizeDelta.Y : tab.SizeDelta.X) + GizmoStyle.FlagBand + Gap) * scale;
        var band = alongX
            ? new RectF(screen.XMin, atEnd ? screen.YMax - depth : screen.YMin, screen.Width, depth)
            : new RectF(atEnd ? screen.XMax - depth : screen.XMin, screen.YMin, depth, screen.Height);
        var (a, b) = ReservedLayout.FreeSpan(band, alongX, alongX ? screen.XMin : screen.YMin, alongX ? screen.XMax : screen.YMax, _reserved, Gap * scale);
        if (!holder.ScreenToLocal(alongX ? new Vector2(a, screen.YMin) : new Vector2(screen.XMin, a), out var start)
            || !holder.ScreenToLocal(alongX ? new Vector2(b, screen.YMin) : new Vector2(screen.XMin, b), out var end))
        {
            return (from, to);
        }

        return alongX ? (start.X, end.X) : (start.Y, end.Y);
    }

    private void Place(RectTransform? tab, RectTransform? arrow, float from, float to, float handFrom, float handTo, bool alongX, int state)
    {
        if (tab?.SceneObject.Parent is not { ActiveInHierarchy: true })
        {
            return;
        }

        var tabFits = Along(from, to, handFrom, handTo, Length(tab, alongX), ref _sides[state], out var centre);
        var arrowFits = false;
        if (!tabFits && arrow is not null)
        {
            arrowFits = Along(from, to, handFrom, handTo, Length(arrow, alongX), ref _sides[state + 1], out centre);
        }

        Show(tab, tabFits, centre, alongX);
        if (arrow is not null)
        {
            Show(arrow, arrowFits, centre, alongX);
        }
    }

    private static float Length(RectTransform rect, bool alongX) => alongX ? rect.SizeDelta.X : rect.SizeDelta.Y;

    private static void Show(RectTransform rect, bool show, float centre, bool alongX)
    {
        if (rect.SceneObject.ActiveSelf != show)
        {
            rect.SceneObject.SetActive(show);
        }

        if (show)
        {
            rect.AnchoredPosition = alongX ? new Vector2(centre, 0f) : new Vector2(0f, centre);
        }
    }

    /// <summary>
    /// Where a tab of <paramref name="length"/> sits on the edge from <paramref name="from"/> to <paramref name="to"/>,
    /// clear of the hand's span on that edge: the middle of the edge if the hand leaves it free, else the middle of the
    /// free part on one side of the hand. A tab keeps its side while it fits there, so it does not jump to and fro as
    /// the hand passes the middle. False when it fits nowhere.
    /// </summary>
    public static bool Along(float from, float to, float handFrom, float handTo, float length, ref Side side, out float centre)
    {
        var half = length / 2f;
        var middle = (from + to) / 2f;
        var low = (from + handFrom - Gap) / 2f;
        var high = (handTo + Gap + to) / 2f;

        bool Fits(float c) => c - half >= from - 0.01f && c + half <= to + 0.01f && (c + half + Gap <= handFrom || c - half - Gap >= handTo);

        float At(Side s) => s switch { Side.Low => low, Side.High => high, _ => middle };

        if (!Fits(At(side)))
        {
            bool lowFits = Fits(low), highFits = Fits(high);
            side = Fits(middle) ? Side.Middle
                : lowFits && highFits ? (handFrom - from >= to - handTo ? Side.Low : Side.High)
                : lowFits ? Side.Low
                : highFits ? Side.High
                : side;
        }

        centre = At(side);
        return Fits(centre);
    }
}
