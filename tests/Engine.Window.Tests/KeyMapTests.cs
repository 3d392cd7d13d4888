/*
 * Checks the table from engine keys to raylib key codes, with samples from each group and then a
 * sweep over the whole enum.
 */
using Raylib_cs;

namespace Engine.Window.Tests;

public class KeyMapTests
{
    [Theory]
    [InlineData(Key.A, KeyboardKey.A)]
    [InlineData(Key.Z, KeyboardKey.Z)]
    [InlineData(Key.D0, KeyboardKey.Zero)]
    [InlineData(Key.D9, KeyboardKey.Nine)]
    [InlineData(Key.F1, KeyboardKey.F1)]
    [InlineData(Key.F12, KeyboardKey.F12)]
    [InlineData(Key.Escape, KeyboardKey.Escape)]
    [InlineData(Key.Equals, KeyboardKey.Equal)]
    [InlineData(Key.None, KeyboardKey.Null)]
    public void EngineKeysReachTheWindowsKeyCodes(Key key, KeyboardKey expected) => Assert.Equal(expected, KeyMap.ToRaylib(key));

    [Fact]
    public void EveryNamedKeyHasACode()
    {
        // Walks the enum itself, so a key added without a mapping fails here. None is left out
        // because Null is its right answer.
        Assert.All(Enum.GetValues<Key>().Where(k => k != Key.None), k => Assert.NotEqual(KeyboardKey.Null, KeyMap.ToRaylib(k)));
    }
}
