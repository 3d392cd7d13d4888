using System.Numerics;

/// <summary>
/// Where a scene marker with nothing to show waits, and the rule that goes with it: a parked marker is not drawn.
/// The scene camera can see the parking place, so parking alone would leave the marker on screen.
/// </summary>
public static class MarkerParking
{
    public static readonly Vector3 Position = new(-1f, -1f, -1f);

    public static bool IsParked(SceneObject? marker) => marker is null || marker.Transform.Position == Position;

    /// <summary>Moves <paramref name="marker"/> to the parking place and hides <paramref name="drawn"/>, what draws it (the marker itself when left out).</summary>
    public static void Park(SceneObject? marker, SceneObject? drawn = null)
    {
        if (marker is null)
        {
            return;
        }

        marker.Transform.Position = Position;
        (drawn ?? marker).SetActive(false);
    }

    /// <summary>Puts <paramref name="marker"/> at <paramref name="position"/> and shows what draws it.</summary>
    public static void Place(SceneObject? marker, Vector3 position, SceneObject? drawn = null)
    {
        if (marker is null)
        {
            return;
        }

        marker.Transform.Position = position;
        (drawn ?? marker).SetActive(position != Position);
    }
}
