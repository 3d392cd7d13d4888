using System.Numerics;
using Engine.Ui;

/// <summary>
/// The trigger half of the gizmo manager: which reported triggers pop up, and the pool of pop-ups. The second hand's
/// triggers follow the same rules with their own previous trigger, and its pop-ups carry names of their own, so a
/// click of one hand never takes down the other's pick.
/// </summary>
public sealed partial class GizmoManager
{
    /// <summary>Ends the names of the second hand's pop-ups ("PICK-2").</summary>
    public const string SecondHandPopupSuffix = "-2";

    /// <summary>Pop-up objects, created at start and reused; the pool never grows.</summary>
    public List<SceneObject> triggerObjectPool = [];

    public int amountToPool = 20;

    private TaviGestureTrigger previousTrigger = TaviGestureTrigger.NO_GESTURE;
    private TaviGestureTrigger previousSecondTrigger = TaviGestureTrigger.NO_GESTURE;

    public void InitializeTriggerPool()
    {
        if (triggerTextTemplate is null)
        {
            return;
        }

        for (var i = 0; i < amountToPool; i++)
        {
            var popup = Scene.Instantiate(triggerTextTemplate, SceneObject);
            popup.SetActive(false);
            triggerObjectPool.Add(popup);
        }
    }

    public SceneObject? GetCurrentPooledTrigger()
    {
        for (var i = 0; i < triggerObjectPool.Count; i++)
        {
            if (!triggerObjectPool[i].ActiveInHierarchy)
            {
                return triggerObjectPool[i];
            }
        }

        return null;
    }

    public void DisplayTriggerGesture(TaviGestureTrigger triggerGesture, in TrackingInfo trackingInfo) =>
        DisplayTriggerGesture(triggerGesture, in trackingInfo, ref previousTrigger, string.Empty);

    /// <summary>The second hand's trigger, by the same rules as the first's.</summary>
    public void DisplaySecondTriggerGesture(TaviGestureTrigger triggerGesture, in TrackingInfo trackingInfo) =>
        DisplayTriggerGesture(triggerGesture, in trackingInfo, ref previousSecondTrigger, SecondHandPopupSuffix);

    private void DisplayTriggerGesture(TaviGestureTrigger triggerGesture, in TrackingInfo trackingInfo, ref TaviGestureTrigger previous, string suffix)
    {
        var t = triggerGesture;
        switch (t)
        {
            case TaviGestureTrigger.NO_GESTURE:
                break;
            case TaviGestureTrigger.PICK when _showPickTriggerGesture:
                TriggerDisplay(in trackingInfo, t, suffix);
                break;
            case TaviGestureTrigger.DROP when _showDropTriggerGesture && previous == TaviGestureTrigger.CLICK:
                // A drop in the frame right after a click belongs to that click.
                break;
            case TaviGestureTrigger.DROP when _showDropTriggerGesture:
                TriggerDisplay(in trackingInfo, t, suffix);
                break;
            case TaviGestureTrigger.CLICK when _showClickTriggerGesture:
                TriggerDisplay(in trackingInfo, t, suffix);
                // A click ends a pick, so its label must not linger.
                Scene.Find(nameof(TaviGestureTrigger.PICK) + suffix)?.SetActive(false);
                break;
            case TaviGestureTrigger.SWIPE_LEFT or TaviGestureTrigger.SWIPE_RIGHT when _showSwipeHorizontalTriggerGesture:
                TriggerDisplay(in trackingInfo, t, suffix);
                break;
            case TaviGestureTrigger.SWIPE_UP or TaviGestureTrigger.SWIPE_DOWN when _showSwipeVerticalTriggerGesture:
                TriggerDisplay(in trackingInfo, t, suffix);
                break;
            case TaviGestureTrigger.GRAB_GESTURE when _showGrabTriggerGesture:
                TriggerDisplay(in trackingInfo, t, suffix);
                break;
            case TaviGestureTrigger.RELEASE_GESTURE when _showReleaseTriggerGesture:
                TriggerDisplay(in trackingInfo, t, suffix);
                break;
        }

        previous = t;
    }

    public void TriggerDisplay(in TrackingInfo trackingInfo, TaviGestureTrigger triggerGesture) =>
        TriggerDisplay(in trackingInfo, triggerGesture, string.Empty);

    private void TriggerDisplay(in TrackingInfo trackingInfo, TaviGestureTrigger triggerGesture, string suffix)
    {
        var popup = GetCurrentPooledTrigger();
        if (popup is null)
        {
            return;
        }

        popup.SetActive(true);
        if (GizmoTexts.TriggerName((int)triggerGesture) is { } name)
        {
            popup.Name = suffix.Length == 0 ? name : name + suffix;
        }

        popup.GetComponent<TriggerGizmo>()?.InitializeTriggerGizmo(triggerGesture);
        PlaceOnScreen(popup, PopupScreenPoint(trackingInfo.palm_center));
    }

    // Through the mapping's correction, so the word lands on the hand in any window shape, not only
    // in one of the camera's aspect ratio; the mapping also holds it on the screen.
    private Vector2 PopupScreenPoint(Vec3 palmCenter)
    {
        if (TaviUtils.Instance is { } utils)
        {
            var p = utils.CalculateScreenPosition(palmCenter, 0f);
            return new Vector2(p.X, p.Y);
        }

        var cam = Scene.MainCamera;
        var v = cam?.ViewportToScreenPoint(palmCenter) ?? Vector3.Zero;
        return new Vector2(v.X, v.Y);
    }

    /// <summary>About the scale a pop-up grows to before it has faded.</summary>
    private const float PopupGrownScale = 0.6f;

    private const float PopupGap = 8f;

    private readonly List<ReservedArea> _reservedAreas = [];
    private readonly List<RectF> _reserved = [];

    // On the hand, unless that covers a reserved panel: then as near as it can be beside it (the one layout rule).
    private void PlaceOnScreen(SceneObject popup, Vector2 screenPoint)
    {
        if (popup.Rect is { Canvas: { } canvas } rect)
        {
            var size = rect.SizeDelta * (PopupGrownScale * canvas.ScaleFactor);
            var screen = new RectF(0f, 0f, Services.Device.ScreenWidth, Services.Device.ScreenHeight);
            ReservedArea.Gather(Scene, _reservedAreas, _reserved);
            screenPoint += ReservedLayout.Clear(new RectF(screenPoint - (size / 2f), size), screen, _reserved, PopupGap);
        }

        popup.Transform.Position = new Vector3(screenPoint, 0f);
    }
}
