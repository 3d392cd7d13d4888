using Engine.Ui;

/// <summary>Keeps the statistics panel's frame-rate and processing-time labels current.</summary>
public class TaviTrackUIManagment : Component
{
    public UiText? FPSValueText;
    public UiText? processingTimeValueText;

    // Both values change once a second; caching the texts keeps the per-frame refresh free of allocations.
    private int _shownFps = int.MinValue;
    private int _shownProcessingTime = int.MinValue;
    private string _fpsText = string.Empty;
    private string _processingText = string.Empty;

    public override void Awake() => TaviTrackManager.OnTaviTrackFrameProcessed += DisplayInformationAfterTaviTrackProcessFrame;

    public override void OnDestroy() => TaviTrackManager.OnTaviTrackFrameProcessed -= DisplayInformationAfterTaviTrackProcessFrame;

    public void DisplayInformationAfterTaviTrackProcessFrame()
    {
        var manager = TaviTrackManager.Instance;
        if (manager is null || !manager.IsLiveIn(Scene))
        {
            return;
        }

        if (manager.Fps != _shownFps)
        {
            _shownFps = manager.Fps;
            _fpsText = _shownFps.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (manager.Processing_time != _shownProcessingTime)
        {
            _shownProcessingTime = manager.Processing_time;
            _processingText = _shownProcessingTime.ToString(System.Globalization.CultureInfo.InvariantCulture) + " ms";
        }

        if (FPSValueText is not null)
        {
            FPSValueText.Text = _fpsText;
        }

        if (processingTimeValueText is not null)
        {
            processingTimeValueText.Text = _processingText;
        }
    }

    /// <summary>Shows a hidden element or hides a shown one; bound to a button in the scene.</summary>
    public void ToggleUIElement(SceneObject element)
    {
        ArgumentNullException.ThrowIfNull(element);
        element.SetActive(!element.ActiveInHierarchy);
    }
}
