using TaviTrack.TermsAndServices;

/// <summary>
/// Keeps the engine notice true as things change after start: another camera and the engine that follows it, a
/// camera that falls back to the next one, and the hand models that arrive in the background (fetched only once the
/// privacy notice is approved, and swapped in here, on the main thread, between library calls). Runs before the
/// notice starts, so its first sentence already names the camera that really plays and the engine on it.
/// </summary>
internal sealed class TrackingStatus : Component
{
    public const string ObjectName = "TrackingStatus";

    private readonly TrackingNotice _sentence;
    private readonly EngineChoice _choice;
    private bool _approved;

    public TrackingStatus(TrackingNotice sentence, EngineChoice choice)
    {
        ArgumentNullException.ThrowIfNull(sentence);
        ArgumentNullException.ThrowIfNull(choice);
        _sentence = sentence;
        _choice = choice;
    }

    public EngineNotice? notice;

    /// <summary>Follows the camera in use; set in the scene.</summary>
    public EngineFollower? follower;

    public override void Start()
    {
        // A camera that could not start at all stood down while the camera input started: the engine follows it now.
        follower?.Follow();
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

    private TrackingNotice.Change Follow() =>
        _sentence.Update(follower?.Camera, fetchMoved: _choice.Fetch?.Update(Approved()) ?? false);

    private bool Approved() => _approved = _approved || Services.Settings.GetInt(PrivacyPolicyDisclaimair.PolicyKey) == (int)AccessState.Granted;
}
