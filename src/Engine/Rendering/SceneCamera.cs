namespace Engine.Rendering;

public sealed class SceneCamera : Component
{
    public float FieldOfView { get; set; } = 60f;
}
