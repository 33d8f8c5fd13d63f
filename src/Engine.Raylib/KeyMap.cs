/*
 * Holds one table of key pairs, built when the type is initialised; both lookups scan it from the
 * start, and input polling walks it by index.
 */
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>The engine's key codes and Raylib's keyboard keys, both ways.</summary>
public static class KeyMap
{
    private static readonly (KeyCode key, KeyboardKey rl)[] pairs = Build();

    /// <summary>
    /// Order and length must stay fixed, because InputPump stores each key's held flag at the same
    /// index as its pair here.
    /// </summary>
    public static IReadOnlyList<(KeyCode Key, KeyboardKey Raylib)> Pairs => pairs;

    private static (KeyCode, KeyboardKey)[] Build()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        // Adding i pairs the right keys only while both enums number each run consecutively in the
        // same order; i = 2 must give C on both sides.
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        list.AddRange([
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
        ]);
        return list.ToArray();
    }

    public static KeyboardKey ToRaylib(KeyCode key)
    {
        foreach (var (k, r) in pairs) if (k == key) return r;
        return KeyboardKey.Null;
    }

    public static KeyCode FromRaylib(KeyboardKey key)
    {
        foreach (var (k, r) in pairs) if (r == key) return k;
        // A key missing from the table, such as KpEnter, ends up here instead of throwing.
        return KeyCode.None;
    }
}
