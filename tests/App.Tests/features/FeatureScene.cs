/*
 * Wires up a small scene for the menu and feature tests, which step it frame by frame and read the
 * outcome from its properties. The constructor clears the application's static state, creates the
 * services and then adds the objects in an order that lets later ones refer to earlier ones; a
 * name passed in leaveOut is skipped and its property stays null. Frames moves the clock and the
 * scene together, and Dispose clears the static state again. AddCategory, AddIcon and Panel build
 * menu pieces that a test adds as it needs them.
 */
using System.Numerics;
using App.Startup;
using App.Tests.Tracking;
using Engine;
using Engine.Ui;
using TaviTrack.RunTime;

namespace App.Tests.FeatureSelection;

/// <summary>
/// The objects the switchboard looks up by name, each with its component, on fakes with a manual clock: camera
/// background, gizmo canvas, overlay canvas, menu toggle (button on its first child, face on the button's first child),
/// main features menu with its icon panel, and the tracking manager.
/// </summary>
internal sealed class FeatureScene : IDisposable
{
    public FeatureScene(params string[] leaveOut)
    {
        // Comes before anything is created, so that static state left by an earlier test does not
        // reach the new objects.
        AppStatics.ResetAll();
        // Clock and Log already exist at this point, because property initialisers run before the
        // constructor body.
        Services = EngineServices.CreateFakes(Clock, Log);
        Scene = new Scene(Services);
        bool Has(string name) => !leaveOut.Contains(name);

        if (Has("TaviVisualization"))
        {
            Visualization = Scene.CreateObject("TaviVisualization").AddComponent<TaviVisualization>();
        }

        if (Has("GizmoCanvas"))
        {
            Gizmos = Scene.CreateObject("GizmoCanvas").AddComponent<GizmoManager>();
        }

        if (Has("TaviTrackCanvas"))
        {
            OverlayCanvas = Scene.CreateObject("TaviTrackCanvas");
        }

        if (Has("ToggleMenu"))
        {
            Toggle = Scene.CreateObject("ToggleMenu");
            var buttonObject = Scene.CreateObject("MenuButton", Toggle);
            Face = Scene.CreateObject("Face", buttonObject).AddComponent<UiImage>();
            // Takes the overlay canvas as it stands now, so that object has to be created before
            // this block; when it is left out, the button gets null.
            Button = buttonObject.AddComponent(new MenuButton
            {
                menuOpenImage = OpenSprite,
                menuClosedImage = ClosedSprite,
                tavitrackCanvas = OverlayCanvas,
            });
        }

        if (Has("MainFeaturesMenu"))
        {
            FeaturesMenu = Scene.CreateObject("MainFeaturesMenu");
            IconsMenu = Scene.CreateObject("IconsMenu", FeaturesMenu);
            // The icon panel does not exist yet when the button is made, so it is attached here.
            // Without a toggle menu the assignment is skipped.
            Button?.iconsCanvas = IconsMenu;
        }

        if (Has("TaviTrackManager"))
        {
            Manager = Scene.CreateObject("TaviTrackManager").AddComponent(new TaviTrackManager(Library));
        }

        // Added last, when the objects it may look up by name are already in the scene.
        App = Scene.CreateObject("ApplicationManager").AddComponent<RunTimeApplication>();
    }

    public static Sprite OpenSprite { get; } = Sprites.MakeCircle(4);

    public static Sprite ClosedSprite { get; } = Sprites.MakeCircle(6);

    public ManualClock Clock { get; } = new(new DateTime(2024, 1, 1, 12, 0, 0, DateTimeKind.Utc));

    public MemoryLog Log { get; } = new();

    public FakeTaviTrackLibrary Library { get; } = new();

    public EngineServices Services { get; }

    /// <summary>
    /// The cast holds because the constructor takes the services from CreateFakes.
    /// </summary>
    public FakeDeviceServices Device => (FakeDeviceServices)Services.Device;

    public Scene Scene { get; }

    public TaviVisualization? Visualization { get; }

    public GizmoManager? Gizmos { get; }

    public SceneObject? OverlayCanvas { get; }

    public SceneObject? Toggle { get; }

    public MenuButton? Button { get; }

    public UiImage? Face { get; }

    public SceneObject? FeaturesMenu { get; }

    public SceneObject? IconsMenu { get; }

    public TaviTrackManager? Manager { get; }

    public RunTimeApplication App { get; }

    /// <summary>
    /// Read from the session at each call, so it shows the current values. It needs the manager: a
    /// scene built without it throws here.
    /// </summary>
    public Tavitrack.Records.Features Computed => Manager!.TaviTrack_Session.enabled_features;

    public void Frames(int count, double seconds = 0.01)
    {
        for (var i = 0; i < count; i++)
        {
            // The clock moves first, so components see the new time during the step. Ten frames at
            // the default make 0.1 seconds.
            Clock.Advance(seconds);
            Scene.Step();
        }
    }

    /// <summary>
    /// Copies the lines into a new list, so messages logged later do not change a result already
    /// taken.
    /// </summary>
    public List<string> Texts() => Log.Lines.Select(l => l.Text).ToList();

    /// <summary>A menu category block as wide as the given panel, with that many bare icons (children "Frame" and "Icon").</summary>
    public static Category AddCategory(SceneObject panel, string name, int iconCount)
    {
        var obj = panel.Scene.CreateObject(name, panel);
        // The anchors span the panel from left to right, so a width difference of 0 means the full
        // panel width, while the height is fixed at 150.
        obj.AddRect().Anchor(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1)).SizeDelta = new Vector2(0, 150);
        var icons = new SceneObject[iconCount];
        for (var i = 0; i < iconCount; i++)
        {
            icons[i] = AddIcon(obj, "Icon" + i, TaviTrack.UI.Buttons.UIIconBehavior.IconFunctionality.Unknown).SceneObject;
        }

        // The icon array is filled before the component is added. With a count of 0 it is empty,
        // and the test assigns its own icons afterwards.
        return obj.AddComponent(new Category { icons = icons });
    }

    public static TaviTrack.UI.Buttons.UIIconBehavior AddIcon(SceneObject parent, string name,
        TaviTrack.UI.Buttons.UIIconBehavior.IconFunctionality code)
    {
        var icon = parent.Scene.CreateObject(name, parent);
        icon.AddRect(new Vector2(80, 80)).Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1));
        // The child names matter: the menu tests look up the two images as "Frame" and "Icon".
        parent.Scene.CreateObject("Frame", icon).AddComponent<UiImage>();
        parent.Scene.CreateObject("Icon", icon).AddComponent<UiImage>();
        return icon.AddComponent(new TaviTrack.UI.Buttons.UIIconBehavior
        {
            myIconFunctionality = code,
            activeFrame = ActiveFrame,
            inactiveFrame = InactiveFrame,
        });
    }

    /// <summary>
    /// Created once and shared by the icons made here, so tests can compare a frame's sprite with
    /// this instance.
    /// </summary>
    public static Sprite ActiveFrame { get; } = Sprites.MakeCircle(8);

    public static Sprite InactiveFrame { get; } = Sprites.MakeCircle(10);

    /// <summary>A root panel of a fixed canvas width that categories stretch across.</summary>
    public SceneObject Panel(float width)
    {
        var panel = UiFactory.CreateCanvas(Scene, "Menu panel " + width).SceneObject;
        var inner = Scene.CreateObject("Blocks", panel);
        // Only this inner object has the given width; the canvas around it is not sized by the
        // call.
        inner.AddRect(new Vector2(width, 900));
        return inner;
    }

    public void Dispose() => AppStatics.ResetAll();
}
