using System.Numerics;
using Engine.Ui;

/// <summary>
/// Keeps the edge flags off the hand: each flag is a band along its screen edge with a labelled tab that slides along
/// that edge to where the hand is not; where the label has no room it shrinks to an arrow, and where the arrow has none
/// the band alone shows. Sits on the flag holder, so it runs only while the warnings show. With two hands a tab keeps
/// off the hand that raised its flag.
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

    /// <summary>Lengths kept free at the ends of each edge for the corner panels, in canvas units: (start, end), left to right or bottom to top.</summary>
    public Vector2 topReserve, rightReserve, leftReserve;

    private readonly Side[] _sides = new Side[6];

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

        var edges = holder.Rect;
        Place(topTab, topArrow, edges.XMin + topReserve.X, edges.XMax - topReserve.Y, topMin.X, topMax.X, alongX: true, 0);
        Place(rightTab, rightArrow, edges.YMin + rightReserve.X, edges.YMax - rightReserve.Y, rightMin.Y, rightMax.Y, alongX: false, 2);
        Place(leftTab, leftArrow, edges.YMin + leftReserve.X, edges.YMax - leftReserve.Y, leftMin.Y, leftMax.Y, alongX: false, 4);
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
