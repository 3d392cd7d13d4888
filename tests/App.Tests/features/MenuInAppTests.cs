/*
 * Runs one end-to-end pass through the menu: two icons are flipped, the tutorial is replayed from
 * its own icon, and the state afterwards is compared with the state before. HeadlessApp loads a
 * settings file from a temporary folder, clicks go by object name, and Frames lets waiting
 * routines advance between them. The switches are read from the GizmoManager on the gizmo canvas
 * and the icon looks from the icon components.
 */
using App.Tests.EndToEnd;
using static TaviTrack.UI.Buttons.UIIconBehavior;

namespace App.Tests.FeatureSelection;

/// <summary>The menu inside the whole application, on a later start (consent and tutorial stored).</summary>
[Collection(App.Tests.Onboarding.TutorialFixture.Collection)]
public sealed class MenuInAppTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the folder is not shared, and Dispose removes
    /// it after the test has released the app.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("menu-in-app-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void TheTutorialIconReplaysTheTutorialAndTheUsersChoiceComesBackAfterIt()
    {
        var settings = Path.Combine(_folder, "settings.json");
        File.WriteAllText(settings, "{\"Policy\": 1, \"Instructions\": 1}");
        using var app = new HeadlessApp(settings);
        app.Frames(2);
        var gizmos = app.Scene.Find(GizmoCanvas.CanvasName)!.GetComponent<GizmoManager>()!;
        // Hand side starts on, so the click below has to turn it off; the later checks mean
        // nothing without this starting point.
        Assert.True(gizmos.ShowHandSide);

        app.Click(MenuScene.MenuButtonName);
        app.Frames(15);
        app.Click("Icon " + IconFunctionality.HandSide);
        app.Click("Icon " + IconFunctionality.FastMode);
        Assert.False(gizmos.ShowHandSide);

        app.Click("Icon " + IconFunctionality.Instructions);

        Assert.True(app.IsShown("HowToInstructionCanvas"));
        Assert.False(app.IsShown(MenuScene.ToggleMenuName));
        Assert.False(app.IsShown(MenuScene.IconsMenuName));

        app.Click("ContinueButton");
        app.Frames(10);
        app.Click("SkipButton");

        Assert.False(app.IsShown("HowToInstructionCanvas"));
        Assert.True(app.IsShown(MenuScene.ToggleMenuName));
        // Hand side was on at start, so a replay that restored the start state instead of the
        // user's choice would fail here.
        Assert.False(gizmos.ShowHandSide);
        Assert.Equal(!SceneDefaults.Fastmode, gizmos.Fastmode);
        var icons = app.Scene.FindComponents<TaviTrack.UI.Buttons.UIIconBehavior>(includeInactive: true);
        Assert.False(icons.Single(i => i.myIconFunctionality == IconFunctionality.HandSide).isActive);
        // The Instructions icon starts an action rather than holding a switch, so it must not stay
        // marked.
        Assert.False(icons.Single(i => i.myIconFunctionality == IconFunctionality.Instructions).isActive);
        // The camera input reports at enable, before its start opens the camera; that line is expected.
        Assert.DoesNotContain(app.Log.Lines, l => l.Level == Engine.Logging.LogLevel.Error && l.Text != "I dont have a backfacing Camera");
    }
}
