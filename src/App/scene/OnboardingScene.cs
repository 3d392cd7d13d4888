using TaviTrack.HowToUse;
using TaviTrack.RunTime;
using TaviTrack.TermsAndServices;

/// <summary>
/// The onboarding area: the start-up flow's object (with the consent controller, tutor, illustrations and the
/// runtime application, as the flow expects them on one object), and the consent and tutorial canvases.
/// </summary>
public static class OnboardingScene
{
    public const string ObjectName = "ApplicationManager";

    /// <param name="simulatedHand">The simulated hand's driver object: while it is active the lessons name the keys that make their gestures.</param>
    public static SceneObject Build(Scene scene, AppConfig config, SceneObject? simulatedHand = null)
    {
        ArgumentNullException.ThrowIfNull(config);
        var root = scene.CreateObject(ObjectName);
        var consent = root.AddComponent<PrivacyPolicyDisclaimair>();
        var tutor = root.AddComponent<HowToInstructor>();
        var animations = root.AddComponent<HowToAnimations>();
        root.AddComponent<RunTimeApplication>();

        consent.termsAndConditionsUrl = TermsAndConditions.ConfiguredUrl;
        consent.privacyPolicyCanvas = OnboardingConsentCanvas.Build(scene, consent, config);
        OnboardingTutorialCanvas.Build(scene, tutor, animations, simulatedHand);

        // Last, so the controller, the tutor and the canvases it wires together already exist.
        root.AddComponent<ApplicationManager>();
        return root;
    }

    /// <summary>The dialogs that cover the screen while they show: the consent canvas and the tutorial's card.</summary>
    public static SceneObject[] Dialogs(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        SceneObject?[] dialogs =
        [
            root.GetComponent<PrivacyPolicyDisclaimair>()?.privacyPolicyCanvas,
            root.GetComponent<HowToInstructor>()?.instructionCardObject,
        ];
        return [.. dialogs.OfType<SceneObject>()];
    }
}
