namespace Engine.Hosting;

/// <summary>
/// Runs the very same frames as the window without one. With a <see cref="ManualClock"/> every frame lasts
/// exactly <see cref="HostOptions.FrameSeconds"/>, so a run is the same every time.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    /// <summary>Without services it runs on fakes: a manual clock, a memory log and settings, no cameras.</summary>
    public HeadlessHost(HostOptions? options = null, EngineServices? services = null, IScreenshotRenderer? screenshotRenderer = null)
        : base(Checked(options), services ?? EngineServices.CreateFakes(), new HeadlessBackend(Checked(options).Width, Checked(options).Height, screenshotRenderer))
    {
    }

    private static HostOptions Checked(HostOptions? options)
    {
        options ??= new HostOptions();
        if (options.FrameSeconds <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(options), "A headless frame must last longer than zero seconds.");
        }

        return options;
    }

    public HeadlessBackend Headless => (HeadlessBackend)Backend;

    public IScreenshotRenderer? ScreenshotRenderer
    {
        get => Headless.ScreenshotRenderer;
        set => Headless.ScreenshotRenderer = value;
    }
}
