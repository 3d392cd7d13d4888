/*
 * Tests ExampleSwitch, which turns the bounding box, the ring and two picture effects on and off.
 * Fixture builds the gizmo rig, the examples and, on request, the menu in one scene, then starts
 * it. The tests drive the switch directly, through AppConfig or by pressing menu icons, and read
 * back its flags, the camera's effect list and the icon marks. The ring needs finger info, so much
 * of the checking is about that setting being forced on and later restored.
 */
using App.Tests.Overlays;
using Engine.Rendering;
using TaviTrack.UI.Buttons;
using static TaviTrack.UI.Buttons.UIIconBehavior;

namespace App.Tests.Examples;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters because the menu is reached
/// through the static CategoryManager.Instance.
/// </summary>
[Collection(OverlayCollection.Name)]
public sealed class ExampleSwitchTests
{
    private sealed class Fixture
    {
        /// <summary>
        /// The rig comes first because S, and with it the scene, is taken from it. The start comes
        /// last, so the configured choice is in place when the components begin.
        /// </summary>
        public Fixture(AppConfig? config = null, bool fingerInfo = false, bool menu = false)
        {
            Rig = new GizmoRig(new OverlayScene(), switches: g => g.ShowFingerInfo = fingerInfo);
            Parts = ExampleScene.Build(S.Scene, config ?? new AppConfig());
            Menu = menu ? MenuScene.Build(S.Scene) : null;
            S.Started();
        }

        public GizmoRig Rig { get; }

        public OverlayScene S => Rig.S;

        public ExampleParts Parts { get; }

        public MenuParts? Menu { get; }

        public ExampleSwitch Switch => Parts.Switch;

        /// <summary>
        /// Finger info consists of two independent settings: whether the gizmo draws it and whether
        /// the session computes it.
        /// </summary>
        public (bool Display, bool Computation) FingerInfo =>
            (Rig.Gizmos.ShowFingerInfo, S.Manager.TaviTrack_Session.enabled_features.finger_info != 0);

        public List<IPostEffect> Effects()
        {
            var list = new List<IPostEffect>();
            S.Camera.GetPostEffects(list);
            return list;
        }

        /// <summary>
        /// Needs a fixture made with menu: true. Single also fails the test if two icons carry the
        /// same code.
        /// </summary>
        public UIIconBehavior Icon(IconFunctionality code) => Menu!.Icons.Single(i => i.myIconFunctionality == code);
    }

    /// <summary>
    /// The row with display off and computation on shows that the two settings are remembered
    /// separately.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void The_ring_switches_finger_info_on_and_back_to_how_it_was(bool display, bool computation)
    {
        var f = new Fixture(fingerInfo: display);
        f.S.Manager.ShouldRunFingerInfo(computation);

        f.Switch.ShouldShowRing(true);
        f.S.Frames(1);
        Assert.Equal((true, true), f.FingerInfo);
        Assert.True(f.Parts.Ring.SceneObject.ActiveInHierarchy);

        // Switching on twice must not overwrite the remembered state: saving again here would
        // record (true, true), and switching off would then leave finger info on.
        f.Switch.ShouldShowRing(true);
        f.Switch.ShouldShowRing(false);
        Assert.Equal((display, computation), f.FingerInfo);
        Assert.False(f.Parts.Ring.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void While_the_ring_is_on_finger_info_stays_on_whoever_switches_it_off()
    {
        var f = new Fixture();
        f.Switch.ShouldShowRing(true);
        f.S.Frames(1);

        // Both halves are switched off behind the switch's back, and a single frame must bring
        // them back.
        f.Rig.Gizmos.ShowFingerInfo = false;
        f.S.Manager.ShouldRunFingerInfo(false);
        f.S.Frames(1);

        Assert.Equal((true, true), f.FingerInfo);
    }

    [Theory]
    [InlineData("box", null, true, false, false, false)]
    [InlineData("ring", null, false, true, false, false)]
    [InlineData(null, "bw", false, false, true, false)]
    [InlineData(null, "grayscale", false, false, false, true)]
    [InlineData(null, null, false, false, false, false)]
    public void The_command_line_choice_is_on_from_the_first_frame(string? example, string? effect, bool box, bool ring, bool bw, bool grey)
    {
        var f = new Fixture(new AppConfig { Example = example, Effect = effect });

        // No frame is run after the fixture's start, so the choice has to be applied by then.
        Assert.Equal((box, ring, bw, grey), (f.Switch.IsBoundingBoxOn, f.Switch.IsRingOn, f.Switch.IsBWEffectOn, f.Switch.IsGrayscaleOn));
        Assert.Equal(ring, f.FingerInfo.Display);
        var effects = f.Effects();
        // Looks at the camera's own effect list, since a flag alone would not prove that the
        // picture is affected.
        Assert.Equal(bw, effects.Contains(f.Parts.BW!));
        Assert.Equal(grey, effects.Contains(f.Parts.Grayscale!));
    }

    [Fact]
    public void The_menu_offers_the_examples_after_the_other_categories()
    {
        var last = FeatureMenuCatalog.Categories[^1];

        Assert.Equal("Examples", last.Title);
        Assert.Equal([IconFunctionality.ExampleBoundingBox, IconFunctionality.ExampleRing, IconFunctionality.EffectBW, IconFunctionality.EffectGrayscale],
            last.Icons.Select(i => i.Code));
        // The numeric codes must also follow WristInfo; an example code inserted before it in the
        // enum fails here.
        Assert.All(last.Icons, i => Assert.True((int)i.Code > (int)IconFunctionality.WristInfo));
    }

    [Fact]
    public void A_press_on_an_example_icon_switches_it_and_the_icons_show_what_is_on()
    {
        var f = new Fixture(menu: true);
        var ring = f.Icon(IconFunctionality.ExampleRing);
        // Watched along with the ring because switching the ring on turns finger info on as well.
        var finger = f.Icon(IconFunctionality.FingerInfo);

        ring.SceneObject.GetComponent<Engine.Ui.UiButton>()!.OnClick.Invoke();
        f.S.Frames(1);
        Assert.True(f.Switch.IsRingOn);
        Assert.True(ring.isActive);
        Assert.True(finger.isActive);

        // The menu marks icons from the default feature list, which knows nothing of the examples.
        CategoryManager.Instance!.SetupMenu([]);
        f.S.Frames(1);
        Assert.True(ring.isActive);

        // The second press on the ring icon switches it off, and finger info goes with it because
        // it was off before the ring. Grayscale is unaffected by the ring's change.
        f.Icon(IconFunctionality.EffectGrayscale).SceneObject.GetComponent<Engine.Ui.UiButton>()!.OnClick.Invoke();
        ring.SceneObject.GetComponent<Engine.Ui.UiButton>()!.OnClick.Invoke();
        f.S.Frames(1);
        Assert.True(f.Switch.IsGrayscaleOn);
        Assert.True(f.Icon(IconFunctionality.EffectGrayscale).isActive);
        Assert.False(f.Switch.IsRingOn);
        Assert.False(ring.isActive);
        Assert.False(finger.isActive);
    }
}
