using System.Numerics;
namespace Engine;

/// <summary>The shared random generator (xoshiro128**), seedable for repeatable runs.</summary>
public static class GameRandom
{
    private static uint s0, s1, s2, s3;

    static GameRandom() => InitState(Environment.TickCount);

    public static void InitState(int seed)
    {
        ulong x = (ulong)(uint)seed;
        s0 = (uint)SplitMix(ref x); s1 = (uint)SplitMix(ref x); s2 = (uint)SplitMix(ref x); s3 = (uint)SplitMix(ref x);
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private static uint Next()
    {
        uint result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3; s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(((ulong)Next() * span) >> 32));
    }

    /// <summary>A float in [min, max], both bounds included.</summary>
    public static float Range(float min, float max)
    {
        float t = (Next() >> 8) / (float)((1 << 24) - 1);
        return min + (max - min) * t;
    }

    /// <summary>A float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);
}
