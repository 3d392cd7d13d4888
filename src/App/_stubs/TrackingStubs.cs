// Stand-ins until the engine's interface types land; deleted after the merge.
namespace Engine.Ui;

public sealed class UiText : Component
{
    public string Text { get; set; } = string.Empty;
}

public sealed class UiSlider : Component
{
    public float Value { get; set; }
}

public sealed class AnimationPlayer : Component
{
    public string? CurrentState { get; private set; }

    public void Play(string state) => CurrentState = state;
}
