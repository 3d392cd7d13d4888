/*
 * Tests the key help panel in a bare scene without the full app. KeysCanvas.Build gets an object
 * standing for the simulated hand, and whether that object is active decides if the hand's keys
 * are listed. No host runs here, so each key press needs TapKey, then Poll, then a scene step
 * before the panel reacts.
 */
using Engine;
using Engine.Ui;

namespace App.Tests.Desktop;

public sealed class KeyHelpTests
{
    [Theory]
    [InlineData(false, 1280, 720)]
    [InlineData(true, 1280, 720)]
    [InlineData(true, 372, 648)]
    public void F1_shows_the_apps_keys_in_every_mode_and_the_hands_keys_with_the_simulated_hand_inside_the_panel_and_not_over_the_menu(bool simulated, int width, int height)
    {
        var input = new ScriptedInput();
        var device = new FakeDeviceServices { ScreenWidth = width, ScreenHeight = height };
        var scene = new Scene(EngineServices.CreateFakes().With(input: input, device: device));
        var hand = scene.CreateObject("SimulatedHand");
        hand.SetActive(simulated);
        var (help, _) = KeysCanvas.Build(scene, hand, cameraInput: null);
        // A step without any key proves that the panel starts hidden.
        scene.Step();
        Assert.False(help.IsShown);

        input.TapKey(Key.F1);
        input.Poll();
        scene.Step();

        Assert.True(help.IsShown);
        var panel = help.panel!;
        var labels = panel.GetComponentsInChildren<UiText>();
        var texts = labels.Select(l => l.Text).ToList();
        Assert.Contains("F12", texts);
        Assert.Contains("Space", texts);
        Assert.Contains("mirror the view (a webcam starts mirrored)", texts);
        // Compared with the flag instead of asserted true, so the same line also proves that the
        // rows are absent without the hand.
        Assert.Equal(simulated, texts.Contains("Simulated hand"));
        Assert.Equal(simulated, texts.Contains("click, grab, release, pick, drop"));

        var box = panel.Rect!.ScreenRect;
        Assert.All(labels, label =>
        {
            // Checks the text against its own label box; the check after it holds that box inside
            // the panel. Both are needed, as text can run out of a box that is itself well placed.
            Assert.Null(LabelFit.Overflow(label));
            var r = label.RectTransform.ScreenRect;
            // The small allowance on the right and bottom edges absorbs float rounding.
            Assert.True(r.X >= box.X && r.Y >= box.Y && r.X + r.Width <= box.X + box.Width + 0.01f && r.Y + r.Height <= box.Y + box.Height + 0.01f,
                $"'{label.Text}' lies outside the panel");
        });
        Assert.True(box.X >= 0 && box.X + box.Width <= width, "the panel fits the window's width");

        // An open menu sets the help aside; it comes back when the menu closes.
        help.menu = scene.CreateObject("Menu");
        scene.Step();
        Assert.False(help.IsShown);
        // No key is pressed between closing the menu and the last check, so the help must have
        // remembered that it was on.
        help.menu.SetActive(false);
        scene.Step();
        Assert.True(help.IsShown);

        input.TapKey(Key.F1);
        input.Poll();
        scene.Step();
        Assert.False(help.IsShown);
    }

    [Fact]
    public void The_hands_keys_come_and_go_with_the_simulated_hand_and_the_panel_fits_the_rows_that_show()
    {
        var input = new ScriptedInput();
        var scene = new Scene(EngineServices.CreateFakes().With(input: input));
        var hand = scene.CreateObject("SimulatedHand");
        var (help, _) = KeysCanvas.Build(scene, hand, cameraInput: null);
        input.TapKey(Key.F1);
        input.Poll();
        scene.Step();
        var panel = help.panel!.Rect!;
        // Taken while the hand's rows show, as the reference for both later heights.
        var withHand = panel.SizeDelta.Y;
        Assert.True(help.ListsHandKeys);

        // Another camera: the hand leaves the scene, and its keys leave the help.
        hand.SetActive(false);
        scene.Step();
        Assert.False(help.ListsHandKeys);
        Assert.DoesNotContain("Simulated hand", help.panel.GetComponentsInChildren<UiText>().Select(l => l.Text));
        // Each hidden row takes 21 units off the panel, so ten rows, for instance, would make it
        // 210 lower.
        Assert.Equal(withHand - (SimulatedHandDriver.HelpRows.Length * 21f), panel.SizeDelta.Y, 0.01f);

        hand.SetActive(true);
        scene.Step();
        Assert.True(help.ListsHandKeys);
        Assert.Equal(withHand, panel.SizeDelta.Y, 0.01f);
    }
}
