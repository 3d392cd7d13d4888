using Engine.Hosting;

namespace Engine.Window;

/// <summary>The host with a real window; input comes from the window and time from the system clock.</summary>
public sealed class WindowHost : GameHost
{
    /// <summary>Opens the window; throws <see cref="WindowUnavailableException"/> with a one-line message when it cannot.</summary>
    public WindowHost(HostOptions options, EngineServices services)
        : base(options, services.With(input: new RaylibInput()), new RaylibBackend(options, services.Log, services.Device))
    {
    }
}
