namespace Engine.Ui;

public sealed class UiSystem
{
    internal UiSystem(Scene scene)
    {
        Scene = scene;
    }

    public Scene Scene { get; }
}
