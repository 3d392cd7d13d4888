/*
 * Button indexes for IInput's mouse methods; FakeInput's arrays hold exactly these three.
 */
namespace Engine.Input;

public static class MouseButton
{
    public const int Left = 0;
    public const int Right = 1;
    public const int Middle = 2;
}
