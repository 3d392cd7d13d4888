/// <summary>
/// Hands the overlay the bounding box of hand 0 on every rendered frame, after the frame's result is in, and hides
/// the outline and labels while no hand is found, so a lost hand leaves no stale box on screen.
/// </summary>
public sealed class BoundingBoxFeed : Component
{
    public BoundingBoxOverlay? overlay;

    public override void Start() => overlay ??= SceneObject.GetComponentInChildren<BoundingBoxOverlay>(includeInactive: true);

    public override void LateUpdate()
    {
        if (overlay is null || TaviTrackManager.Instance?.Hand_infos is not { Length: > 0 } entries)
        {
            return;
        }

        ref readonly var hand = ref entries[0].hand_info;
        var found = hand.gesture_info.tavi_class != (int)TaviClass.NO_HAND;
        if (!ReferenceEquals(overlay.SceneObject, SceneObject))
        {
            overlay.SceneObject.SetActive(found);
        }

        if (found)
        {
            overlay.UpdateInfo(hand.tracking_info.bounding_box);
        }
    }
}
