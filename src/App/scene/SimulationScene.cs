using Os;
using Tavitrack.Simulated;

/// <summary>The simulated hand in the scene: the driver that moves it, by the built-in demo or a timeline file.</summary>
public static class SimulationScene
{
    public const string DriverObjectName = "SimulatedHand";

    /// <param name="timelinePath">A timeline to play instead of the built-in demo; a damaged one is refused.</param>
    public static SimulatedHandDriver Build(Scene scene, SimulatedHand hand, string? timelinePath = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return Build(scene, hand, timelinePath is null ? null : LoadTimeline(timelinePath, scene.Log));
    }

    /// <param name="timeline">the timeline to play, already loaded; null plays the built-in demo</param>
    public static SimulatedHandDriver Build(Scene scene, SimulatedHand hand, HandTimeline? timeline)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(hand);
        return scene.CreateObject(DriverObjectName).AddComponent(new SimulatedHandDriver(hand, timeline));
    }

    /// <summary>Far above any timeline a person writes; a larger file, or a device such as /dev/zero, is refused unread.</summary>
    public const int MaxTimelineBytes = 16 * BoundedFile.Megabyte;

    /// <summary>The timeline in the file, or null (the built-in demo) with one line saying why it was refused.</summary>
    public static HandTimeline? LoadTimeline(string path, ILog log)
    {
        string text;
        try
        {
            if (BoundedFile.Read(path, MaxTimelineBytes) is not { } bytes)
            {
                log.Warning("Timeline {0} refused, it is larger than {1}; playing the built-in demo", path, BoundedFile.Describe(MaxTimelineBytes));
                return null;
            }

            using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            text = reader.ReadToEnd();
        }
        catch (NotRegularFileException e)
        {
            log.Warning("Timeline {0} refused, it is {1}, not a regular file; playing the built-in demo", path, PathKinds.Describe(e.Kind));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log.Warning("Timeline {0} cannot be read ({1}); playing the built-in demo", path, e.Message);
            return null;
        }

        if (HandTimeline.TryParse(text, out var timeline, out var error))
        {
            log.Info("Simulated hand: playing the timeline {0}", path);
            return timeline;
        }

        log.Warning("Timeline {0} refused, {1}; playing the built-in demo", path, error);
        return null;
    }
}
