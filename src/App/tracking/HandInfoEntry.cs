/// <summary>The application's holder of one hand's result; the library overwrites <see cref="hand_info"/> each frame.</summary>
public sealed class HandInfoEntry
{
    public HandInfo hand_info = HandInfo.CreateInitial();
}
