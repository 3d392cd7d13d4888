using Engine.Ui;

/// <summary>
/// A live plot beside the statistics numbers: the last five seconds of the frame rate and of the library's
/// processing time, one column every eighth of a second, so a trend reads at a glance. The frame rate counts the
/// app's frames over its own clock (the number beside it does the same); the processing time is the measured
/// duration of each library call. Each plot's full height is the first round step at or above its largest column
/// (at least 60 fps and 10 ms), written at its right end.
/// </summary>
public sealed class ProcessingPlot : Component
{
    public const int Columns = 40;
    public const float BucketSeconds = 0.125f;
    private static readonly float[] FpsSteps = [60f, 120f, 240f, 480f, 960f];
    private static readonly string[] FpsStepTexts = ["60", "120", "240", "480", "960"];
    private static readonly float[] MillisecondSteps = [10f, 20f, 50f, 100f, 200f, 500f, 1000f, 2000f, 5000f];
    private static readonly string[] MillisecondStepTexts = ["10 ms", "20 ms", "50 ms", "100 ms", "200 ms", "500 ms", "1 s", "2 s", "5 s"];

    /// <summary>The bars, oldest first: their height shows the value; set in the scene.</summary>
    public RectTransform[] fpsBars = [];
    public RectTransform[] processingBars = [];
    public float barHeight = 20f;

    /// <summary>What full height means on each plot.</summary>
    public UiText? fpsScale;
    public UiText? processingScale;

    private readonly PlotSeries _fps = new(Columns);
    private readonly PlotSeries _processing = new(Columns);
    private float _bucketTime;
    private int _bucketFrames;
    private bool _subscribed;

    public PlotSeries Fps => _fps;

    public PlotSeries Processing => _processing;

    public override void OnEnable()
    {
        if (!_subscribed)
        {
            TaviTrackManager.OnTaviTrackFrameProcessed += Sample;
            _subscribed = true;
        }
    }

    public override void OnDisable() => Unsubscribe();

    public override void OnDestroy() => Unsubscribe();

    public override void Update()
    {
        _bucketTime += Time.DeltaTime;
        _bucketFrames++;
        if (_bucketTime < BucketSeconds)
        {
            return;
        }

        _fps.Push(_bucketFrames / _bucketTime);
        _processing.Close();
        _bucketTime = 0f;
        _bucketFrames = 0;
        Draw(_fps, fpsBars, FpsSteps, FpsStepTexts, fpsScale);
        Draw(_processing, processingBars, MillisecondSteps, MillisecondStepTexts, processingScale);
    }

    private void Sample()
    {
        if (TaviTrackManager.Instance is { } manager && manager.IsLiveIn(Scene))
        {
            _processing.Add(manager.LastCallMilliseconds);
        }
    }

    /// <summary>The first step at or above <paramref name="max"/>, or the last step.</summary>
    public static int ScaleStep(float max, float[] steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var i = 0;
        while (i < steps.Length - 1 && steps[i] < max)
        {
            i++;
        }

        return i;
    }

    private void Draw(PlotSeries series, RectTransform[] bars, float[] steps, string[] texts, UiText? scaleText)
    {
        var step = ScaleStep(series.Max, steps);
        var scale = steps[step];
        if (scaleText is not null)
        {
            scaleText.Text = texts[step];
        }

        // The newest column sits at the right end; a plot still filling grows in from the right.
        var offset = bars.Length - series.Count;
        for (var i = 0; i < bars.Length; i++)
        {
            var value = i < offset ? 0f : series[i - offset];
            var size = bars[i].SizeDelta;
            bars[i].SizeDelta = size with { Y = Math.Max(1f, barHeight * Math.Clamp(value / scale, 0f, 1f)) };
        }
    }

    private void Unsubscribe()
    {
        if (_subscribed)
        {
            TaviTrackManager.OnTaviTrackFrameProcessed -= Sample;
            _subscribed = false;
        }
    }
}
