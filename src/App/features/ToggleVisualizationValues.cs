/// <summary>The press operation of the background icon.</summary>
public sealed class ToggleVisualizationValues : Component
{
    public TaviVisualization? _taviVisualization;

    public override void Start() => _taviVisualization ??= GetComponent<TaviVisualization>();

    public void ToggleShowBackgroundLayer()
    {
        // Searches again if Start has not run or found nothing; with no visualization the press
        // has no effect and the next one retries.
        _taviVisualization ??= IsAttached ? GetComponent<TaviVisualization>() : null;
        if (_taviVisualization is not null)
        {
            _taviVisualization.ShowBackgroundLayer = !_taviVisualization.ShowBackgroundLayer;
        }
    }
}
