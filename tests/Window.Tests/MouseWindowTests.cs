using System.Numerics;
using Engine;
using Engine.RaylibHost;
using Engine.UI;

namespace Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class MouseWindowTests
{
    [WindowFact]
    public void A_click_whose_press_and_release_arrive_between_two_frames_presses_the_button()
    {
        int clicks = 0;
        var w = Shots.NewWorld(() =>
        {
            var canvas = Shots.AddCanvas();
            var image = Shots.AddUI<Image>(canvas, "Target", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 200));
            image.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        });
        using var host = Shots.OpenWindow();
        Raylib_cs.Raylib.SetMousePosition(640, 360);
        Shots.Run(w, host, 3);
        Assert.True(MouseButtonHook.Installed, "the window's mouse button events are not followed");

        // a quick click: both events come in one poll, so Raylib's button state never shows it
        MouseButtonHook.Deliver(0, down: true);
        MouseButtonHook.Deliver(0, down: false);
        Shots.Run(w, host, 2);
        Assert.Equal(1, clicks);

        // a release and the next press in one poll (a fast double click) make a second click
        MouseButtonHook.Deliver(0, down: true);
        Shots.Run(w, host, 1);
        MouseButtonHook.Deliver(0, down: false);
        MouseButtonHook.Deliver(0, down: true);
        Shots.Run(w, host, 1);
        MouseButtonHook.Deliver(0, down: false);
        Shots.Run(w, host, 2);
        Assert.Equal(3, clicks);

        // other buttons are not the pointer
        MouseButtonHook.Deliver(1, down: true);
        MouseButtonHook.Deliver(1, down: false);
        Shots.Run(w, host, 2);
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void A_library_without_a_symbol_table_leaves_the_hook_out_and_the_log_says_so_once_with_the_reason()
    {
        // a 64-bit little-endian ELF header with no section table, as a stripped build has no symbol table
        var stripped = new byte[64];
        new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F', 2, 1 }.CopyTo(stripped, 0);
        var warnings = new List<string>();
        void Capture(LogLevel level, string line) { if (level == LogLevel.Warning) warnings.Add(line); }
        Log.Written += Capture;
        MouseButtonHook.ForgetSetter();
        try
        {
            for (int i = 0; i < 3; i++)
                Assert.Equal(0, MouseButtonHook.Setter(() => (MouseButtonHook.SetterFrom(stripped, "/lib/libraylib.so", 0x1000, out var why), why)));
        }
        finally
        {
            Log.Written -= Capture;
            MouseButtonHook.ForgetSetter();
        }
        var warning = Assert.Single(warnings);
        Assert.Contains("the mouse button hook is not installed", warning);
        Assert.Contains("/lib/libraylib.so has no symbol table naming glfwSetMouseButtonCallback", warning);
    }
}
