using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// Every press and release of the mouse buttons, in order. Raylib keeps only each button's state at the end of
/// an event poll, so a click whose press and release arrive in the same poll (a quick click, a touchpad tap, a
/// slow frame) leaves no trace there. The window library inside the Raylib build reports each event to a
/// callback; this puts a callback in front of Raylib's (which it still calls) and keeps the events.
/// The window library is linked into Raylib without exported names, so its setter is found through the
/// library file's symbol table; where that is not possible (no table, another layout) nothing is installed and
/// <see cref="Installed"/> stays false.
/// </summary>
internal static unsafe class MouseButtonHook
{
    private static delegate* unmanaged<nint, int, int, int, void> previous;
    private static nint setter, hookedWindow;
    private static bool looked;
    private static readonly List<(int Button, bool Down)> events = new();

    /// <summary>True when the open window's button events are followed.</summary>
    public static bool Installed => hookedWindow != 0 && hookedWindow == (nint)Raylib.GetWindowHandle();

    /// <summary>Puts the callback in front of Raylib's on the open window (again for a new window).</summary>
    public static void Install()
    {
        nint window = (nint)Raylib.GetWindowHandle();
        if (window == 0 || window == hookedWindow) return;
        if (Setter(FindSetter) == 0) return;
        var set = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)setter;
        events.Clear();
        previous = set(window, &OnButton);
        hookedWindow = window;
    }

    /// <summary>The setter, looked up once per process; when it cannot be found the log says so, once, and why.</summary>
    internal static nint Setter(Func<(nint Address, string Why)> find)
    {
        if (looked) return setter;
        looked = true;
        (setter, var why) = find();
        if (setter == 0) Log.Warning($"Quick clicks may be missed: the mouse button hook is not installed ({why}).");
        return setter;
    }

    /// <summary>Forgets the look-up (for tests).</summary>
    internal static void ForgetSetter() { looked = false; setter = 0; }

    /// <summary>The address of the window library's setter, or 0 with the reason.</summary>
    private static (nint, string) FindSetter() => (FindSetter(out var why), why);

    private static nint FindSetter(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) { why = "it is made for Linux only"; return 0; }
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) { why = "the raylib library could not be loaded by name"; return 0; }
            nint anchor = NativeLibrary.GetExport(lib, "InitWindow");
            var path = MappedFile(anchor);
            if (path is null) { why = "the raylib library's file was not found among the mapped files"; return 0; }
            return SetterFrom(File.ReadAllBytes(path), path, anchor, out why);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EntryPointNotFoundException or BadImageFormatException)
        {
            why = e.Message;
            return 0;
        }
    }

    /// <summary>The setter's address in the library file <paramref name="elf"/>, mapped so that its InitWindow lies at
    /// <paramref name="anchor"/>: the exported function places the library in memory, and the setter lies at its own
    /// distance from it. 0 with the reason when the file has no symbol table (a stripped build) or lacks either name.</summary>
    internal static nint SetterFrom(byte[] elf, string path, nint anchor, out string why)
    {
        var symbols = FunctionSymbols(elf, "InitWindow", "glfwSetMouseButtonCallback");
        why = symbols is null ? $"{path} has no symbol table naming glfwSetMouseButtonCallback (a stripped build?)" : "";
        return symbols is { } s ? anchor - (nint)s[0] + (nint)s[1] : 0;
    }

    /// <summary>The events since the last call, oldest first.</summary>
    public static void TakeEvents(List<(int Button, bool Down)> into)
    {
        into.AddRange(events);
        events.Clear();
    }

    /// <summary>A button event as the window library reports it, through the installed callback (for tests).</summary>
    internal static void Deliver(int button, bool down)
    {
        if (!Installed) throw new InvalidOperationException("The callback is not installed.");
        ((delegate* unmanaged<nint, int, int, int, void>)&OnButton)(hookedWindow, button, down ? 1 : 0, 0);
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // called on the main thread while Raylib polls events; action 1 is a press, 0 a release
        if (action is 0 or 1 && events.Count < 256) events.Add((button, action == 1));
        if (previous != null) previous(window, button, action, mods);
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process.</summary>
    private static string? MappedFile(nint address)
    {
        ulong a = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-'), space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out var from) ||
                !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out var to)) continue;
            if (a < from || a >= to) continue;
            int slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }

    /// <summary>The values of the named function symbols in a 64-bit little-endian ELF file's symbol table, in the
    /// order asked; null when the file is not such a file or any name is missing.</summary>
    internal static ulong[]? FunctionSymbols(byte[] elf, params string[] names)
    {
        var f = elf.AsSpan();
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1) return null;
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(f[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3A..]), shnum = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3C..]);
        if (shentsize < 64 || shoff == 0 || shoff + (ulong)(shentsize * shnum) > (ulong)f.Length) return null;
        var wanted = names.Select(n => System.Text.Encoding.ASCII.GetBytes(n)).ToArray();
        var found = new ulong[names.Length];
        int missing = names.Length;
        for (int i = 0; i < shnum && missing > 0; i++)
        {
            var sh = f.Slice((int)shoff + i * shentsize, 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue; // SHT_SYMTAB
            ulong off = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]), size = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            ulong entsize = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            if (entsize < 24 || link >= shnum || off + size > (ulong)f.Length) return null;
            var strh = f.Slice((int)shoff + link * shentsize, 64);
            ulong stroff = BinaryPrimitives.ReadUInt64LittleEndian(strh[0x18..]), strsize = BinaryPrimitives.ReadUInt64LittleEndian(strh[0x20..]);
            if (stroff + strsize > (ulong)f.Length) return null;
            var strings = f.Slice((int)stroff, (int)strsize);
            for (ulong e = 0; e + 24 <= size; e += entsize)
            {
                var sym = f.Slice((int)(off + e), 24);
                if ((sym[4] & 0xF) != 2) continue; // STT_FUNC
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (value == 0 || nameAt >= strsize) continue;
                var rest = strings[(int)nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var name = rest[..end];
                for (int n = 0; n < names.Length; n++)
                    if (found[n] == 0 && name.SequenceEqual(wanted[n])) { found[n] = value; missing--; }
            }
        }
        return missing == 0 ? found : null;
    }
}
