/*
 * Shows text by playing a slide animation and writing into the first label under the animation
 * player's object. Update polls the session flag of the current TaviTrackManager each frame and
 * starts the low-power routine when battery saving begins, with hasShowsLowPowerMode remembering
 * that this was done. DisplayLogMessage is a separate path for callers, who reach the component
 * through the static Instance that Awake sets and OnDestroy clears.
 */
using Engine.Ui;

/// <summary>Slides status messages in, and tells the user once per battery-saving period that it is on.</summary>
public class TaviEvents : Component
{
    public const string StatusAnimatorName = "statusAnimator";
    public const string SlideIn = "SlideIn";
    public const string SlideInLow = "SlideInLow";
    public const string LowPowerMessage = "PowerSaveMode Enabled";
    public const float LowPowerStepSeconds = 5f;

    public AnimationPlayer? statusAnimationPlayer;
    public AnimationPlayer? lowPowerAnimationPlayer;
    public bool hasShowsLowPowerMode;

    public static TaviEvents? Instance { get; set; }

    /// <summary>How many power-saving routines were started; read by tests.</summary>
    internal int LowPowerToastsStarted { get; private set; }

    public override void Awake()
    {
        // Only a live instance in the same scene makes this one a duplicate; one that is destroyed
        // or belongs to another scene is replaced below.
        if (Instance is not null && !ReferenceEquals(Instance, this) && !Instance.SceneObject.IsDestroyed
            && ReferenceEquals(Instance.Scene, Scene))
        {
            Scene.Destroy(SceneObject);
            Log.Info("More than 1 Tavi events instances in scene");
            return;
        }

        Instance = this;
    }

    public override void OnDestroy()
    {
        // A duplicate destroyed by Awake also ends here, and must not clear the reference to the
        // one that stays.
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    public override void Update()
    {
        if (statusAnimationPlayer is null)
        {
            statusAnimationPlayer = Scene.Find(StatusAnimatorName)?.GetComponent<AnimationPlayer>();
            Log.Error("The application needs the TaviTrack canvas in order to display status messages through the animator");
        }

        var manager = TaviTrackManager.Instance;
        if (manager is null)
        {
            return;
        }

        var flag = manager.TaviTrack_Session.flag;
        // The flag staying on for 300 frames starts one routine; a single frame with another value
        // re-arms it.
        if (flag == (int)Flags.ANDROID_SAVE_BATTERY_ON && !hasShowsLowPowerMode)
        {
            LowPowerToastsStarted++;
            StartRoutine(DispayLowPowerToast(LowPowerMessage));
            hasShowsLowPowerMode = true;
        }

        if (flag != (int)Flags.ANDROID_SAVE_BATTERY_ON)
        {
            hasShowsLowPowerMode = false;
        }
    }

    public void DisplayLogMessage(string message)
    {
        // The player found here is kept, so Update's lookup by name no longer runs.
        statusAnimationPlayer ??= Scene.FindComponent<AnimationPlayer>(includeInactive: true);
        if (statusAnimationPlayer is null)
        {
            return;
        }

        statusAnimationPlayer.Play(SlideIn);
        SetFirstLabel(statusAnimationPlayer, message);
    }

    public IEnumerator<Wait?> DispayLowPowerToast(string message)
    {
        var player = lowPowerAnimationPlayer;
        player?.Play(SlideInLow);
        if (player is not null)
        {
            SetFirstLabel(player, message);
        }

        // The slide plays at about 0, 5 and 10 seconds; the text is set once, at the first.
        yield return Wait.Seconds(LowPowerStepSeconds);
        player?.Play(SlideInLow);
        yield return Wait.Seconds(LowPowerStepSeconds);
        player?.Play(SlideInLow);
    }

    internal static void ResetStatics() => Instance = null;

    private static void SetFirstLabel(AnimationPlayer player, string message)
    {
        var label = player.SceneObject.GetComponentInChildren<UiText>(includeInactive: true);
        if (label is not null)
        {
            label.Text = message;
        }
    }
}
