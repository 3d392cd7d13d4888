using System.Numerics;
using Engine.Ui;

/// <summary>
/// Marks a panel that nothing placed later may cover: the statistics and the time plot, the information and depth
/// panels, the smoothing slider, the engine notice (the status line), the menu button and the F1 hint. While its
/// object is shown, its rectangle on the screen is reserved; <see cref="ReservedLayout"/> is the rule that edge tabs,
/// trigger pop-ups and the tutorial's controls keep to.
/// </summary>
public sealed class ReservedArea : Component
{
    /// <summary>The rectangles on the screen (pixels, y up) of every reserved panel shown now, into <paramref name="into"/>.</summary>
    /// <param name="found">a list the caller keeps, so a frame allocates nothing</param>
    public static void Gather(Scene scene, List<ReservedArea> found, List<RectF> into)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(found);
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        scene.FindComponents(found);
        foreach (var area in found)
        {
            if (area.SceneObject.Rect is { } rect && area.SceneObject.ActiveInHierarchy)
            {
                into.Add(rect.ScreenRect);
            }
        }
    }
}

/// <summary>
/// The one layout rule for the reserved areas (<see cref="ReservedArea"/>): in screen pixels, a thing placed over the
/// image moves the least it must to cover none of them, and stays on the screen. It runs every frame: the lists are
/// walked by index, since a foreach through the interface would allocate an enumerator each time.
/// </summary>
public static class ReservedLayout
{
    /// <summary>
    /// The longest stretch of an edge, from <paramref name="from"/> to <paramref name="to"/> along it, that no reserved
    /// rectangle comes within <paramref name="depth"/> of the edge on: where an edge tab of that depth may sit.
    /// </summary>
    /// <param name="along">x for the top and bottom edges, y for the left and right ones</param>
    /// <param name="edgeBand">the strip along the edge that a tab takes, on the screen</param>
    public static (float From, float To) FreeSpan(RectF edgeBand, bool along, float from, float to, IReadOnlyList<RectF> reserved, float gap)
    {
        ArgumentNullException.ThrowIfNull(reserved);
        var best = (From: from, To: from);
        var start = from;
        while (true)
        {
            // The next reserved stretch along the edge: of those that end past here, the one that starts first.
            var (nextFrom, nextTo, found) = (to, to, false);
            for (var i = 0; i < reserved.Count; i++)
            {
                var r = reserved[i];
                var (lo, hi) = along ? (r.XMin - gap, r.XMax + gap) : (r.YMin - gap, r.YMax + gap);
                if (hi > start && lo < nextFrom && Overlaps(r, edgeBand, 0f))
                {
                    (nextFrom, nextTo, found) = (lo, hi, true);
                }
            }

            var free = Math.Min(nextFrom, to) - start;
            if (free > best.To - best.From)
            {
                best = (start, start + free);
            }

            if (!found || nextTo >= to)
            {
                return best;
            }

            start = Math.Max(start, nextTo);
        }
    }

    /// <summary>
    /// How far <paramref name="item"/> must move so that it covers no reserved rectangle (with <paramref name="gap"/>
    /// between) and stays inside <paramref name="screen"/>: the shortest such move, zero when it is clear already.
    /// Where nothing clears it, the move inside the screen that leaves it covering the least.
    /// </summary>
    public static Vector2 Clear(RectF item, RectF screen, IReadOnlyList<RectF> reserved, float gap)
    {
        ArgumentNullException.ThrowIfNull(reserved);
        var inside = Inside(item, screen) - item.Min;
        if (Covered(Moved(item, inside), reserved, gap) == 0f)
        {
            return inside;
        }

        var best = inside;
        var bestCover = float.MaxValue;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < reserved.Count; i++)
        {
            var r = reserved[i];
            // Beside each reserved rectangle on each of its four sides, then kept on the screen.
            Span<Vector2> tries =
            [
                new(r.XMin - gap - item.Width - item.X, 0f),
                new(r.XMax + gap - item.X, 0f),
                new(0f, r.YMin - gap - item.Height - item.Y),
                new(0f, r.YMax + gap - item.Y),
            ];
            foreach (var t in tries)
            {
                var move = Inside(Moved(item, t), screen) - item.Min;
                var cover = Covered(Moved(item, move), reserved, gap);
                var distance = move.LengthSquared();
                if (cover < bestCover - 0.01f || (MathF.Abs(cover - bestCover) <= 0.01f && distance < bestDistance))
                {
                    (best, bestCover, bestDistance) = (move, cover, distance);
                }
            }
        }

        return best;
    }

    public static bool Overlaps(RectF a, RectF b, float gap) =>
        a.XMin < b.XMax + gap && b.XMin < a.XMax + gap && a.YMin < b.YMax + gap && b.YMin < a.YMax + gap;

    private static float Covered(RectF item, IReadOnlyList<RectF> reserved, float gap)
    {
        var covered = 0f;
        for (var i = 0; i < reserved.Count; i++)
        {
            var r = reserved[i];
            var w = MathF.Min(item.XMax, r.XMax + gap) - MathF.Max(item.XMin, r.XMin - gap);
            var h = MathF.Min(item.YMax, r.YMax + gap) - MathF.Max(item.YMin, r.YMin - gap);
            if (w > 0f && h > 0f)
            {
                covered += w * h;
            }
        }

        return covered;
    }

    private static RectF Moved(RectF r, Vector2 by) => new(r.X + by.X, r.Y + by.Y, r.Width, r.Height);

    // Where the rectangle's bottom left goes so that it lies on the screen; one too big for it keeps its top left on it.
    private static Vector2 Inside(RectF r, RectF screen) => new(
        r.Width > screen.Width ? screen.XMin : Math.Clamp(r.X, screen.XMin, screen.XMax - r.Width),
        r.Height > screen.Height ? screen.YMax - r.Height : Math.Clamp(r.Y, screen.YMin, screen.YMax - r.Height));
}
