using Microsoft.ML.OnnxRuntime;
using Os;
using Tavitrack.Vision.Models.Tflite;

namespace Tavitrack.Vision.Models.Onnx;

/// <summary>How a model's runs use threads.</summary>
/// <param name="Threads">threads one run may use, the calling thread included; 1 makes no pool</param>
/// <param name="SpinWithinRun">
/// the pool's workers spin between the parallel steps of a run instead of sleeping (sleeping workers are woken
/// for every layer, which costs more than the second thread brings); they never spin between runs
/// </param>
internal readonly record struct OnnxThreading(int Threads, bool SpinWithinRun = false);

/// <summary>
/// One converted model on ONNX Runtime with its input and output buffers bound once, so a run allocates
/// nothing: callers fill <see cref="Input"/> and read <see cref="Outputs"/>.
/// </summary>
internal sealed class OnnxRunner : IDisposable
{
    private readonly InferenceSession _session;
    private readonly RunOptions _runOptions = new();
    private readonly string[] _inputNames;
    private readonly string[] _outputNames;
    private readonly OrtValue[] _inputValues;
    private readonly OrtValue[] _outputValues;
    private readonly OrtIoBinding _binding;

    public float[] Input { get; }
    public long[] InputShape { get; }
    public float[][] Outputs { get; }
    public string[] OutputNames => _outputNames;

    public OnnxRunner(byte[] onnx, OnnxThreading threading)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(threading.Threads, 1);
        RuntimeTelemetry.TurnOff();
        using var options = new SessionOptions
        {
            GraphOptimizationLevel = GraphOptimizationLevel.ORT_ENABLE_ALL,
            IntraOpNumThreads = threading.Threads,
            InterOpNumThreads = 1,
            ExecutionMode = ExecutionMode.ORT_SEQUENTIAL,
        };
        options.AddSessionConfigEntry("session.intra_op.allow_spinning", threading.SpinWithinRun ? "1" : "0");
        // Spinning, where asked for, lasts only while a run goes on: between frames the workers sleep.
        options.AddSessionConfigEntry("session.force_spinning_stop", "1");
        _session = new InferenceSession(onnx, options);
        try
        {
            var inMeta = _session.InputMetadata.Single();
            _inputNames = [inMeta.Key];
            InputShape = inMeta.Value.Dimensions.Select(d => (long)d).ToArray();
            Input = new float[InputShape.Aggregate(1L, (a, b) => a * b)];
            _inputValues = [OrtValue.CreateTensorValueFromMemory(Input, InputShape)];
            _outputNames = [.. _session.OutputMetadata.Keys];
            Outputs = new float[_outputNames.Length][];
            _outputValues = new OrtValue[_outputNames.Length];
            for (var i = 0; i < _outputNames.Length; i++)
            {
                var shape = _session.OutputMetadata[_outputNames[i]].Dimensions.Select(d => (long)d).ToArray();
                Outputs[i] = new float[shape.Aggregate(1L, (a, b) => a * b)];
                _outputValues[i] = OrtValue.CreateTensorValueFromMemory(Outputs[i], shape);
            }
            // Bound once: a run then marshals no names or arrays.
            _binding = _session.CreateIoBinding();
            _binding.BindInput(_inputNames[0], _inputValues[0]);
            for (var i = 0; i < _outputNames.Length; i++)
            {
                _binding.BindOutput(_outputNames[i], _outputValues[i]);
            }
        }
        catch
        {
            _session.Dispose();
            throw;
        }
    }

    public float[] Output(string name) => Outputs[Array.IndexOf(_outputNames, name)];

    public void Run() => _session.RunWithBinding(_runOptions, _binding);

    public void Dispose()
    {
        _binding?.Dispose();
        foreach (var v in _inputValues)
        {
            v.Dispose();
        }

        foreach (var v in _outputValues)
        {
            v?.Dispose();
        }

        _runOptions.Dispose();
        _session.Dispose();
    }

    /// <summary>
    /// The ONNX form of a checked model, converted on first use and kept next to it by the model's hash
    /// (and the converter's version, and for 8-bit graphs the activation ranges'), so later starts skip the
    /// conversion. Both forms can sit in the cache side by side.
    /// </summary>
    /// <param name="warn">told when the converted graph cannot be kept (a full disk): the next start converts again</param>
    public static byte[] LoadConverted(string tflitePath, string sha256, ModelPrecision precision = ModelPrecision.Float, Action<string>? warn = null)
    {
        var (cached, check) = CachePaths(tflitePath, sha256, precision);
        return ReadCached(cached, check) ?? ConvertAndCache(tflitePath, sha256, precision, cached, check, warn);
    }

    /// <summary>
    /// Opens the converted model with <paramref name="open"/>. A cached graph that matches its checksum and still
    /// fails to open (damaged before the checksum was taken) would fail on every start, so it is deleted and the
    /// model converted again, once; a failure after that is the caller's.
    /// </summary>
    public static T LoadConverted<T>(string tflitePath, string sha256, ModelPrecision precision, Func<byte[], T> open, Action<string>? warn = null)
    {
        ArgumentNullException.ThrowIfNull(open);
        var (cached, check) = CachePaths(tflitePath, sha256, precision);
        if (ReadCached(cached, check) is { } bytes)
        {
            try
            {
                return open(bytes);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                TryDelete(check);
                TryDelete(cached);
            }
        }

        return open(ConvertAndCache(tflitePath, sha256, precision, cached, check, warn));
    }

    /// <summary>Where the converted graph of a model is cached, and the file with its checksum.</summary>
    internal static (string Cached, string Check) CachePaths(string tflitePath, string sha256, ModelPrecision precision)
    {
        var dir = Path.Combine(Path.GetDirectoryName(tflitePath)!, "onnx");
        var form = precision == ModelPrecision.Int8 ? $"-int8-{ActivationRanges.Hash(Ranges(tflitePath))}" : "";
        var cached = Path.Combine(dir, $"{sha256}-c{TfliteToOnnx.Version}{form}.onnx");
        return (cached, cached + ".sha256");
    }

    private static string Ranges(string tflitePath) => ActivationRanges.Shipped(Path.GetFileName(tflitePath))
        ?? throw new InvalidOperationException($"No 8-bit calibration for {Path.GetFileName(tflitePath)}");

    // The cached graph is used only if it is exactly what was written (a cut-off write is converted again).
    private static byte[]? ReadCached(string cached, string check)
    {
        // Anything but two regular files (a FIFO would be waited on for good) is converted again and replaced.
        if (PathKinds.Of(cached) != PathKind.Regular || PathKinds.Of(check) != PathKind.Regular)
        {
            return null;
        }

        var bytes = File.ReadAllBytes(cached);
        return Hash(bytes) == File.ReadAllText(check).Trim() ? bytes : null;
    }

    private static byte[] ConvertAndCache(string tflitePath, string sha256, ModelPrecision precision, string cached, string check, Action<string>? warn)
    {
        var model = File.ReadAllBytes(tflitePath);
        if (Hash(model) != sha256)
        {
            throw new InvalidDataException($"{Path.GetFileName(tflitePath)} does not match its SHA-256");
        }

        var parsed = TfliteModel.Parse(model);
        var name = Path.GetFileNameWithoutExtension(tflitePath);
        var onnx = precision == ModelPrecision.Int8
            ? TfliteToOnnx.ConvertQuantized(parsed, ActivationRanges.Parse(Ranges(tflitePath)), name)
            : TfliteToOnnx.Convert(parsed, name);
        try
        {
            AtomicFile.Write(cached, onnx);
            AtomicFile.Write(check, System.Text.Encoding.ASCII.GetBytes(Hash(onnx)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only or full cache only costs the conversion on the next start; the user hears why once.
            warn?.Invoke($"The converted {Path.GetFileName(tflitePath)} cannot be kept in {Path.GetDirectoryName(cached)} "
                + $"({(AtomicFile.IsDiskFull(e) ? "the disk is full" : e.Message.TrimEnd('.'))}); it is converted again at the next start");
        }
        return onnx;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The conversion below is used all the same; it replaces the file if it can.
        }
    }

    private static string Hash(byte[] bytes) => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes));
}
