// Stand-ins until the engine's rendering and interface types land; deleted after the merge.
#pragma warning disable CA1822, IDE0060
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
