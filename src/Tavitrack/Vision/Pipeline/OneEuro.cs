namespace Tavitrack.Vision.Pipeline;

/// <summary>
/// One-euro filter on a value: a low-pass whose cut-off rises with the speed, so a still hand is steady and a
/// moving one does not lag.
/// </summary>
internal struct OneEuro
{
    private float _x, _dx;
    private bool _has;

    public void Reset() => _has = false;

    public float Filter(float x, float dt, float minCutoff, float beta)
    {
        if (!_has || dt <= 0)
        {
            _x = x;
            _dx = 0;
            _has = true;
            return x;
        }
        var dx = (x - _x) / dt;
        _dx += Alpha(dt, 1f) * (dx - _dx);
        var cutoff = minCutoff + beta * MathF.Abs(_dx);
        _x += Alpha(dt, cutoff) * (x - _x);
        return _x;
    }

    private static float Alpha(float dt, float cutoff)
    {
        var tau = 1 / (2 * MathF.PI * cutoff);
        return 1 / (1 + tau / dt);
    }

    /// <summary>Minimum cut-off (Hz) for a smoothing strength in [0, 1]: 0 is no smoothing, 1 the steadiest.</summary>
    public static float MinCutoff(float strength) => 0.3f + 30f * MathF.Pow(1 - Math.Clamp(strength, 0, 1), 3);
}
