using TaviTrack.TermsAndServices;

/// <summary>
/// Keeps the engine notice true as things change after start: a camera that falls back to the next one, and the
/// hand models that arrive in the background (fetched only once the privacy notice is approved, and swapped in
/// here, on the main thread, between library calls). Runs before the notice starts, so its first sentence already
/// names the camera that really plays.
/// </summary>
internal sealed class TrackingStatus : Component
{
    public const string ObjectName = "TrackingStatus";

    private readonly TrackingNotice _sentence;
    private readonly ModelFetch? _fetch;
    private bool _approved;

    public TrackingStatus(TrackingNotice sentence, ModelFetch? fetch)
    {
        ArgumentNullException.ThrowIfNull(sentence);
        _sentence = sentence;
        _fetch = fetch;
    }

    public EngineNotice? notice;

    public override void Start()
    {
        Follow();
        if (notice is not null)
        {
            notice.text = _sentence.Text;
            notice.hold = _sentence.Holds;
        }
    }

    public override void Update()
    {
        var change = Follow();
        if (notice is null || change == TrackingNotice.Change.None)
        {
            return;
        }

        // Progress only rewrites the line; news is logged and shown afresh.
        if (change == TrackingNotice.Change.Progress)
        {
            notice.Refresh(_sentence.Text);
        }
        else
        {
            notice.Show(_sentence.Text, _sentence.Holds);
        }
    }

    private TrackingNotice.Change Follow() => _sentence.Update(fetchMoved: _fetch?.Update(Approved()) ?? false);

    private bool Approved() => _approved = _approved || Services.Settings.GetInt(PrivacyPolicyDisclaimair.PolicyKey) == (int)AccessState.Granted;
}
