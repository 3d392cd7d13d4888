/*
 * Drives the UI's pointer handling with scripted input and checks which button gets the click. Two
 * routes lead in: Scene.Ui.Click, called directly with a point or a name and returning whether a
 * button took it, and ScriptedInput, where position and buttons are set, Poll takes them in and
 * Frames(1) lets the UI react. The canvas from MakeCanvas is 800 × 600, so a button without an
 * offset is centred on (400, 300), the point most tests press.
 */
using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class PointerRoutingTests
{
    [Fact]
    public void A_click_reaches_the_topmost_button_by_canvas_order_then_draw_order()
    {
        // On screen Under spans x 350..450, Over 390..490, and Right and High both 550..650, all
        // at y 250..350. The click points below are picked from these overlaps.
        var (t, back) = RectTransformTests.MakeCanvas(sortOrder: 5);
        var front = UiFactory.CreateCanvas(t.Scene, "Front", sortOrder: 10);
        var clicks = new List<string>();
        // Created first but on the higher-sorted canvas: it wins over both buttons of the other canvas.
        UiFactory.CreateButton(front.SceneObject, "High", "", new(100, 100), () => clicks.Add("High"), new(200, 0));
        UiFactory.CreateButton(back.SceneObject, "Under", "", new(100, 100), () => clicks.Add("Under"));
        UiFactory.CreateButton(back.SceneObject, "Over", "", new(100, 100), () => clicks.Add("Over"), new(40, 0));
        UiFactory.CreateButton(back.SceneObject, "Right", "", new(100, 100), () => clicks.Add("Right"), new(200, 0));

        Assert.True(t.Scene.Ui.Click(new Vector2(380, 300)));   // only Under
        Assert.True(t.Scene.Ui.Click(new Vector2(420, 300)));   // Under and Over: Over is drawn later
        Assert.True(t.Scene.Ui.Click(new Vector2(600, 300)));   // High (front canvas) over Right
        // No button lies here, so the click reports false and adds nothing to the list.
        Assert.False(t.Scene.Ui.Click(new Vector2(10, 10)));

        Assert.Equal(["Under", "Over", "High"], clicks);
    }

    [Fact]
    public void A_press_on_a_child_graphic_reaches_its_button_a_panel_on_top_blocks_and_inactive_or_disabled_buttons_do_nothing()
    {
        var (t, canvas) = RectTransformTests.MakeCanvas();
        var clicks = 0;
        var button = UiFactory.CreateButton(canvas.SceneObject, "Icon Button", "", new(100, 100), () => clicks++);
        // The image is a child of the same size drawn over the button, so the press lands on it
        // first and has to be passed up to the parent button.
        UiFactory.CreateImage(button.SceneObject, "Frame", new(100, 100));

        Assert.True(t.Scene.Ui.Click(new Vector2(400, 300)));
        Assert.Equal(1, clicks);

        button.Interactable = false;
        Assert.False(t.Scene.Ui.Click(new Vector2(400, 300)));
        button.Interactable = true;

        // Created last, so drawn over the button. Being half transparent and having no click
        // handler of its own doesn't let the press through.
        var cover = UiFactory.CreateImage(canvas.SceneObject, "Cover", new(800, 600), ColorF.Black.WithAlpha(0.5f));
        Assert.False(t.Scene.Ui.Click(new Vector2(400, 300)));
        cover.RaycastTarget = false;
        Assert.True(t.Scene.Ui.Click("Icon Button"));
        // The cover no longer catches the pointer, so the refusal that follows comes from the
        // inactive button. The two counted clicks are the first one and the one by name.
        button.SceneObject.SetActive(false);
        Assert.False(t.Scene.Ui.Click(new Vector2(400, 300)));

        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Mouse_presses_in_frames_click_on_release_over_the_same_button_and_tint_while_held()
    {
        var (t, canvas) = RectTransformTests.MakeCanvas();
        var input = (ScriptedInput)t.Services.Input;
        var clicks = 0;
        var button = UiFactory.CreateButton(canvas.SceneObject, "B", "", new(100, 100), () => clicks++);
        t.Frames(1);

        // Poll has to run between setting the input and running the frame, or the frame would
        // still see the previous state.
        void Frame(Vector2 at, bool down)
        {
            input.MousePosition = at;
            input.SetMouseButton(MouseButton.Left, down);
            input.Poll();
            t.Frames(1);
        }

        Frame(new(400, 300), false);
        Assert.Equal(SelectionState.Hover, button.State);
        Frame(new(400, 300), true);
        Assert.Equal(SelectionState.Pressed, button.State);
        // The tint is already the full pressed colour after one frame.
        Assert.Equal(button.PressedColor, button.CurrentTint);
        Frame(new(400, 300), false);
        Assert.Equal(1, clicks);

        Frame(new(400, 300), true);
        Frame(new(10, 10), false);   // dragged off before release: no click
        Assert.Equal(1, clicks);
        // The pointer ended at (10, 10), outside the button, so it drops back to Normal, not
        // Hover.
        Assert.Equal(SelectionState.Normal, button.State);
    }

    [Fact]
    public void A_click_whose_press_and_release_fall_in_one_frame_still_clicks_and_a_key_tap_still_presses()
    {
        var (t, canvas) = RectTransformTests.MakeCanvas();
        var input = (ScriptedInput)t.Services.Input;
        var clicks = 0;
        UiFactory.CreateButton(canvas.SceneObject, "B", "", new(100, 100), () => clicks++);
        input.MousePosition = new(400, 300);

        // Press and release both happen before one Poll, so comparing the held state between
        // frames would show no change. The press has to be reported as an event although the key
        // and button already read as up.
        input.TapMouseButton(MouseButton.Left);
        input.TapKey(Key.C);
        input.Poll();
        t.Frames(1);

        Assert.Equal(1, clicks);
        Assert.True(input.KeyPressed(Key.C));
        Assert.False(input.KeyDown(Key.C));
        Assert.False(input.MouseDown(MouseButton.Left));

        // A second Poll with no new input ends the press, so one tap gives one click and not one
        // per frame.
        input.Poll();
        t.Frames(1);
        Assert.Equal(1, clicks);
        Assert.False(input.KeyPressed(Key.C));
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_next_listener_still_runs()
    {
        var (t, canvas) = RectTransformTests.MakeCanvas();
        var ran = false;
        var button = UiFactory.CreateButton(canvas.SceneObject, "B", "", new(100, 100), () => throw new InvalidOperationException("bad"));
        // Added after the throwing listener, so it runs only if the exception is caught around the
        // single listener and not around the whole list.
        button.OnClick.AddListener(() => ran = true);

        t.Scene.Ui.Click(new Vector2(400, 300));

        Assert.True(ran);
        Assert.Equal("InvalidOperationException in a listener of 'B': bad", Assert.Single(t.Log.Lines).Text);
    }
}
