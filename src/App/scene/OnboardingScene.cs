using System.Numerics;
using Engine;
using Engine.Ui;
using TaviTrack.HowToUse;
using TaviTrack.RunTime;
using TaviTrack.TermsAndServices;
using static OnboardingLayout;

/// <summary>
/// The onboarding area: the start-up flow's object (with the consent controller, tutor, illustrations and the
/// runtime application, as the flow expects them on one object), the consent and tutorial canvases, and the
/// visible pulse that stands in for vibration.
/// </summary>
public static class OnboardingScene
{
    public const string ObjectName = "ApplicationManager";

    public static SceneObject Build(Scene scene, AppConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var root = scene.CreateObject(ObjectName);
        var consent = root.AddComponent<PrivacyPolicyDisclaimair>();
        var tutor = root.AddComponent<HowToInstructor>();
        var animations = root.AddComponent<HowToAnimations>();
        root.AddComponent<RunTimeApplication>();

        consent.termsAndConditionsUrl = TermsAndConditions.DefaultUrl;
        consent.privacyPolicyCanvas = OnboardingConsentCanvas.Build(scene, consent);
        OnboardingTutorialCanvas.Build(scene, tutor, animations);
        BuildPulse(scene);

        // Last, so the controller, the tutor and the canvases it wires together already exist.
        root.AddComponent<ApplicationManager>();
        return root;
    }

    private static void BuildPulse(Scene scene)
    {
        var canvas = Canvas(scene, "VibrationPulse", sortOrder: 1000).SceneObject;
        var pulse = canvas.AddComponent<VibrationPulse>();
        const float Thickness = 10f;
        UiImage Edge(string name, Vector2 min, Vector2 max, Vector2 offsetMin, Vector2 offsetMax)
        {
            var edge = UiFactory.CreateImage(canvas, name, Vector2.Zero, ColorF.Clear, Sprites.WhiteSquare);
            edge.RectTransform.Place(min, max, offsetMin, offsetMax);
            edge.RaycastTarget = false;
            edge.Enabled = false;
            return edge;
        }

        pulse.edges =
        [
            Edge("PulseTop", new(0f, 1f), Vector2.One, new(0f, -Thickness), Vector2.Zero),
            Edge("PulseBottom", Vector2.Zero, new(1f, 0f), Vector2.Zero, new(0f, Thickness)),
            Edge("PulseLeft", Vector2.Zero, new(0f, 1f), Vector2.Zero, new(Thickness, 0f)),
            Edge("PulseRight", new(1f, 0f), Vector2.One, new(-Thickness, 0f), Vector2.Zero),
        ];
    }
}
