/*
 * Translates key codes both ways through two lookups built once, when the class is first used.
 * Build fills an array indexed by the engine key's number, and BuildReverse inverts that array, so
 * a key added to the switch in Build works in both directions. Keys without a counterpart map to
 * KeyboardKey.Null and are left out of the reverse lookup.
 */
using Raylib_cs;

namespace Engine.Window;

/// <summary>Engine keys to the window library's key codes.</summary>
internal static class KeyMap
{
    private static readonly KeyboardKey[] Table = Build();
    /// <summary>
    /// Must stay below Table: static fields are initialised in textual order, and BuildReverse
    /// reads Table.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> Reverse = BuildReverse();

    /// <summary>
    /// The cast to uint turns a negative key into a huge number, so one comparison rejects both
    /// ends of the range.
    /// </summary>
    public static KeyboardKey ToRaylib(Key key) => (uint)key < (uint)Table.Length ? Table[(int)key] : KeyboardKey.Null;

    /// <summary>The engine key of a window key code; <see cref="Key.None"/> for codes the engine does not name.</summary>
    public static Key FromRaylib(KeyboardKey code) => Reverse.TryGetValue(code, out var key) ? key : Key.None;

    private static Dictionary<KeyboardKey, Key> BuildReverse()
    {
        var reverse = new Dictionary<KeyboardKey, Key>();
        for (var i = 1; i < Table.Length; i++)
        {
            if (Table[i] != KeyboardKey.Null)
            {
                // If two engine keys shared a window code, the one with the higher number would
                // win.
                reverse[Table[i]] = (Key)i;
            }
        }

        return reverse;
    }

    private static KeyboardKey[] Build()
    {
        var keys = Enum.GetValues<Key>();
        // Sized by the highest key value, not the number of keys, so gaps in the enum are allowed;
        // their slots keep the default value 0, which is KeyboardKey.Null.
        var table = new KeyboardKey[keys.Max(k => (int)k) + 1];
        foreach (var key in keys)
        {
            // The three ranges map by offset, so both enums must number them consecutively: Key.C
            // is 2 past Key.A and gives KeyboardKey.A + 2, which is KeyboardKey.C.
            table[(int)key] = key switch
            {
                >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
                >= Key.D0 and <= Key.D9 => KeyboardKey.Zero + (key - Key.D0),
                >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
                Key.Left => KeyboardKey.Left,
                Key.Right => KeyboardKey.Right,
                Key.Up => KeyboardKey.Up,
                Key.Down => KeyboardKey.Down,
                Key.Space => KeyboardKey.Space,
                Key.Enter => KeyboardKey.Enter,
                Key.Escape => KeyboardKey.Escape,
                Key.Tab => KeyboardKey.Tab,
                Key.Backspace => KeyboardKey.Backspace,
                Key.Delete => KeyboardKey.Delete,
                Key.Insert => KeyboardKey.Insert,
                Key.Home => KeyboardKey.Home,
                Key.End => KeyboardKey.End,
                Key.PageUp => KeyboardKey.PageUp,
                Key.PageDown => KeyboardKey.PageDown,
                Key.LeftShift => KeyboardKey.LeftShift,
                Key.RightShift => KeyboardKey.RightShift,
                Key.LeftControl => KeyboardKey.LeftControl,
                Key.RightControl => KeyboardKey.RightControl,
                Key.LeftAlt => KeyboardKey.LeftAlt,
                Key.RightAlt => KeyboardKey.RightAlt,
                Key.Minus => KeyboardKey.Minus,
                Key.Equals => KeyboardKey.Equal,
                Key.Comma => KeyboardKey.Comma,
                Key.Period => KeyboardKey.Period,
                Key.Slash => KeyboardKey.Slash,
                _ => KeyboardKey.Null,
            };
        }

        return table;
    }
}
