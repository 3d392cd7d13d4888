/*
 * Gives the tutorial one place to switch its pictures: the gesture animation, the row of step
 * markers, the check mark and the hand outline. Each request to show a gesture passes a fixed
 * state name to the animation player, while the visibility methods go through one helper that sets
 * an image's Enabled flag. Images and player are optional, so a scene without some of them still
 * runs and the request does nothing.
 */
using Engine.Ui;

namespace TaviTrack.HowToUse;

/// <summary>The gesture illustrations and progress markers that the tutorial steps drive.</summary>
public sealed class HowToAnimations : Component
{
    public SceneObject? gestureAnimationsObject;
    public AnimationPlayer? gestureAnimationPlayer;
    public UiImage? howToImage;
    public UiImage[] steps = [];
    public UiImage? checkMark;
    public ColorF inactiveStepColor = new(1f, 1f, 1f, 0.35f);
    public ColorF activeStepColor = new(0.2f, 0.85f, 0.45f, 1f);
    public UiImage? handOutline;

    /// <summary>
    /// These state names are also the cases that HandIllustration.PoseFor switches on, where an
    /// unlisted name gives the default pose, so a renamed state has to change in both places.
    /// </summary>
    private const string pickAnimationName = "PickAnimation";
    private const string dropAnimationName = "DropAnimation";
    private const string clickAnimationName = "ClickAnimation";
    private const string grabAnimationName = "GrabAnimation";
    private const string releaseAnimationName = "ReleaseAnimation";

    // Crossed on purpose: the swipe-right operation plays the left state and the other way round.
    private const string swipeRightAnimationName = "SwipeLeftAnimation";
    private const string swipeLeftAnimationName = "SwipeRightAnimation";

    public void ShouldShowCheckMark(bool condition) => SetEnabled(checkMark, condition);

    /// <summary>
    /// Takes the number of finished steps, not an index. With five markers, 2 lights markers 0 and
    /// 1 and hides the check mark, while 5 lights all five and shows it; higher values are capped
    /// at the marker count.
    /// </summary>
    public void HighlightImagesUpToStep(int currentStep)
    {
        var n = steps.Length;
        ShouldShowCheckMark(currentStep >= n);
        var lit = Math.Min(n, currentStep);
        for (var i = 0; i < n; i++)
        {
            // An empty slot is skipped but still counts towards the length, so the other markers
            // keep their positions.
            if (steps[i] is { } marker)
            {
                marker.Color = i < lit ? activeStepColor : inactiveStepColor;
            }
        }
    }

    public void ShouldDisplayImageSteps(bool condition)
    {
        foreach (var marker in steps)
        {
            SetEnabled(marker, condition);
        }
    }

    public void ShouldShowAnimationImage(bool state) => SetEnabled(howToImage, state);

    public void ShouldShowHandOutlineImage(bool condition) => SetEnabled(handOutline, condition);

    public void ShowHowToPick() => Play(pickAnimationName);

    public void ShowHowToDrop() => Play(dropAnimationName);

    public void ShowHowToClick() => Play(clickAnimationName);

    public void ShowHowToGrab() => Play(grabAnimationName);

    public void ShowHowToRelease() => Play(releaseAnimationName);

    public void ShowHowToSwipeRight() => Play(swipeRightAnimationName);

    public void ShowHowToSwipeLeft() => Play(swipeLeftAnimationName);

    private void Play(string state) => gestureAnimationPlayer?.Play(state);

    private static void SetEnabled(UiImage? image, bool state)
    {
        if (image is not null)
        {
            image.Enabled = state;
        }
    }
}
