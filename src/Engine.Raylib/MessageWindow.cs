using System.Diagnostics;
using System.Numerics;
using Engine.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibHost;

/// <summary>
/// A small window with a title, a message and an OK button, for a game started from a desktop icon that must stop
/// before it starts (its standard error is seen by nobody). It closes on OK, Enter, Escape, the window's close
/// button or after a timeout; on a fixed step it counts frames of 1/60 s instead of the wall clock.
/// </summary>
public static class MessageWindow
{
    private const int Width = 560, Pad = 28;
    private const float TitleSize = 22, BodySize = 17;

    private static readonly RlColor Back = new(24, 31, 40, 255), Panel = new(35, 45, 58, 255), TitleColor = new(255, 255, 255, 255),
        BodyColor = new(205, 214, 224, 255), Accent = new(255, 176, 32, 255), AccentDark = new(190, 120, 10, 255), ButtonText = new(32, 24, 8, 255);

    /// <summary>How the window was closed.</summary>
    public enum Closed { NoDisplay, Button, Window, Timeout }

    /// <summary>Shows the window until it is closed or <paramref name="timeout"/> has passed; returns how it closed
    /// (<see cref="Closed.NoDisplay"/> at once when no window can be opened).</summary>
    public static Closed Show(string title, string message, TimeSpan timeout, bool fixedStep)
    {
        IDisposable check;
        try { check = Display.EnsureAvailable(); }
        catch (NoDisplayException) { return Closed.NoDisplay; }
        using (check)
        {
            // a display that fails while opening: nothing more to show
            var openFailed = Display.OpenFailed;
            bool failed = false;
            Display.OpenFailed = _ => failed = true;
            try
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
                // measured with a first guess of the height; the window is sized to the wrapped text once it is open
                Display.GuardedOpen(() => Raylib.InitWindow(Width, 200, title));
                if (failed || !Raylib.IsWindowReady()) return Closed.NoDisplay;
            }
            finally { Display.OpenFailed = openFailed; }
            try { return Run(title, message, timeout, fixedStep); }
            finally { Raylib.CloseWindow(); }
        }
    }

    private static Closed Run(string title, string message, TimeSpan timeout, bool fixedStep)
    {
        using var fonts = new FontLibrary();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(fixedStep ? 0 : 30);
        var lines = Wrap(fonts, message, FontWeight.Regular, BodySize, Width - 2 * Pad);
        float lineHeight = BodySize * 1.45f;
        int buttonW = 120, buttonH = 40;
        int height = (int)(Pad + TitleSize * 1.3f + 14 + lines.Count * lineHeight + 24 + buttonH + Pad);
        Raylib.SetWindowSize(Width, height);
        var button = new Rectangle(Width - Pad - buttonW, height - Pad - buttonH, buttonW, buttonH);
        // a click quicker than a frame is seen through the window library's own button events
        MouseButtonHook.Install();
        var buttonEvents = new List<(int Button, bool Down)>();
        bool pressedOnButton = false;
        var clock = Stopwatch.StartNew();
        long frames = 0, timeoutFrames = (long)(timeout.TotalSeconds * 60);
        while (true)
        {
            if (Raylib.WindowShouldClose()) return Closed.Window;
            if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter) || Raylib.IsKeyPressed(KeyboardKey.Escape)) return Closed.Button;
            var mouse = Raylib.GetMousePosition();
            bool over = Raylib.CheckCollisionPointRec(mouse, button);
            buttonEvents.Clear();
            if (MouseButtonHook.Installed) MouseButtonHook.TakeEvents(buttonEvents);
            else if (Raylib.IsMouseButtonPressed(MouseButton.Left)) buttonEvents.Add((0, true));
            else if (Raylib.IsMouseButtonReleased(MouseButton.Left)) buttonEvents.Add((0, false));
            foreach (var (b, down) in buttonEvents)
            {
                if (b != 0) continue;
                if (down) pressedOnButton = over;
                else if (pressedOnButton && over) return Closed.Button;
            }
            if (fixedStep ? frames >= timeoutFrames : clock.Elapsed >= timeout) return Closed.Timeout;
            frames++;

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Back);
            Raylib.DrawRectangle(0, 0, 6, height, Accent);
            fonts.Draw(title, FontWeight.Bold, new Vector2(Pad, Pad), TitleSize, TitleColor);
            float y = Pad + TitleSize * 1.3f + 14;
            foreach (var line in lines)
            {
                fonts.Draw(line, FontWeight.Regular, new Vector2(Pad, y), BodySize, BodyColor);
                y += lineHeight;
            }
            bool held = over && pressedOnButton && Raylib.IsMouseButtonDown(MouseButton.Left);
            var face = button with { Y = button.Y + (held ? 3 : 0), Height = button.Height - 3 };
            Raylib.DrawRectangleRounded(button with { Y = button.Y + 3, Height = button.Height - 3 }, 0.35f, 8, AccentDark);
            Raylib.DrawRectangleRounded(face, 0.35f, 8, over ? new RlColor(255, 192, 70, 255) : Accent);
            var size = fonts.Measure("OK", FontWeight.Bold, 18);
            fonts.Draw("OK", FontWeight.Bold, new Vector2(face.X + (face.Width - size.X) / 2, face.Y + (face.Height - size.Y * FontLibrary.SizeToLineHeight) / 2), 18, ButtonText);
            int left = (int)Math.Ceiling((timeout - clock.Elapsed).TotalSeconds);
            if (fixedStep) left = (int)Math.Ceiling((timeoutFrames - frames) / 60.0);
            string closes = $"Closes in {Math.Max(0, left)} s";
            fonts.Draw(closes, FontWeight.Regular, new Vector2(Pad, button.Y + (buttonH - 3 - 14 * FontLibrary.SizeToLineHeight) / 2), 14, new RlColor(140, 152, 166, 255));
            Raylib.DrawRectangleLinesEx(new Rectangle(0, 0, Width, height), 1, Panel);
            Raylib.EndDrawing();
        }
    }

    /// <summary>Breaks a text into lines no wider than <paramref name="width"/> at its spaces (a word too long for a line
    /// stands alone on it).</summary>
    private static List<string> Wrap(FontLibrary fonts, string text, FontWeight weight, float size, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            string line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string tried = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && fonts.Measure(tried, weight, size).X > width) { lines.Add(line); line = word; }
                else line = tried;
            }
            lines.Add(line);
        }
        return lines;
    }
}
