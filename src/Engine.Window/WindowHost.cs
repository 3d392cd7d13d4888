using Engine.Hosting;

namespace Engine.Window;

/// <summary>The host with a real window; input comes from the window and time from the system clock.</summary>
public sealed class WindowHost : GameHost
{
    /// <summary>Opens the window; throws <see cref="WindowUnavailableException"/> with a one-line message when it cannot.</summary>
    /// <param name="cannotOpen">
    /// Told when the window library fails in the middle of opening, where no exception can be thrown; it must end
    /// the process, or the library crashes it. By default the reason goes to standard error and the exit code is 1.
    /// </param>
    public WindowHost(HostOptions options, EngineServices services, Action<WindowUnavailableException>? cannotOpen = null)
        : base(options, services.With(input: new RaylibInput(services.Log)), new RaylibBackend(options, services.Log, services.Device, cannotOpen))
    {
    }
}
