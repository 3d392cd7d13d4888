/*
 * Checks how the factory picks a tracking library: a native one from an explicit path or the
 * application folder, otherwise the in-process one built around the engine delegate. The tests
 * place a missing, damaged or managed file where the native library is expected and compare the
 * complete log, so both the reason for a fallback and the order of the messages are fixed.
 */
using Tavitrack.Engines;

namespace Tavitrack.Tests.Library;

public sealed class LibraryFactoryTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so a file planted by one test can't
    /// be found by another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("tavitrack-factory-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Without_a_native_library_the_in_process_one_is_chosen()
    {
        var logs = new List<string>();
        // The empty folder is passed in so that the search doesn't depend on what lies beside the
        // test binaries.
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
        // The file exists under the searched name but can't be loaded. That must be logged and
        // survived, even though nobody asked for this file by path.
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
    public void A_managed_assembly_under_the_native_name_is_passed_over_silently_but_named_when_asked_for()
    {
        // As a case-insensitive file system would show our own Tavitrack.dll under the native library's name.
        var file = Path.Combine(_folder, NativeTaviTrackLibrary.PlatformFileName);
        File.Copy(typeof(TaviTrackLibraryFactory).Assembly.Location, file);
        // Two lists because the same file is treated differently: found by the search it is
        // skipped without a word, given as a path it is reported.
        var quiet = new List<string>();
        var asked = new List<string>();

        using (TaviTrackLibraryFactory.Create(null, () => new NoHandEngine(), quiet.Add, applicationFolder: _folder))
        using (TaviTrackLibraryFactory.Create(file, () => new NoHandEngine(), asked.Add, applicationFolder: _folder))
        {
        }

        Assert.Equal(["Tracking library: in-process, engine NoHand"], quiet);
        Assert.Equal(
            [$"Could not use the tracking library: '{file}' is a .NET assembly, not a native library. Using the in-process library.",
             "Tracking library: in-process, engine NoHand"],
            asked);
    }

    [Fact]
    public void Engine_that_cannot_start_becomes_the_no_hand_engine()
    {
        var logs = new List<string>();
        // The delegate itself throws. The factory must still return a usable library, here with
        // the no-hand engine, and log the exception's message before the usual line.
        using var lib = TaviTrackLibraryFactory.Create(null, () => throw new FileNotFoundException("hand model not found"), logs.Add, applicationFolder: _folder);
        Assert.Equal("NoHand", ((InProcessTaviTrackLibrary)lib).Engine.Name);
        Assert.Equal(
            ["Tracking engine could not start, reporting no hand: hand model not found", "Tracking library: in-process, engine NoHand"],
            logs);
    }
}
