using System.Collections.Concurrent;
using System.Globalization;
using App.Cli;
using Tavitrack.Engines;
using Tavitrack.Vision.Models;
using Tavitrack.Vision.Pipeline;

/// <summary>Makes the fetcher that brings the hand models; tests point npm at a registry of their own.</summary>
internal delegate IPackageFetcher FetcherFactory(Action<long> received, CancellationToken cancel);

/// <summary>
/// Brings the hand models on a thread of its own while the app runs with no hand: waits for the user's approval of
/// the privacy notice (nothing leaves the machine before it), fetches with progress, loads the models, and hands the
/// engine over on the main thread. The fetcher gives up when nothing arrives for a while.
/// </summary>
internal sealed class ModelFetch : IDisposable
{
    public enum Stage
    {
        WaitingForApproval,
        Fetching,
        Loading,
        Ready,
        Failed,
    }

    private const long LoggedStep = 1_000_000;

    private readonly string _folder;
    private readonly ILog _log;
    private readonly Func<double> _clock;
    private readonly FetcherFactory _fetcher;
    private readonly int? _threads;
    private readonly ModelPrecision? _precision;
    private readonly CancellationTokenSource _cancel = new();
    private readonly ConcurrentQueue<(bool Warning, string Text)> _lines = new();
    private Thread? _thread;
    private long _received;
    private long _shownTenths = -1;
    private long _loggedSteps;
    private volatile bool _loading;
    private volatile VisionEngine? _ready;
    private volatile string? _failure;

    /// <param name="threads">threads one model run may use; null is the engine's default</param>
    /// <param name="precision">the landmark models' graphs; null is the engine's default</param>
    public ModelFetch(string folder, ILog log, Func<double> clock, FetcherFactory? fetcher = null, int? threads = null,
        ModelPrecision? precision = null)
    {
        _folder = folder;
        _threads = threads;
        _precision = precision;
        _log = log;
        _clock = clock;
        _fetcher = fetcher ?? ((received, cancel) => Npm(received, cancel));
    }

    /// <summary>Reports no hand until the models are loaded, then tracks.</summary>
    public SwappableEngine Engine { get; } = new("Vision (waiting for the hand models)");

    public Stage Now { get; private set; } = Stage.WaitingForApproval;

    /// <summary>Bytes received so far, for the progress line.</summary>
    public long Received => Interlocked.Read(ref _received);

    /// <summary>Why real tracking could not start; set once the stage is <see cref="Stage.Failed"/>.</summary>
    public string? Failure { get; private set; }

    /// <summary>
    /// Main thread, once a frame: starts the fetch once <paramref name="approved"/>, logs what the fetch said, and
    /// swaps the engine in when the models are ready. True when the stage or the shown progress changed.
    /// </summary>
    public bool Update(bool approved)
    {
        while (_lines.TryDequeue(out var line))
        {
            if (line.Warning)
            {
                _log.Warning(line.Text);
            }
            else
            {
                _log.Info(line.Text);
            }
        }

        switch (Now)
        {
            case Stage.WaitingForApproval when approved:
                Start();
                return true;
            case Stage.Fetching or Stage.Loading:
                return Follow();
            default:
                return false;
        }
    }

    private void Start()
    {
        Now = Stage.Fetching;
        _log.Info("Fetching the hand models ({0}) into {1}", ModelCatalogue.PackageSpec, _folder);
        _thread = new Thread(Run) { IsBackground = true, Name = "hand model fetch" };
        _thread.Start();
    }

    private bool Follow()
    {
        // One line for each megabyte, or for the last of several that came within one frame.
        var received = Received;
        if (received / LoggedStep > _loggedSteps)
        {
            _loggedSteps = received / LoggedStep;
            _log.Info("Fetching the hand models: {0} received", Megabytes(_loggedSteps * LoggedStep));
        }

        if (_ready is { } engine)
        {
            _ready = null;
            Engine.Swap(engine);
            Now = Stage.Ready;
            _log.Info("The hand models arrived: real tracking starts");
            return true;
        }

        if (_failure is { } failure)
        {
            Failure = failure;
            Now = Stage.Failed;
            _log.Warning("Real tracking could not start ({0}); reporting no hand. --simulate shows the simulated hand", failure);
            return true;
        }

        if (_loading && Now == Stage.Fetching)
        {
            Now = Stage.Loading;
            return true;
        }

        var tenths = received / 100_000;
        if (tenths == _shownTenths)
        {
            return false;
        }

        _shownTenths = tenths;
        return true;
    }

    /// <summary>
    /// Real tracking: at once when the models are at hand; else no hand now, and <paramref name="fetch"/> brings the
    /// models in the background and swaps real tracking in when they arrive.
    /// </summary>
    /// <exception cref="InvalidOperationException">the models at hand cannot be loaded; the message says why</exception>
    public static ITrackingEngine StartVision(AppConfig config, ILog log, IClock clock, FetcherFactory? fetcher, out ModelFetch? fetch)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(clock);
        fetch = null;
        if (ModelStore.TryLocate(config.ModelFolder) is not { } models)
        {
            fetch = new ModelFetch(config.ModelFolder, log, () => clock.Seconds, fetcher, config.Threads, config.Precision);
            return fetch.Engine;
        }

        return Load(models, () => clock.Seconds, line => log.Warning(line), config.Threads, config.Precision, out var reason)
            ?? throw new InvalidOperationException(reason);
    }

    // The engine's own lines (a frame that failed) are warnings, whether its models were at hand or came by the fetch.
    // The models were checked just before, by the caller.
    private static VisionEngine? Load(ModelPaths models, Func<double> clock, Action<string> warn, int? threads, ModelPrecision? precision,
        out string reason) =>
        VisionEngine.TryCreate(out reason, models, clock: clock, log: warn, threads: threads, precision: precision);

    /// <summary>npm as found on PATH (never the working folder), for fetching the hand models.</summary>
    /// <param name="received">bytes received so far, while npm runs</param>
    /// <param name="cancel">stops npm (the app is closing)</param>
    public static NpmPackageFetcher Npm(Action<long>? received = null, CancellationToken cancel = default) =>
        new(global::Engine.Devices.ProgramPath.Find(NpmPackageFetcher.ProgramName), received: received, cancel: cancel,
            install: global::Os.DesktopSystem.Current.NodeAdvice);

    public static string Megabytes(long bytes) =>
        (bytes / 1_000_000.0).ToString("0.0", CultureInfo.InvariantCulture) + " MB";

    // The fetch thread: nothing here touches the scene; results go to the main thread through the fields above.
    private void Run()
    {
        try
        {
            string? fetchError = null;
            var fetcher = new Remembering(_fetcher(bytes => Interlocked.Exchange(ref _received, bytes), _cancel.Token), e => fetchError = e);
            var fetched = ModelStore.EnsureModels(_folder, line => _lines.Enqueue((false, line)), fetcher, AppPaths.FetchCommand);
            if (_cancel.IsCancellationRequested)
            {
                return;
            }

            if (!fetched.Ok)
            {
                _failure = fetchError is null ? fetched.Error : $"the hand models could not be fetched: {fetchError}; `{AppPaths.FetchCommand}` tries again";
                return;
            }

            _loading = true;
            var engine = Load(fetched.Paths!, _clock, line => _lines.Enqueue((true, line)), _threads, _precision, out var reason);
            if (_cancel.IsCancellationRequested)
            {
                engine?.Dispose();
                return;
            }

            if (engine is null)
            {
                _failure = reason;
            }
            else
            {
                _ready = engine;
            }
        }
        catch (Exception e)
        {
            // Whatever went wrong, the app goes on with no hand and says why.
            _failure = e.Message;
        }
    }

    /// <summary>Blocks until the fetch thread has finished; for tests, never the frame loop.</summary>
    public bool WaitForResult(TimeSpan timeout) => _thread?.Join(timeout) ?? false;

    public void Dispose()
    {
        _cancel.Cancel();
        _thread?.Join(TimeSpan.FromSeconds(10));
        _ready?.Dispose();
        _ready = null;
        _cancel.Dispose();
    }

    // Keeps the fetcher's own reason, which says more to a user than the store's summary of it.
    private sealed class Remembering(IPackageFetcher inner, Action<string> failed) : IPackageFetcher
    {
        public string Fetch(string workFolder, string packageSpec)
        {
            try
            {
                return inner.Fetch(workFolder, packageSpec);
            }
            catch (Exception e)
            {
                failed(e.Message);
                throw;
            }
        }
    }
}
