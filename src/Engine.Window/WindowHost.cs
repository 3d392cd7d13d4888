using Engine.Hosting;

namespace Engine.Window;

/// <summary>The host with a real window; input comes from the window and time from the system clock.</summary>
public sealed class WindowHost : GameHost
{
    /// <summary>Opens the window; throws <see cref="WindowUnavailableException"/> with a one-line message when it cannot.</summary>
    public WindowHost(HostOptions options, EngineServices services)
        : base(options, services.With(input: new RaylibInput(services.Log)), new RaylibBackend(options, services.Log, services.Device))
    {
    }

    /// <summary>
    /// Gives the window a new size (e.g. the camera's aspect ratio, so a portrait video opens a portrait window);
    /// it is shrunk evenly when the monitor is smaller. The screen size follows on the next frame.
    /// </summary>
    public void ResizeWindow(int width, int height) => ((RaylibBackend)Backend).Resize(Math.Max(1, width), Math.Max(1, height));
}
