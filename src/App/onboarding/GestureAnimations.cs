using Engine.Ui;

namespace TaviTrack.HowToUse;

/// <summary>The animation states of the gesture lesson: each loops the drawn hand through its gesture.</summary>
public static class GestureAnimations
{
    public static readonly string[] StateNames =
    [
        "ClickAnimation", "GrabAnimation", "ReleaseAnimation", "PickAnimation", "DropAnimation",
        "SwipeLeftAnimation", "SwipeRightAnimation",
    ];

    public const float LoopSeconds = 1.6f;

    /// <summary>Shows the drawn hand in <paramref name="image"/> and gives <paramref name="player"/> one state per gesture.</summary>
    public static HandIllustration AddStates(AnimationPlayer player, UiImage image, int size = 128, bool backdrop = false)
    {
        var hand = new HandIllustration(size) { Backdrop = backdrop };
        hand.Draw(default);
        image.Sprite = Sprite.FromTexture(hand.Texture, "HandIllustration");
        image.PreserveAspect = true;
        foreach (var name in StateNames)
        {
            player.AddState(new AnimationState(name, LoopSeconds, (_, t) => hand.Draw(HandIllustration.PoseFor(name, t)), loop: true));
        }

        return hand;
    }
}
