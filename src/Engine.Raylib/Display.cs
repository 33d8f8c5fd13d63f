using System.Runtime.InteropServices;

namespace Engine.RaylibHost;

/// <summary>Thrown before opening the window when the machine has no display to open it on.</summary>
public sealed class NoDisplayException : Exception
{
    public const string DefaultMessage = "No display: the window needs an X or Wayland display (run with --headless, or under xvfb-run)";
    public NoDisplayException() : base(DefaultMessage) { }
    public NoDisplayException(string message) : base(message) { }
    public NoDisplayException(string message, Exception inner) : base(message, inner) { }
}

public static partial class Display
{
    /// <summary>True when a window may be opened: always on Windows and macOS, with DISPLAY or WAYLAND_DISPLAY set elsewhere.</summary>
    public static bool IsAvailable()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>
    /// Throws <see cref="NoDisplayException"/> unless the display can really be reached: Raylib ends the
    /// process when it cannot open one, so this is checked first. The connection made for the check is
    /// held until the returned handle is disposed.
    /// </summary>
    public static IDisposable EnsureAvailable()
    {
        if (!IsAvailable()) throw new NoDisplayException();
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return Held.None;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x)) return Held.None;
        IntPtr d;
        try { d = XOpenDisplay(x); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return Held.None; }
        if (d == IntPtr.Zero)
            throw new NoDisplayException($"No display: the X display '{x}' cannot be opened (run with --headless, or under xvfb-run)");
        return new Held(d);
    }

    private sealed class Held(IntPtr display) : IDisposable
    {
        public static readonly IDisposable None = new Held(IntPtr.Zero);
        private IntPtr display = display;
        public void Dispose()
        {
            if (display != IntPtr.Zero) XCloseDisplay(display);
            display = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
