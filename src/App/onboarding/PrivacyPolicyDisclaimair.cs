namespace TaviTrack.TermsAndServices;

/// <summary>Shows the consent canvas until the user approves, and remembers the approval under "Policy".</summary>
public sealed class PrivacyPolicyDisclaimair : Component
{
    private const string policyKey = "Policy";

    /// <summary>Where the approval is kept: what else waits for it reads it here.</summary>
    public const string PolicyKey = policyKey;

    /// <summary>Set by the scene: a stored approval closes it at creation, before any lookup could run.</summary>
    public SceneObject? privacyPolicyCanvas;

    /// <summary>The terms page, opened in the browser on request; none when the build names none (the terms show in the window).</summary>
    public string? termsAndConditionsUrl = TermsAndConditions.ConfiguredUrl;

    private bool hasUserApprovedUse;

    public event Action? OnHasApprovedPrivacyPolicy;

    public bool HasUserApprovedUse => hasUserApprovedUse;

    private ISettingsStore Settings => Services.Settings;

    public override void Awake()
    {
        if (!Settings.HasKey(policyKey))
        {
            Settings.SetInt(policyKey, (int)AccessState.ShouldAsk);
        }

        RetrievePrivacyHistory();
    }

    public void InitializeUsageDisclaimer()
    {
        privacyPolicyCanvas ??= Scene.Find("PrivacyPolicyCanvas");
        RetrievePrivacyHistory();
        if (hasUserApprovedUse)
        {
            ClosePrivacyPolicy();
        }
        else
        {
            OpenPrivacyPolicy();
        }
    }

    public void ApprovePrivacyPolicy()
    {
        Settings.SetInt(policyKey, (int)AccessState.Granted);
        hasUserApprovedUse = Settings.GetInt(policyKey) == (int)AccessState.Granted;
        Settings.Save();
        ClosePrivacyPolicy();
        if (OnHasApprovedPrivacyPolicy is not { } listeners)
        {
            Log.Info("No one is listening");
            return;
        }

        listeners();
        Log.Info("User has Approved Privacy Policy");
    }

    public void NavigateToPrivacyPolicy()
    {
        if (termsAndConditionsUrl is not { Length: > 0 } url)
        {
            Log.Info("No terms page is set for this build; the terms are shown in the window");
            return;
        }

        if (!TermsAndConditions.IsAcceptable(url))
        {
            Log.Warning("Not opening the terms page {0}: it must be an https address ending in {1}.",
                url, TermsAndConditions.RequiredPath);
            return;
        }

        Services.Device.OpenUrl(url);
    }

    private void RetrievePrivacyHistory()
    {
        if (!Settings.HasKey(policyKey))
        {
            hasUserApprovedUse = false;
            Settings.SetInt(policyKey, (int)AccessState.ShouldAsk);
            return;
        }

        var value = Settings.GetInt(policyKey);
        hasUserApprovedUse = value == (int)AccessState.Granted;
        if (hasUserApprovedUse)
        {
            ApprovePrivacyPolicy();
            return;
        }

        Log.Info("User has they key but has not approved the policy");
        Log.Info("The value of hasUserApprovedUse is {0}", hasUserApprovedUse);
    }

    private void OpenPrivacyPolicy() => privacyPolicyCanvas?.SetActive(true);

    private void ClosePrivacyPolicy() => privacyPolicyCanvas?.SetActive(false);
}
