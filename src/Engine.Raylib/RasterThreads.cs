using System.Runtime.InteropServices;

namespace Engine.RaylibHost;

/// <summary>
/// The thread count of the software renderer (Mesa's llvmpipe, what a machine without a graphics driver draws
/// with), set before the window opens. It starts one rasteriser thread per processor; with two or four processors
/// the scheduler often leaves those threads taking turns on one processor while another sits idle, and a frame
/// waits for them. Twice as many threads keep every processor busy. A count the player set is kept, and other
/// drivers never read it.
/// </summary>
internal static partial class RasterThreads
{
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>The count to set for this many usable processors, or null to leave the renderer's own.</summary>
    public static int? For(int processors, string? alreadySet) =>
        string.IsNullOrEmpty(alreadySet) && processors is >= 1 and <= 4 ? 2 * processors : null;

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        // the processors this process may run on (its affinity and limits)
        if (For(Environment.ProcessorCount, Environment.GetEnvironmentVariable(Variable)) is not { } count) return;
        string value = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // the renderer reads the C library's environment, which Environment.SetEnvironmentVariable leaves alone
        try
        {
            if (setenv(Variable, value, 0) == 0) Environment.SetEnvironmentVariable(Variable, value);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
