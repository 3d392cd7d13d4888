using System.Globalization;
using BenchmarkDotNet.Analysers;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Exporters;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Validators;

namespace Bench.Support;

/// <summary>
/// CPU time per operation beside the wall time: the benchmark process's user and system time over the measured
/// iterations, with that of the children it has waited for (ffmpeg, a whole app run), divided by the operations.
/// Worker threads that spin or sleep show here, where wall time hides them.
/// </summary>
public sealed class CpuTimeDiagnoser : IDiagnoser
{
    private readonly Dictionary<BenchmarkCase, double> _start = [];
    private readonly Dictionary<BenchmarkCase, double> _cpuSeconds = [];

    public IEnumerable<string> Ids => ["CpuTime"];

    public IEnumerable<IExporter> Exporters => [];

    public IEnumerable<IAnalyser> Analysers => [];

    public RunMode GetRunMode(BenchmarkCase benchmarkCase) => RunMode.NoOverhead;

    // Blocking, so the reading is taken while the benchmark waits just before and after the measured iterations.
    public bool RequiresBlockingAcknowledgments(BenchmarkCase benchmarkCase) => true;

    public void Handle(HostSignal signal, DiagnoserActionParameters parameters)
    {
        if (signal == HostSignal.BeforeActualRun)
        {
            _start[parameters.BenchmarkCase] = CpuSeconds(parameters.Process.Id);
        }
        else if (signal == HostSignal.AfterActualRun && _start.TryGetValue(parameters.BenchmarkCase, out var start))
        {
            _cpuSeconds[parameters.BenchmarkCase] = CpuSeconds(parameters.Process.Id) - start;
        }
    }

    public IEnumerable<Metric> ProcessResults(DiagnoserResults results)
    {
        // The operations of the measured iterations alone (the total also counts the warm-up's).
        var operations = results.Measurements
            .Where(m => m.IterationMode == IterationMode.Workload && m.IterationStage == IterationStage.Actual)
            .Sum(m => m.Operations);
        if (_cpuSeconds.TryGetValue(results.BenchmarkCase, out var seconds) && operations > 0)
        {
            yield return new Metric(CpuPerOperation.Instance, seconds * 1e9 / operations);
        }
    }

    public void DisplayResults(ILogger logger)
    {
    }

    public IEnumerable<ValidationError> Validate(ValidationParameters validationParameters) =>
        OperatingSystem.IsLinux() ? [] : [new ValidationError(false, "CPU time is read from /proc, so only on Linux")];

    /// <summary>utime + stime + cutime + cstime of /proc/PID/stat, in seconds.</summary>
    internal static double CpuSeconds(int pid)
    {
        if (!OperatingSystem.IsLinux())
        {
            return double.NaN;
        }

        var stat = File.ReadAllText($"/proc/{pid}/stat");
        // The command name in parentheses may hold spaces; the fields after it are plain numbers.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        long ticks = 0;
        for (var i = 11; i <= 14; i++)
        {
            ticks += long.Parse(fields[i], CultureInfo.InvariantCulture);
        }

        return ticks / (double)ClockTicksPerSecond;
    }

    // sysconf(_SC_CLK_TCK) is 100 on every Linux this runs on.
    private const int ClockTicksPerSecond = 100;

    private sealed class CpuPerOperation : IMetricDescriptor
    {
        public static readonly CpuPerOperation Instance = new();

        public string Id => "CpuTime";

        public string DisplayName => "CPU/op";

        public string Legend => "CPU time (user + system, all threads and waited-for children) per operation";

        public string NumberFormat => "N3";

        public UnitType UnitType => UnitType.Time;

        public string Unit => "ns";

        public bool TheGreaterTheBetter => false;

        public int PriorityInCategory => 0;

        public bool GetIsAvailable(Metric metric) => true;
    }
}

/// <summary>Adds <see cref="CpuTimeDiagnoser"/> to a benchmark class.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class CpuTimeDiagnoserAttribute : Attribute, IConfigSource
{
    public IConfig Config { get; } = ManualConfig.CreateEmpty().AddDiagnoser(new CpuTimeDiagnoser());
}
