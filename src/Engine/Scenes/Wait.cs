namespace Engine.Scenes;

/// <summary>What a routine waits for before it resumes; <c>yield return null</c> waits one frame.</summary>
public sealed class Wait
{
    private Wait(float seconds, Func<bool>? until, Routine? routine)
    {
        SecondsToWait = seconds;
        Until = until;
        Routine = routine;
    }

    public static Wait NextFrame { get; } = new(0f, null, null);

    public float SecondsToWait { get; }

    internal Func<bool>? Until { get; }

    internal Routine? Routine { get; }

    /// <summary>Resumes on the first frame whose scene time is at or after the start of the wait plus the seconds.</summary>
    public static Wait Seconds(float seconds) => new(Math.Max(0f, seconds), null, null);

    /// <summary>Resumes on the first frame on which the condition holds.</summary>
    public static Wait ForCondition(Func<bool> condition) => new(0f, condition, null);

    /// <summary>Resumes once the other routine has finished.</summary>
    public static Wait For(Routine routine) => new(0f, null, routine);
}
