using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>Turns Raylib's keyboard, mouse and touch state into the engine's queued input events.</summary>
internal sealed class InputPump
{
    private readonly bool[] held = new bool[KeyMap.Pairs.Count];
    private readonly HashSet<KeyboardKey> pressedThisPoll = new();
    private bool mouseHeld;
    private Vector2 lastMouse;
    private readonly List<(int Button, bool Down)> buttonEvents = new();
    private readonly Dictionary<int, Vector2> touches = new();
    private readonly HashSet<int> seenTouches = new();

    public void Poll(InputState input)
    {
        // Keys pressed since the last poll, even when they were let go again before it (a fast tap).
        pressedThisPoll.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) pressedThisPoll.Add((KeyboardKey)k);
        var pairs = KeyMap.Pairs;
        for (int i = 0; i < pairs.Count; i++)
        {
            var (key, rl) = pairs[i];
            bool down = Raylib.IsKeyDown(rl);
            if (down && !held[i]) input.QueueKey(key, true);
            else if (!down && held[i]) input.QueueKey(key, false);
            else if (!down && pressedThisPoll.Contains(rl)) { input.QueueKey(key, true); input.QueueKey(key, false); }
            held[i] = down;
        }

        var mouse = Raylib.GetMousePosition();
        bool mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (mouseHeld && mouse != lastMouse) input.QueuePointer(new PointerEvent(0, mouse, PointerPhase.Move));
        // every press and release since the last poll, so that a click shorter than a frame still counts
        buttonEvents.Clear();
        if (MouseButtonHook.Installed) MouseButtonHook.TakeEvents(buttonEvents);
        foreach (var (button, down) in buttonEvents)
            if (button == 0 && down != mouseHeld) Mouse(down);
        // the state has the last word (and is all there is without the events)
        if (mouseDown != mouseHeld) Mouse(mouseDown);
        lastMouse = mouse;

        void Mouse(bool down)
        {
            input.QueuePointer(new PointerEvent(0, mouse, down ? PointerPhase.Down : PointerPhase.Up));
            mouseHeld = down;
        }

        // On the desktop Raylib reports the pressed mouse as a touch point too: touches only count without it.
        seenTouches.Clear();
        int count = mouseDown ? 0 : Raylib.GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            var p = Raylib.GetTouchPosition(i);
            seenTouches.Add(id);
            if (!touches.TryGetValue(id, out var before)) input.QueuePointer(new PointerEvent(id, p, PointerPhase.Down));
            else if (before != p) input.QueuePointer(new PointerEvent(id, p, PointerPhase.Move));
            touches[id] = p;
        }
        if (touches.Count > seenTouches.Count)
            foreach (var (id, p) in touches.ToArray())
                if (!seenTouches.Contains(id)) { input.QueuePointer(new PointerEvent(id, p, PointerPhase.Up)); touches.Remove(id); }
    }
}
