namespace TaviTrack.HowToUse;

/// <summary>The integer stored under "Instructions"; a missing key reads as <see cref="ShouldSee"/>.</summary>
public enum InstructionsState
{
    ShouldSee = 0,
    Seen = 1,
}
