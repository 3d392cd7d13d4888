namespace Engine.Hosting;

public sealed record HostOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>Stop after this many frames; null runs until the window closes.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Written after the last frame when set.</summary>
    public string? ScreenshotPath { get; init; }

    public string Title { get; init; } = "Tavitrack demo";

    /// <summary>Headless runs advance a manual clock by this much per frame, so runs are reproducible.</summary>
    public double FrameSeconds { get; init; } = 1.0 / 60.0;
}
