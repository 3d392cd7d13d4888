/*
 * Checks how the factory chooses between a native tracking library and the in-process one, and
 * what it logs on the way. The tests point it at an empty temporary folder, a missing path, a
 * damaged file or an engine that throws, and expect a working in-process library in each case. A
 * fallback logs its reason first and the final choice last.
 */
using Tavitrack.Engines;

namespace Tavitrack.Tests.Library;

public sealed class LibraryFactoryTests : IDisposable
{
    /// <summary>
    /// A fresh folder for each test instance, passed as the application folder so that a real
    /// library elsewhere cannot affect the choice.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("tavitrack-factory-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Without_a_native_library_the_in_process_one_is_chosen()
    {
        var logs = new List<string>();
        using var lib = TaviTrackLibraryFactory.Create(null, () => new NoHandEngine(), logs.Add, applicationFolder: _folder);
        Assert.IsType<InProcessTaviTrackLibrary>(lib);
        Assert.Equal(["Tracking library: in-process, engine NoHand"], logs);
    }

    [Fact]
    public void Missing_explicit_library_falls_back_with_the_reason()
    {
        var missing = Path.Combine(_folder, "nope.so");
        var logs = new List<string>();
        using var lib = TaviTrackLibraryFactory.Create(missing, () => new NoHandEngine(), logs.Add, applicationFolder: _folder);
        Assert.IsType<InProcessTaviTrackLibrary>(lib);
        Assert.Equal(
            [$"Could not use the tracking library: '{missing}' does not exist. Using the in-process library.",
             "Tracking library: in-process, engine NoHand"],
            logs);
    }

    [Fact]
    public void Damaged_library_in_the_application_folder_falls_back_with_the_reason()
    {
        var file = Path.Combine(_folder, NativeTaviTrackLibrary.PlatformFileName);
        // The file has the expected platform name, so it is found and the failure comes from
        // loading it, not from a missing file.
        File.WriteAllText(file, "not a library");
        var logs = new List<string>();
        using var lib = TaviTrackLibraryFactory.Create(null, () => new NoHandEngine(), logs.Add, applicationFolder: _folder);
        Assert.IsType<InProcessTaviTrackLibrary>(lib);
        Assert.Equal(
            [$"Could not use the tracking library: '{file}' could not be loaded (not a library for this system, or a dependency is missing). Using the in-process library.",
             "Tracking library: in-process, engine NoHand"],
            logs);
    }

    [Fact]
    public void Engine_that_cannot_start_becomes_the_no_hand_engine()
    {
        var logs = new List<string>();
        // The exception is raised when the factory calls the delegate, so the factory itself has
        // to catch it and put in the no-hand engine.
        using var lib = TaviTrackLibraryFactory.Create(null, () => throw new FileNotFoundException("hand model not found"), logs.Add, applicationFolder: _folder);
        Assert.Equal("NoHand", ((InProcessTaviTrackLibrary)lib).Engine.Name);
        // The engine failure is logged before the choice, and the choice names the replacement
        // engine.
        Assert.Equal(
            ["Tracking engine could not start, reporting no hand: hand model not found", "Tracking library: in-process, engine NoHand"],
            logs);
    }
}
