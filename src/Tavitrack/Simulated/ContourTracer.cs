/*
 * Finds the first covered pixel in row order, then steps from edge pixel to edge pixel until the
 * walk repeats its first step or the buffer is full. At each pixel the neighbours are searched
 * clockwise, starting just after the uncovered one the walk came past.
 */
namespace Tavitrack.Simulated;

/// <summary>Moore-neighbour walk around the outer edge of the rasterised hand, clockwise on screen.</summary>
internal static class ContourTracer
{
    /// <summary>
    /// Neighbour offsets by direction, clockwise with y pointing down: 0 is right, 2 down, 4 left,
    /// 6 up.
    /// </summary>
    private static readonly int[] s_dx = [1, 1, 0, -1, -1, -1, 0, 1];
    private static readonly int[] s_dy = [0, 1, 1, 1, 0, -1, -1, -1];
    /// <summary>
    /// The inverse of the two tables, indexed by (dy + 1) × 3 + dx + 1; the centre, no direction,
    /// is -1.
    /// </summary>
    private static readonly int[] s_direction = [5, 6, 7, 4, -1, 0, 3, 2, 1];

    /// <summary>Writes edge pixels as row × width + column into <paramref name="boundary"/>; returns how many.</summary>
    public static int Trace(HandRaster raster, Span<int> boundary)
    {
        if (boundary.IsEmpty || !FindStart(raster, out int sx, out int sy))
        {
            return 0;
        }

        int w = raster.Width;
        int count = 0;
        boundary[count++] = (sy * w) + sx;
        // The row scan reached the start from the left, so direction 4 serves as the first
        // background neighbour.
        int cx = sx, cy = sy, back = 4;
        int firstX = -1, firstY = -1;
        while (count < boundary.Length)
        {
            int k = 1;
            int nx = 0, ny = 0;
            for (; k <= 8; k++)
            {
                int d = (back + k) & 7;
                nx = cx + s_dx[d];
                ny = cy + s_dy[d];
                if (raster.Covered(nx, ny))
                {
                    break;
                }
            }

            // No covered neighbour: a lone pixel is its own contour, and the count stays 1.
            if (k > 8)
            {
                break;
            }

            // Reaching the start is not enough, since thin shapes can pass through it midway; the
            // next step must also repeat the first. The start was then stored twice, so one is
            // dropped: two adjacent pixels give 2, not 3.
            if (cx == sx && cy == sy && count > 1 && nx == firstX && ny == firstY)
            {
                count--;
                break;
            }

            if (firstX < 0)
            {
                firstX = nx;
                firstY = ny;
            }

            // The neighbour tested just before the hit, re-expressed relative to the new pixel.
            // From (5, 5) with back 4, a hit at (6, 5) has k = 4 and p = 7, so (6, 4) lies at
            // offset (0, -1) and back becomes 6.
            int p = (back + k - 1) & 7;
            int bx = cx + s_dx[p] - nx, by = cy + s_dy[p] - ny;
            back = s_direction[((by + 1) * 3) + bx + 1];
            cx = nx;
            cy = ny;
            boundary[count++] = (cy * w) + cx;
        }

        return count;
    }

    /// <summary>
    /// Right and Bottom are exclusive. Taking the topmost row's leftmost covered pixel puts the
    /// start on the outer edge.
    /// </summary>
    private static bool FindStart(HandRaster raster, out int x, out int y)
    {
        for (y = raster.Top; y < raster.Bottom; y++)
        {
            for (x = raster.Left; x < raster.Right; x++)
            {
                if (raster.Covered(x, y))
                {
                    return true;
                }
            }
        }

        x = y = 0;
        return false;
    }
}
