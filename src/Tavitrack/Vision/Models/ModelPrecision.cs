namespace Tavitrack.Vision.Models;

/// <summary>Which graphs the hand models run as.</summary>
public enum ModelPrecision
{
    /// <summary>32-bit float graphs: the models as trained.</summary>
    Float,

    /// <summary>
    /// 8-bit landmark graphs on the CPU's integer units, calibrated on real hand frames; the palm detector stays
    /// float, since its 8-bit graph is slower here than its float one and misses hands in dark frames.
    /// </summary>
    Int8,
}
