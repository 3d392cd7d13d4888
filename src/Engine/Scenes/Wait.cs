namespace Engine.Scenes;

/// <summary>What a routine waits for before it resumes; <c>yield return null</c> waits one frame.</summary>
public sealed class Wait
{
    private Wait(float seconds, Func<bool>? until)
    {
        SecondsToWait = seconds;
        Until = until;
    }

    public static Wait NextFrame { get; } = new(0f, null);

    public float SecondsToWait { get; }

    internal Func<bool>? Until { get; }

    /// <summary>Resumes on the first frame whose scene time is at or after the start of the wait plus the seconds.</summary>
    public static Wait Seconds(float seconds) => new(Math.Max(0f, seconds), null);

    /// <summary>Resumes on the first frame on which the condition holds.</summary>
    public static Wait ForCondition(Func<bool> condition) => new(0f, condition);
}
