namespace App.Startup;

/// <summary>
/// The application's single instances and static events, all in one place: a run (or a test, or a benchmark) that
/// builds a new scene in the same process starts from none of the last one's.
/// </summary>
internal static class AppStatics
{
    public static void ResetAll()
    {
        InputManagerBaseClass.ClearListeners();
        TaviUtils.ResetStatics();
        TaviTrackManager.ResetStatics();
        TaviEvents.ResetStatics();
        GizmoManager.ResetStatics();
        SkeletonManager.ResetStatics();
        CategoryManager.ResetStatics();
        IconMainMenu.ResetStatics();
        ApplicationManager.ResetStatics();
    }
}
