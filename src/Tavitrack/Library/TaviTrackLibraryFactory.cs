using Tavitrack.Engines;

namespace Tavitrack.Library;

/// <summary>
/// Picks the library: the native one at an explicit path or in the application's folder, else our in-process one.
/// The working directory is never searched, so a stray file there cannot take over the process.
/// </summary>
public static class TaviTrackLibraryFactory
{
    /// <param name="libraryPath">An explicit native library (the --library option), or null to look in the application's folder.</param>
    /// <param name="engine">Makes the in-process engine; called only when no native library is used.</param>
    /// <param name="log">Receives one line saying which library was chosen, and why a native one was not.</param>
    /// <param name="applicationFolder">Where to look for the native library; defaults to AppContext.BaseDirectory.</param>
    /// <param name="warn">Receives the lines about what failed; without it they go to <paramref name="log"/>.</param>
    public static ITaviTrackLibrary Create(
        string? libraryPath,
        Func<ITrackingEngine> engine,
        Action<string>? log = null,
        string? applicationFolder = null,
        Action<string>? warn = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        warn ??= log;
        if (!string.IsNullOrWhiteSpace(libraryPath))
        {
            if (NativeTaviTrackLibrary.TryLoad(libraryPath, out var chosen, out var error))
            {
                return Chosen(chosen!, log);
            }

            warn?.Invoke($"Could not use the tracking library: {error}. Using the in-process library.");
        }
        else
        {
            var inAppFolder = Path.Combine(applicationFolder ?? AppContext.BaseDirectory, NativeTaviTrackLibrary.PlatformFileName);
            // One of our own assemblies under that name is not a native library that failed, so nothing is said.
            if (File.Exists(inAppFolder) && !NativeTaviTrackLibrary.IsManagedAssembly(inAppFolder))
            {
                if (NativeTaviTrackLibrary.TryLoad(inAppFolder, out var found, out var error))
                {
                    return Chosen(found!, log);
                }

                warn?.Invoke($"Could not use the tracking library: {error}. Using the in-process library.");
            }
        }

        return Chosen(new InProcessTaviTrackLibrary(StartEngine(engine, warn), warn), log);
    }

    // An engine that cannot start must not take the application down: it becomes the no-hand engine.
    private static ITrackingEngine StartEngine(Func<ITrackingEngine> engine, Action<string>? warn)
    {
        try
        {
            return engine();
        }
        catch (Exception e)
        {
            warn?.Invoke($"Tracking engine could not start, reporting no hand: {e.Message}");
            return new NoHandEngine();
        }
    }

    private static ITaviTrackLibrary Chosen(ITaviTrackLibrary library, Action<string>? log)
    {
        log?.Invoke("Tracking library: " + library.Name);
        return library;
    }
}
