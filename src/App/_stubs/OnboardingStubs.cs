// Stand-ins so onboarding compiles before the owners' classes land; deleted once they are merged.
#pragma warning disable CA1822, IDE0060
using Engine;
using Tavitrack;

namespace TaviTrack.RunTime;

/// <summary>
/// Each method has an empty body: a call returns at once, ignores its argument and keeps no state,
/// so the order of calls makes no difference and there is nothing to read back.
/// </summary>
public sealed class RunTimeApplication : Component
{
    public void InitializeRuntimeComponents() { }
    public void HideApplicationComponents() { }
    public void ShouldShowBackground(bool condition) { }
    public void ShouldShowGestures(bool condition) { }
    public void SaveDefalutFeaturesToDisplay() { }
    public void SetMenuIconVisibility() { }
    public void StartMainApplicationWithDefaultSettings() { }
    public void ShouldShowHandSide(bool condition) { }
    public void ShouldShowClick(bool condition) { }
    public void ShouldShowGrab(bool condition) { }
    public void ShouldShowRelease(bool condition) { }
    public void ShouldShowPick(bool condition) { }
    public void ShouldShowDrop(bool condition) { }
    public void DisableAllTriggers() { }
    /// <summary>
    /// The trigger is not looked at, so the call has the same effect for each value as
    /// DisableAllTriggers.
    /// </summary>
    public void DisableAllTrigersExcept(TaviGestureTrigger trigger) { }
}
