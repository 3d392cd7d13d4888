/// <summary>
/// Hands the overlay the bounding box of hand 0 on every rendered frame, after the frame's result is in, and hides
/// the outline and labels while no hand is found, so a lost hand leaves no stale box on screen. The second hand's
/// box goes to an overlay of its own in the same way.
/// </summary>
public sealed class BoundingBoxFeed : Component
{
    public BoundingBoxOverlay? overlay;

    /// <summary>The second hand's box; none, and only hand 0 has one.</summary>
    public BoundingBoxOverlay? secondOverlay;

    public override void Start() => overlay ??= SceneObject.GetComponentInChildren<BoundingBoxOverlay>(includeInactive: true);

    public override void LateUpdate()
    {
        if (TaviTrackManager.Instance?.Hand_infos is not { Length: > 0 } entries)
        {
            return;
        }

        Feed(overlay, in entries[0].hand_info);
        if (entries.Length > 1)
        {
            Feed(secondOverlay, in entries[1].hand_info);
        }
    }

    private void Feed(BoundingBoxOverlay? box, in HandInfo hand)
    {
        if (box is null)
        {
            return;
        }

        var found = hand.gesture_info.tavi_class != (int)TaviClass.NO_HAND;
        if (!ReferenceEquals(box.SceneObject, SceneObject))
        {
            box.SceneObject.SetActive(found);
        }

        if (found)
        {
            box.UpdateInfo(hand.tracking_info.bounding_box);
        }
    }
}
