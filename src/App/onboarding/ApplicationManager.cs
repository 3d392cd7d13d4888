/*
 * Drives the start-up sequence through events. Awake gets or adds the three components and
 * subscribes to them, and Start then opens the consent step. Approval hides the feature display
 * and begins the first-time instructions; finishing or skipping those leads to the same call,
 * which applies the saved features. ForceInstructions enters the sequence again at the tutorial.
 * The subscriptions have to exist before Start, and OnDestroy removes them.
 */
using TaviTrack.HowToUse;
using TaviTrack.RunTime;
using TaviTrack.TermsAndServices;

/// <summary>Moves the application from consent to tutorial to main screen.</summary>
public sealed class ApplicationManager : Component
{
    private static ApplicationManager? _instance;

    public PrivacyPolicyDisclaimair? privacyPolicy;
    public HowToInstructor? howToInstructor;
    public RunTimeApplication? runTimeApplication;

    public static ApplicationManager? Instance => _instance;

    public override void Awake()
    {
        // One per scene: an instance left behind by an earlier scene is replaced, not obeyed.
        if (_instance is { } existing && !ReferenceEquals(existing, this) && existing.IsAttached
            && ReferenceEquals(existing.Scene, Scene) && !existing.SceneObject.IsDestroyed)
        {
            Log.Error("More than 1 ApplicationManagers in the scene");
            Scene.Destroy(SceneObject);
        }
        else
        {
            _instance = this;
        }

        InitializeComponents();
    }

    /// <summary>
    /// Left to Start so that the approval handler, attached in Awake, is in place if approval is
    /// raised during this call.
    /// </summary>
    public override void Start() => privacyPolicy?.InitializeUsageDisclaimer();

    public override void OnDestroy()
    {
        if (privacyPolicy is not null)
        {
            privacyPolicy.OnHasApprovedPrivacyPolicy -= HandlePrivacyPolicyAccepted;
        }

        if (howToInstructor is not null)
        {
            howToInstructor.OnHasSeenAllInstructions -= HandleHowToInstructionsFinished;
            howToInstructor.OnHasSkippedInstructions -= HandleHowToInstructionsSkipped;
        }

        // Only the registered instance clears the static; destroying a duplicate must not remove
        // the one in use.
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    /// <summary>Replays the tutorial from the main screen; the user's current features come back after it.</summary>
    public void ForceInstructions()
    {
        // Saving comes first because HideApplicationComponents below turns switches off, and the
        // menu is then rebuilt from that fresh list. The background is turned on after hiding,
        // which does not set it.
        runTimeApplication?.SaveDefalutFeaturesToDisplay();
        runTimeApplication?.SetMenuIconVisibility();
        howToInstructor?.InitializeHowtoInstructor();
        runTimeApplication?.HideApplicationComponents();
        runTimeApplication?.ShouldShowBackground(true);
        runTimeApplication?.ShouldShowGestures(true);
    }

    private void InitializeComponents()
    {
        privacyPolicy = GetOrAdd<PrivacyPolicyDisclaimair>();
        privacyPolicy.OnHasApprovedPrivacyPolicy += HandlePrivacyPolicyAccepted;

        howToInstructor = GetOrAdd<HowToInstructor>();
        howToInstructor.OnHasSeenAllInstructions += HandleHowToInstructionsFinished;
        howToInstructor.OnHasSkippedInstructions += HandleHowToInstructionsSkipped;

        // InitializeRuntimeComponents takes the first snapshot here in Awake, before any consent
        // or tutorial handler can change the switches.
        runTimeApplication = GetOrAdd<RunTimeApplication>();
        runTimeApplication.InitializeRuntimeComponents();
    }

    private T GetOrAdd<T>() where T : Component, new() => SceneObject.GetComponent<T>() ?? SceneObject.AddComponent<T>();

    private void HandlePrivacyPolicyAccepted()
    {
        Log.Info("Privacy Policy Accepted");
        runTimeApplication?.HideApplicationComponents();
        howToInstructor?.DisplayFirstTimeInstructions();
        runTimeApplication?.ShouldShowBackground(true);
    }

    private void HandleHowToInstructionsFinished() => runTimeApplication?.StartMainApplicationWithDefaultSettings();

    private void HandleHowToInstructionsSkipped() => runTimeApplication?.StartMainApplicationWithDefaultSettings();

    internal static void ResetStatics() => _instance = null;
}
