using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// A named animation: a function of the player's object and the normalised time 0..1, over a duration.
/// The helpers build the usual tracks (slides, fades, sprite frames) for an object at a child path.
/// </summary>
public sealed class AnimationState
{
    public AnimationState(string name, float duration, Action<SceneObject, float> apply, bool loop = false)
    {
        Name = name;
        // A negative duration becomes 0, so code dividing by Duration has just the zero case to
        // handle.
        Duration = Math.Max(0f, duration);
        Apply = apply;
        Loop = loop;
    }

    public string Name { get; }

    public float Duration { get; }

    public bool Loop { get; }

    public Action<SceneObject, float> Apply { get; }

    /// <summary>Piecewise-linear anchored positions; times in seconds, the last key's time is the duration.</summary>
    public static AnimationState AnchoredPositionKeys(string name, (float Time, Vector2 Position)[] keys, string? path = null, bool loop = false)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("An animation needs at least one key.", nameof(keys));
        }

        // Keys must be in ascending time order, since the last one sets the length and Sample
        // searches from the front. The array is captured, not copied, so later edits to it change
        // the animation.
        var duration = keys[^1].Time;
        return new AnimationState(name, duration, (root, t) =>
        {
            if (Target(root, path)?.Rect is { } rect)
            {
                rect.AnchoredPosition = Sample(keys, t * duration);
            }
        }, loop);
    }

    /// <summary>Fades the alpha of every graphic at the target and below it.</summary>
    public static AnimationState FadeAlpha(string name, float from, float to, float duration, string? path = null, bool loop = false) =>
        new(name, duration, (root, t) =>
        {
            if (Target(root, path) is { } target)
            {
                SetAlpha(target, from + ((to - from) * t));
            }
        }, loop);

    private static SceneObject? Target(SceneObject root, string? path) => path is null ? root : root.FindChild(path);

    /// <summary>
    /// Overwrites alpha instead of multiplying it, so graphics that had different alphas below the
    /// node all end up with the same one.
    /// </summary>
    private static void SetAlpha(SceneObject node, float alpha)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UiGraphic g)
            {
                g.Color = g.Color.WithAlpha(alpha);
            }
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            SetAlpha(node.GetChild(i), alpha);
        }
    }

    /// <summary>
    /// Finds the first key not earlier than the time and blends from the key before it. With keys
    /// at 0, 1 and 3 s, time 2 lies halfway between the last two. Two keys at the same time make a
    /// jump.
    /// </summary>
    private static Vector2 Sample((float Time, Vector2 Position)[] keys, float time)
    {
        if (time <= keys[0].Time)
        {
            return keys[0].Position;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            if (time <= keys[i].Time)
            {
                var span = keys[i].Time - keys[i - 1].Time;
                var f = span <= 0f ? 1f : (time - keys[i - 1].Time) / span;
                return Vector2.Lerp(keys[i - 1].Position, keys[i].Position, f);
            }
        }

        return keys[^1].Position;
    }
}
