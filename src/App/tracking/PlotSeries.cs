/// <summary>
/// The last few seconds of a value as fixed columns, oldest first: samples are averaged into buckets of equal time,
/// and each full bucket becomes a column. Fixed arrays throughout, so feeding it every frame allocates nothing.
/// </summary>
public sealed class PlotSeries
{
    private readonly float[] _columns;
    private int _newest = -1;
    private int _filled;
    private double _sum;
    private int _samples;

    public PlotSeries(int columns)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(columns, 1);
        _columns = new float[columns];
    }

    public int Capacity => _columns.Length;

    /// <summary>Columns that hold a value; the rest of the plot is still empty.</summary>
    public int Count => _filled;

    /// <summary>Column <paramref name="i"/> counted from the oldest; 0 for columns not filled yet.</summary>
    public float this[int i]
    {
        get
        {
            if ((uint)i >= (uint)_filled)
            {
                return 0f;
            }

            var at = _newest - (_filled - 1 - i);
            return _columns[at < 0 ? at + _columns.Length : at];
        }
    }

    public float Max
    {
        get
        {
            var max = 0f;
            for (var i = 0; i < _filled; i++)
            {
                max = Math.Max(max, _columns[i]);
            }

            return max;
        }
    }

    /// <summary>One sample into the bucket being filled.</summary>
    public void Add(double value)
    {
        _sum += value;
        _samples++;
    }

    /// <summary>Closes the bucket: its average (or <paramref name="empty"/> when it had no sample) becomes the newest column.</summary>
    public void Close(float empty = 0f) => Push(_samples > 0 ? (float)(_sum / _samples) : empty);

    /// <summary>A whole column at once, as a rate counted over the bucket.</summary>
    public void Push(float value)
    {
        _newest = (_newest + 1) % _columns.Length;
        _columns[_newest] = value;
        _filled = Math.Min(_filled + 1, _columns.Length);
        _sum = 0;
        _samples = 0;
    }
}
