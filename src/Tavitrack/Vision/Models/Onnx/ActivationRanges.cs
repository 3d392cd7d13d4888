using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tavitrack.Vision.Models.Onnx;

/// <summary>
/// The calibrated range of one activation; <paramref name="ChannelHi"/> is the largest value in each channel,
/// for activations whose channels are evened out before quantization.
/// </summary>
internal sealed record ActivationRange(float Lo, float Hi, float[]? ChannelHi = null);

/// <summary>
/// The activation ranges an 8-bit graph is written with, one table per model, measured on real hand frames and
/// shipped with the library (the calibration tests say how they are made, and check them). One line per value:
/// its range key, the lowest and highest value, and after a bar the highest value of each channel, if measured.
/// </summary>
internal static class ActivationRanges
{
    /// <summary>The table shipped for a model file, or null if it has none.</summary>
    public static string? Shipped(string modelFileName)
    {
        using var s = typeof(ActivationRanges).Assembly.GetManifestResourceStream(ResourceName(modelFileName));
        if (s is null)
        {
            return null;
        }

        using var r = new StreamReader(s, Encoding.UTF8);
        return r.ReadToEnd();
    }

    public static string ResourceName(string modelFileName) => "Tavitrack.Vision.Models.Calibration." + Path.GetFileNameWithoutExtension(modelFileName) + ".ranges";

    /// <summary>A short hash of a table's text, part of the cached graph's name, so a new calibration is converted anew.</summary>
    public static string Hash(string table) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(table)))[..12];

    public static Dictionary<string, ActivationRange> Parse(string table)
    {
        var ranges = new Dictionary<string, ActivationRange>();
        var n = 0;
        foreach (var raw in table.Split('\n'))
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var halves = line.Split('|');
            var f = halves[0].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (f.Length != 3 || halves.Length > 2 || !TryFloat(f[1], out var lo) || !TryFloat(f[2], out var hi) || !(lo <= hi))
            {
                throw new InvalidDataException($"Activation ranges, line {n}: expected a key, a low and a high value");
            }

            float[]? channels = null;
            if (halves.Length == 2)
            {
                var parts = halves[1].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                channels = new float[parts.Length];
                for (var i = 0; i < parts.Length; i++)
                {
                    if (!TryFloat(parts[i], out channels[i]))
                    {
                        throw new InvalidDataException($"Activation ranges, line {n}: channel value '{parts[i]}'");
                    }
                }
            }

            ranges[f[0]] = new ActivationRange(lo, hi, channels);
        }

        return ranges;
    }

    public static string Format(IEnumerable<(string Key, ActivationRange Range)> ranges, string header)
    {
        var sb = new StringBuilder();
        foreach (var line in header.Split('\n'))
        {
            sb.Append("# ").Append(line).Append('\n');
        }

        foreach (var (key, r) in ranges)
        {
            sb.Append(key).Append(' ').Append(Number(r.Lo, "G7")).Append(' ').Append(Number(r.Hi, "G7"));
            if (r.ChannelHi is { } ch)
            {
                // Three digits: the channel maxima only choose each channel's scale factor.
                sb.Append(" |");
                foreach (var v in ch)
                {
                    sb.Append(' ').Append(Number(v, "G3"));
                }
            }

            sb.Append('\n');
        }

        return sb.ToString();
    }

    private static string Number(float v, string format) => v.ToString(format, CultureInfo.InvariantCulture);

    private static bool TryFloat(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}
