using Engine;
using Engine.Ui;

namespace TaviTrack.HowToUse;

/// <summary>A desktop has no motor: each vibration shows as a short glow around the edge of the window.</summary>
public sealed class VibrationPulse : Component
{
    public UiImage[] edges = [];
    public float pulseSeconds = 0.25f;
    public ColorF color = new(0.35f, 0.95f, 0.6f, 0.9f);

    private int _seen;
    private double _until = double.NegativeInfinity;

    public bool IsShowing { get; private set; }

    /// <summary>Vibrations so far, from whichever device service counts them.</summary>
    public static int CountOf(IDeviceServices device) => device switch
    {
        DesktopDeviceServices desktop => desktop.Vibrations,
        FakeDeviceServices fake => fake.Vibrations,
        _ => 0,
    };

    public override void Start()
    {
        _seen = CountOf(Services.Device);
        Show(0f);
    }

    public override void Update()
    {
        var count = CountOf(Services.Device);
        if (count != _seen)
        {
            _seen = count;
            _until = Time.TimeSinceStart + pulseSeconds;
        }

        var left = (float)(_until - Time.TimeSinceStart);
        Show(left > 0f ? left / pulseSeconds : 0f);
    }

    private void Show(float strength)
    {
        IsShowing = strength > 0f;
        foreach (var edge in edges)
        {
            edge.Enabled = IsShowing;
            edge.Color = color.WithAlpha(color.A * strength);
        }
    }
}
