using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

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

    /// <summary>Exit code of a run whose window could not be opened.</summary>
    public const int NoDisplayExitCode = 4;

    /// <summary>Called (on the main thread, inside the native window opening) when the platform layer could not open the
    /// display or the window after all. It must end the process: raylib would carry on into a crash.
    /// By default it writes the reason to standard error and exits with <see cref="NoDisplayExitCode"/>.</summary>
    public static Action<string> OpenFailed { get; set; } = reason =>
    {
        Console.Error.WriteLine(reason);
        Environment.Exit(NoDisplayExitCode);
    };

    private static string? lastPlatformError;

    /// <summary>Runs the native window opening, watching the platform layer's log for a display or window that
    /// cannot be opened (a display reachable a moment earlier may be gone by then).</summary>
    public static unsafe void GuardedOpen(Action open)
    {
        lastPlatformError = null;
        Raylib.SetTraceLogCallback(&OnOpenLog);
        try { open(); }
        finally { Raylib.SetTraceLogCallback(null); }
        WatchForLoss();
    }

    /// <summary>Called (on the main thread, inside the native event poll) when the connection to the X display breaks
    /// while the window is open: the X library ends the process with exit code 1 as soon as this returns, so it must
    /// end the process itself. By default it writes the reason to standard error and exits with <see cref="NoDisplayExitCode"/>.</summary>
    public static Action<string> Lost { get; set; } = reason =>
    {
        Console.Error.WriteLine(reason);
        Environment.Exit(NoDisplayExitCode);
    };

    private static bool watching;

    /// <summary>Puts a handler of a broken display connection in place of the X library's, which would only print
    /// "X connection ... broken" and exit with code 1.</summary>
    private static unsafe void WatchForLoss()
    {
        if (watching || !(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())) return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try { XSetIOErrorHandler(&OnDisplayLost); watching = true; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnDisplayLost(IntPtr display)
    {
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        Lost($"The display was lost: the connection to the X display '{x}' broke while the game was running");
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnOpenLog(int level, sbyte* format, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning) return;
        string text;
        try
        {
            var buffer = stackalloc byte[512];
            int n = vsnprintf(buffer, 512, format, args);
            text = n < 0 ? new string(format) : Marshal.PtrToStringUTF8((IntPtr)buffer) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { text = new string(format); }
        Console.WriteLine((level >= (int)TraceLogLevel.Error ? "ERROR: " : "WARNING: ") + text);
        const string errorPrefix = "GLFW: Error: ";
        bool fatal = text.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal) || text.StartsWith("PLATFORM: Failed to initialize", StringComparison.Ordinal);
        if (text.StartsWith(errorPrefix, StringComparison.Ordinal))
        {
            int d = text.IndexOf("Description: ", StringComparison.Ordinal);
            lastPlatformError = d >= 0 ? text[(d + "Description: ".Length)..] : text[errorPrefix.Length..];
            // no graphics API, version or pixel format, or no platform at all: the window cannot be made (and the
            // platform layer crashes on its way out of these)
            var code = text.AsSpan(errorPrefix.Length);
            fatal |= code.StartsWith("65542") || code.StartsWith("65543") || code.StartsWith("65545") || code.StartsWith("65550");
        }
        if (fatal)
        {
            var x = Environment.GetEnvironmentVariable("DISPLAY");
            string where = string.IsNullOrEmpty(x) ? "this display" : $"the display '{x}'";
            OpenFailed($"No display: the window could not be opened on {where}{(lastPlatformError is null ? "" : $" ({lastPlatformError})")} (run with --headless, or under xvfb-run)");
        }
    }

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern unsafe int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial IntPtr XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);
}
