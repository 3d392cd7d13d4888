using Tavitrack.Vision.Models;
using Tavitrack.Vision.Models.Onnx;
using Tavitrack.Vision.Models.Tflite;

namespace Tavitrack.Tests.Vision.Models;

/// <summary>
/// The activation ranges shipped with the library are those the calibration inputs give. A run takes minutes, so
/// it is asked for: `TAVITRACK_CALIBRATE=check dotnet test --filter CalibrationTests` compares, `=write` writes
/// them anew (after a change to the inputs, the rules of which values stay float, or the converter's range keys).
/// </summary>
public class CalibrationTests
{
    private static string? Mode => Environment.GetEnvironmentVariable("TAVITRACK_CALIBRATE");

    /// <summary>Runs when TAVITRACK_CALIBRATE is check or write, with the models and ffmpeg at hand.</summary>
    public sealed class CalibrationTheoryAttribute : TheoryAttribute
    {
        public CalibrationTheoryAttribute() => Skip = Mode is "check" or "write"
            ? HandModels.SkipReason ?? TestData.FfmpegSkipReason
            : "a calibration run takes minutes: set TAVITRACK_CALIBRATE=check (or write)";
    }

    public static TheoryData<string> ModelFiles => new() { "palm_detection_full.tflite", "palm_detection_lite.tflite", "hand_landmark_full.tflite", "hand_landmark_lite.tflite" };

    [CalibrationTheory]
    [MemberData(nameof(ModelFiles))]
    public void ShippedRangesAreWhatTheCalibrationInputsGive(string fileName)
    {
        var file = ModelCatalogue.All.Single(m => m.FileName == fileName);
        var model = TfliteModel.Load(Path.Combine(HandModels.Paths.Folder, fileName));
        var palm = fileName.StartsWith("palm", StringComparison.Ordinal);
        var (measured, count) = Calibrator.Measure(model, palm ? CalibrationInputs.Palms() : CalibrationInputs.Landmarks());

        if (Mode == "write")
        {
            var header = $"{fileName} (SHA-256 {file.Sha256}): activation ranges measured on {count} {(palm ? "letterboxed frames" : "hand crops")}\n"
                + "of tests/data/hands (tests/Tavitrack.Tests/Vision/Models/CalibrationInputs.cs says which).\n"
                + "Written by `TAVITRACK_CALIBRATE=write dotnet test --filter CalibrationTests`; key, low, high | each channel's high.\n"
                + "Values without a line stay float.";
            var text = ActivationRanges.Format(measured.OrderBy(kv => KeyOrder(kv.Key)).Select(kv => (kv.Key, kv.Value)), header);
            File.WriteAllText(Path.Combine(TestData.File("..", "..", "src", "Tavitrack", "Vision", "Models", "Calibration"), Path.ChangeExtension(fileName, ".ranges")), text);
            return;
        }

        var shipped = ActivationRanges.Parse(ActivationRanges.Shipped(fileName) ?? throw new InvalidOperationException($"no ranges shipped for {fileName}"));
        Assert.Equal(measured.Keys.Order(), shipped.Keys.Order());
        var off = new List<string>();
        foreach (var (key, m) in measured)
        {
            var s = shipped[key];
            // Another CPU's float kernels or another ffmpeg's colour conversion move a range a little, not a tenth.
            var size = Math.Max(m.Hi - Math.Min(m.Lo, 0), 1e-3f);
            if (Math.Abs(m.Lo - s.Lo) > 0.02f * size || Math.Abs(m.Hi - s.Hi) > 0.02f * size
                || (m.ChannelHi is null) != (s.ChannelHi is null)
                || (m.ChannelHi is { } mc && mc.Zip(s.ChannelHi!).Any(p => Math.Abs(p.First - p.Second) > 0.05f * size)))
            {
                off.Add($"{key}: measured {m.Lo}..{m.Hi}, shipped {s.Lo}..{s.Hi}");
            }
        }

        Assert.Empty(off);
    }

    // t12 before t104, the PReLU's inner value after its output.
    private static (int, string) KeyOrder(string key)
    {
        var dot = key.IndexOf('.', StringComparison.Ordinal);
        var number = int.Parse(dot < 0 ? key[1..] : key[1..dot], System.Globalization.CultureInfo.InvariantCulture);
        return (number, dot < 0 ? "" : key[dot..]);
    }
}
