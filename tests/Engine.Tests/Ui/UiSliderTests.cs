/*
 * Checks a slider's value rules from code and from the pointer, recording each notification in a
 * list so that missing and surplus ones both show. The pointer test goes through ScriptedInput,
 * Poll and a frame, as a real drag would.
 */
using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class UiSliderTests
{
    [Fact]
    public void Value_is_clamped_and_notifies_on_change_only_and_SetValueWithoutNotify_stays_quiet()
    {
        var (t, canvas) = RectTransformTests.MakeCanvas();
        var slider = UiFactory.CreateSlider(canvas.SceneObject, "Smoothing", new(200, 20), 0f, 1f, 0.15f);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        slider.Value = 0.5f;
        slider.Value = 0.5f;
        slider.Value = 7f;
        // Leaves a fractional value without a notification, so that switching to whole numbers
        // next has something to round.
        slider.SetValueWithoutNotify(0.25f);
        slider.WholeNumbers = true;   // 0.25 rounds to 0, and that is a change
        // Raising the maximum leaves the value 0 alone and so adds no notification. Without it,
        // 3.4 would be clamped to 1.
        slider.MaxValue = 10f;
        slider.Value = 3.4f;

        Assert.Equal([0.5f, 1f, 0f, 3f], seen);
        Assert.Equal(3f, slider.Value);
    }

    [Fact]
    public void Pressing_and_dragging_sets_the_value_from_the_pointer_and_moves_fill_and_handle()
    {
        var (t, canvas) = RectTransformTests.MakeCanvas();
        var slider = UiFactory.CreateSlider(canvas.SceneObject, "Smoothing", new(200, 20), 0f, 2f, 0f);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        var input = (ScriptedInput)t.Services.Input;
        t.Frames(1);

        // The slider spans x 300..500 on screen.
        void Frame(float x, bool down)
        {
            input.MousePosition = new Vector2(x, 300);
            input.SetMouseButton(MouseButton.Left, down);
            input.Poll();
            t.Frames(1);
        }

        // The press itself already sets the value: (350 - 300) / 200 = 0.25 of the range 0..2,
        // which is 0.5. Dragging to 450 gives 0.75 of it, 1.5.
        Frame(350, true);
        Frame(450, true);
        Frame(900, true);   // past the end while held: clamps
        Frame(900, false);
        Frame(350, false);  // hovering after release changes nothing

        Assert.Equal([0.5f, 1.5f, 2f], seen);
        // The anchors hold the share of the range, 2 / 2 = 1, not the value 2.
        Assert.Equal(new Vector2(1f, 1f), slider.FillRect!.AnchorMax);
        Assert.Equal(1f, slider.HandleRect!.AnchorMin.X);
        Assert.False(slider.IsDragging);
    }
}
