/*
 * Checks that an animation player moves and fades UI elements by named states. States are added to
 * a player, started with Play and then advanced by stepping the scene, so the frame length decides
 * which points of the curve are sampled. One test follows a state that ends, the other a state
 * that loops.
 */
using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class AnimationPlayerTests
{
    [Fact]
    public void A_state_played_by_name_slides_the_panel_in_and_out_over_a_second()
    {
        var (t, canvas) = RectTransformTests.MakeCanvas();
        // An eighth of a second is exact in binary, so the sampled times, and the positions below,
        // can be compared without a tolerance.
        t.FrameSeconds = 0.125;
        var status = t.Scene.CreateObject("statusAnimator", canvas.SceneObject);
        var panel = UiFactory.CreateImage(status, "Panel", new(300, 60), anchoredPosition: new(0, -400));
        var player = status.AddComponent<AnimationPlayer>();
        // The last argument names the child to move, seen from the object that holds the player.
        player.AddState(AnimationState.AnchoredPositionKeys("SlideIn",
            [(0f, new Vector2(0, -400)), (0.25f, new Vector2(0, -250)), (0.75f, new Vector2(0, -250)), (1f, new Vector2(0, -400))], "Panel"));
        t.Frames(1);

        player.Play("SlideIn");
        Assert.True(player.IsPlaying);
        Assert.Equal("SlideIn", player.CurrentState);
        var positions = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            t.Frames(1);
            positions.Add(panel.RectTransform.AnchoredPosition.Y);
        }

        // The first sample, at 0.125 s, is halfway from -400 to -250. The five from 0.25 to 0.75 s
        // rest at -250, then 0.875 s is halfway back and 1 s is the end, where a state that does
        // not loop stops.
        Assert.Equal([-325f, -250f, -250f, -250f, -250f, -250f, -325f, -400f], positions);
        Assert.False(player.IsPlaying);
        Assert.Equal(1f, player.NormalizedTime);
    }

    [Fact]
    public void Fades_loop_and_unknown_states_warn()
    {
        var (t, canvas) = RectTransformTests.MakeCanvas();
        t.FrameSeconds = 0.25;
        var image = UiFactory.CreateImage(canvas.SceneObject, "Flash", new(10, 10));
        var player = image.SceneObject.AddComponent<AnimationPlayer>();
        player.AddState(AnimationState.FadeAlpha("Blink", 1f, 0f, 1f, loop: true));
        t.Frames(1);

        player.Play("Blink");
        t.Frames(5);
        // An unknown name logs a warning and leaves the running state alone, as the checks below
        // show.
        player.Play("Missing");

        // Five frames make 1.25 s, which is 0.25 s into the second pass of the one-second fade
        // from 1 to 0, so alpha is 0.75.
        Assert.Equal(0.75f, image.Color.A, 5);
        Assert.True(player.IsPlaying);
        Assert.Equal("Blink", player.CurrentState);
        Assert.Equal("Animation state \"Missing\" not found on 'Flash'.", Assert.Single(t.Log.Lines).Text);
    }
}
