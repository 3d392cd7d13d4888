namespace Tavitrack.Vision.Models;

/// <summary>Which graphs the hand models run as.</summary>
public enum ModelPrecision
{
    /// <summary>32-bit float graphs: the models as trained.</summary>
    Float,

    /// <summary>
    /// 8-bit landmark graphs on the CPU's integer units, calibrated on real hand frames; the palm detector stays
    /// float, since its 8-bit graph is only a sixth faster and misses the hand in dark, backlit and low-contrast
    /// frames where the float one finds it.
    /// </summary>
    Int8,
}
