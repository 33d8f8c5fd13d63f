/*
 * Collects key and pointer events between frames and turns them into state that stays fixed during
 * a frame. QueueKey and QueuePointer only store events under a lock, so they may be called from
 * another thread. BeginFrame must run once before the frame's game code: it drains the queues and
 * rebuilds the held, down and up tables that the Get methods read. The static Input class forwards
 * to the current world's InputState and hides keys and pointer presses while that world is
 * suspended.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// The order of the names is part of the code: F12 must stay last because it sizes the state
/// arrays, and Alpha0 to Alpha9 must stay consecutive because TryParseKey adds a digit to Alpha0.
/// </summary>
public enum KeyCode
{
    None, A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Return, Escape, Tab, Backspace, UpArrow, DownArrow, LeftArrow, RightArrow,
    LeftShift, RightShift, LeftControl, RightControl, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public enum PointerPhase { Down, Move, Up }

/// <summary>One pointer event: the mouse is pointer 0, touches use their own ids.</summary>
public readonly record struct PointerEvent(int PointerId, Vector2 Position, PointerPhase Phase);

/// <summary>Keyboard and pointer state of the current frame, fed by the host (or a script) before each frame.</summary>
public sealed class InputState
{
    private readonly bool[] held = new bool[(int)KeyCode.F12 + 1];
    /// <summary>
    /// The down and up tables hold changes of the current frame only, whereas held persists until
    /// the key's release is applied.
    /// </summary>
    private readonly bool[] down = new bool[(int)KeyCode.F12 + 1];
    private readonly bool[] up = new bool[(int)KeyCode.F12 + 1];
    private readonly List<(KeyCode key, bool down)> queued = new();
    /// <summary>
    /// Changes put off to the next frame because their key had already changed in this one.
    /// </summary>
    private readonly List<(KeyCode key, bool down)> carry = new();
    private readonly List<(KeyCode key, bool down)> pending = new();
    private readonly bool[] touched = new bool[(int)KeyCode.F12 + 1];
    private readonly List<PointerEvent> pointerQueue = new();
    internal readonly List<PointerEvent> FramePointerEvents = new();
    /// <summary>
    /// Last position of each pointer that has sent an event and has not gone up since.
    /// </summary>
    private readonly Dictionary<int, Vector2> pointers = new();

    /// <summary>A key went down (true) or up (false); applied at the start of the next frame.</summary>
    public void QueueKey(KeyCode key, bool isDown) { lock (queued) queued.Add((key, isDown)); }
    public void QueuePointer(PointerEvent e) { lock (pointerQueue) pointerQueue.Add(e); }

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld => pointers.Count > 0;
    public int PointerCount => pointers.Count;

    internal void BeginFrame()
    {
        Array.Clear(down); Array.Clear(up);
        pending.Clear();
        // Carried changes go ahead of newly queued ones, so the events of a key keep the order in
        // which they arrived.
        pending.AddRange(carry);
        carry.Clear();
        // Copying and clearing under one lock ensures that an event queued meanwhile is neither
        // lost nor applied twice.
        lock (queued) { pending.AddRange(queued); queued.Clear(); }
        // a key that changes twice within one frame keeps its second change for the next frame
        Array.Clear(touched);
        foreach (var (key, isDown) in pending)
        {
            int k = (int)key;
            // If Space is pressed, released and pressed again between two frames, the first frame
            // reports down and carries two changes, the second reports up and carries one, and the
            // third reports down. Without this, a quick tap would set down and up together and
            // never appear as held.
            if (touched[k]) { carry.Add((key, isDown)); continue; }
            // Only a real change counts: a repeated "down" for a held key is dropped and does not
            // mark the key as touched.
            if (isDown && !held[k]) { held[k] = true; down[k] = true; touched[k] = true; }
            else if (!isDown && held[k]) { held[k] = false; up[k] = true; touched[k] = true; }
        }
        FramePointerEvents.Clear();
        lock (pointerQueue) { FramePointerEvents.AddRange(pointerQueue); pointerQueue.Clear(); }
        foreach (var e in FramePointerEvents)
        {
            // After several events in a frame the last one decides the position, whichever pointer
            // sent it.
            PointerPosition = e.Position;
            if (e.Phase == PointerPhase.Up) pointers.Remove(e.PointerId); else pointers[e.PointerId] = e.Position;
        }
    }

    public bool GetKey(KeyCode k) => held[(int)k];
    public bool GetKeyDown(KeyCode k) => down[(int)k];
    public bool GetKeyUp(KeyCode k) => up[(int)k];
    public bool AnyKeyHeld() => Array.IndexOf(held, true) >= 0;
    public IReadOnlyList<PointerEvent> PointerEventsThisFrame => FramePointerEvents;
}

/// <summary>The game's view of the keyboard and pointer; idle while the world is suspended.</summary>
public static class Input
{
    /// <summary>
    /// Looked up on every call, so the class follows a replacement of the current world.
    /// </summary>
    internal static InputState S => World.Current.Input;
    private static bool Idle => World.Current.Suspended;
    public static bool GetKey(KeyCode k) => !Idle && S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => !Idle && S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => !Idle && S.GetKeyUp(k);
    /// <summary>
    /// Unlike the other queries, the position is still reported while the world is suspended.
    /// </summary>
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool PointerHeld => !Idle && S.PointerHeld;

    /// <summary>Parses a key name as typed in scripts: "W", "1", "Up", "Space", "Alpha3", "Escape"...</summary>
    public static bool TryParseKey(string name, out KeyCode key)
    {
        key = KeyCode.None;
        if (string.IsNullOrWhiteSpace(name)) return false;
        // "7" becomes Alpha0 + 7, which is Alpha7. This must precede Enum.TryParse, which would
        // read the digit as the numeric enum value 7, the key G.
        if (name.Length == 1 && char.IsDigit(name[0])) { key = KeyCode.Alpha0 + (name[0] - '0'); return true; }
        // Short names that are not members of KeyCode; full names fall through to the enum parser
        // below.
        switch (name.ToLowerInvariant())
        {
            case "up": key = KeyCode.UpArrow; return true;
            case "down": key = KeyCode.DownArrow; return true;
            case "left": key = KeyCode.LeftArrow; return true;
            case "right": key = KeyCode.RightArrow; return true;
            case "enter": key = KeyCode.Return; return true;
            case "esc": key = KeyCode.Escape; return true;
            case "shift": key = KeyCode.LeftShift; return true;
            case "ctrl": key = KeyCode.LeftControl; return true;
        }
        // Enum.TryParse also accepts numbers, so "999" parses and is refused only by IsDefined. In
        // that case key holds an undefined value, so callers should use it only when the result is
        // true.
        return Enum.TryParse(name, true, out key) && key != KeyCode.None && Enum.IsDefined(key);
    }
}
