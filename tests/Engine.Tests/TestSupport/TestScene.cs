/*
 * Bundles a scene with the manual clock and in-memory log handed to its services, so a test
 * controls time and can read what the engine logged.
 */
namespace Engine.Tests.TestSupport;

/// <summary>A scene on fakes with a clock stepped by a fixed frame time.</summary>
internal sealed class TestScene
{
    public TestScene(double frameSeconds = 1.0 / 60.0)
    {
        FrameSeconds = frameSeconds;
        Clock = new ManualClock();
        Log = new MemoryLog();
        Services = EngineServices.CreateFakes(Clock, Log);
        Scene = new Scene(Services);
    }

    /// <summary>
    /// Can be changed between calls to Frames; the new length applies from the next frame.
    /// </summary>
    public double FrameSeconds { get; set; }

    public ManualClock Clock { get; }

    public MemoryLog Log { get; }

    public EngineServices Services { get; }

    public Scene Scene { get; }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            // Time moves before the step, so each step sees exactly one frame length as elapsed.
            Clock.Advance(FrameSeconds);
            Scene.Step();
        }
    }
}
