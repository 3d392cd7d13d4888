/*
 * InitializeTriggerGizmo picks the word and colour and starts the animation by setting canExpand.
 * FixedUpdate then lowers the alpha and adds to the scale until the alpha falls below 0.05, which
 * clears the flag. The step after that restores full alpha and a white label and deactivates the
 * object, so one enabled while canExpand is false goes inactive on its next fixed step.
 */
using System.Numerics;
using Engine.Ui;

/// <summary>One trigger pop-up: a coloured word that grows and fades on the fixed steps, then returns to the pool.</summary>
public class TriggerGizmo : Component
{
    public float fadeSpeed = 20f;
    private float currentAlphaValue = 1f;
    private UiText? triggerLabelText;
    private Vector3 increaseScaleFactor;
    public bool canExpand;
    public ColorF clickColor = ColorF.White;
    public ColorF pickColor = ColorF.White;
    public ColorF dropColor = ColorF.White;
    public ColorF grabColor = ColorF.White;
    public ColorF releaseColor = ColorF.White;
    public ColorF swipeColor = ColorF.White;
    private readonly Vector3 originalScale = new(0.5f, 0.5f, 0.5f);

    internal float CurrentAlphaValue => currentAlphaValue;

    public override void OnEnable()
    {
        triggerLabelText = GetComponent<UiText>();
        increaseScaleFactor = new Vector3(0.01f);
        Transform.LocalScale = originalScale;
    }

    public virtual void InitializeTriggerGizmo(TaviGestureTrigger triggerGesture)
    {
        Transform.LocalScale = originalScale;
        // Set before the label check, so a gizmo without a UiText still runs its course and
        // deactivates.
        canExpand = true;
        triggerLabelText ??= GetComponent<UiText>();
        if (triggerLabelText is null)
        {
            return;
        }

        var (text, color) = triggerGesture switch
        {
            TaviGestureTrigger.CLICK => ("Click", clickColor),
            TaviGestureTrigger.RELEASE_GESTURE => ("Release", releaseColor),
            TaviGestureTrigger.GRAB_GESTURE => ("Grab", grabColor),
            TaviGestureTrigger.PICK => ("Pick", pickColor),
            TaviGestureTrigger.DROP => ("Drop", dropColor),
            TaviGestureTrigger.SWIPE_RIGHT => ("Right", swipeColor),
            TaviGestureTrigger.SWIPE_LEFT => ("Left", swipeColor),
            TaviGestureTrigger.SWIPE_UP => ("Up", swipeColor),
            TaviGestureTrigger.SWIPE_DOWN => ("Down", swipeColor),
            _ => ((string?)null, default(ColorF)),
        };

        // An unlisted trigger yields no text and leaves the label's word and colour as they were.
        if (text is not null)
        {
            triggerLabelText.Text = text;
            triggerLabelText.Color = color;
        }
    }

    public override void FixedUpdate() => FadeAndExpand(Time.FixedDeltaTime);

    private void FadeAndExpand(float step)
    {
        if (canExpand)
        {
            // Closes a share of the remaining distance to zero, clamped to 0 to 1 so a long step
            // cannot overshoot. With speed 20 and a step of 0.02 the share is 0.4: alpha runs 0.6,
            // 0.36, 0.216, 0.13, 0.078, 0.047, so the sixth step ends the fade at scale 0.56.
            currentAlphaValue += (0f - currentAlphaValue) * Math.Min(1f, Math.Max(0f, fadeSpeed * step));
            if (triggerLabelText is not null)
            {
                triggerLabelText.Color = triggerLabelText.Color.WithAlpha(currentAlphaValue);
            }

            Transform.LocalScale += increaseScaleFactor;
            if (currentAlphaValue < 0.05f)
            {
                canExpand = false;
            }

            return;
        }

        currentAlphaValue = 1f;
        if (triggerLabelText is not null)
        {
            triggerLabelText.Color = ColorF.White;
        }

        SceneObject.SetActive(false);
    }
}
