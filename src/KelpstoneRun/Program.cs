using System.Runtime.CompilerServices;

namespace KelpstoneRun;

public static class Program
{
    public static int Main(string[] args)
    {
        if (GameLauncher.Parse(args, Console.Out, Console.Error, out var options) is { } exitCode) return exitCode;
        // the seed as the parser read it, in whichever form it was given (--seed 7, --seed=7, --seed:7, a response file)
        if (options!.Seed is not null) RepeatableHashing.Fix();
        return GameLauncher.Run(options, Console.Error);
    }
}

/// <summary>
/// The physics broad phase keeps its candidate pairs in a table placed by <see cref="HashCode"/>, whose seed the
/// runtime draws anew in every process; the order of that table is the order in which new contacts are made
/// and solved, so two runs of the same seed and script would drift apart. A run given a seed fixes the
/// hashing seed before the game has hashed anything (reading the options hashes nothing that the run keeps).
/// </summary>
public static class RepeatableHashing
{
    public const uint Seed = 0x4B52_0001;

    public static void Fix()
    {
        try { HashSeed(default) = Seed; }
        catch (Exception e) when (e is MissingFieldException or MissingMemberException)
        {
            Console.Error.WriteLine("kelpstone-run: warning: the hashing seed could not be fixed; runs with a seed may not repeat exactly");
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "s_seed")]
    private static extern ref uint HashSeed(HashCode _);
}
