using App.Startup;
using TaviTrack.TermsAndServices;

/// <summary>
/// Keeps the engine notice true as things change after start: a camera that falls back to the next one, and the
/// hand models that arrive in the background (fetched only once the privacy notice is approved). Runs before the
/// notice starts, so its first sentence already names the camera that really plays.
/// </summary>
internal sealed class TrackingStatus : Component
{
    public const string ObjectName = "TrackingStatus";

    private readonly TrackingSetup _tracking;
    private bool _approved;

    public TrackingStatus(TrackingSetup tracking) => _tracking = tracking;

    public EngineNotice? notice;

    public override void Start()
    {
        _tracking.Update(Approved());
        if (notice is not null)
        {
            notice.text = _tracking.Notice;
            notice.hold = _tracking.NoticeHolds;
        }
    }

    public override void Update()
    {
        var change = _tracking.Update(Approved());
        if (notice is null || change == TrackingSetup.NoticeChange.None)
        {
            return;
        }

        // Progress only rewrites the line; news is logged and shown afresh.
        if (change == TrackingSetup.NoticeChange.Progress)
        {
            notice.Refresh(_tracking.Notice);
        }
        else
        {
            notice.Show(_tracking.Notice, _tracking.NoticeHolds);
        }
    }

    private bool Approved() => _approved = _approved || Services.Settings.GetInt(PrivacyPolicyDisclaimair.PolicyKey) == (int)AccessState.Granted;
}
