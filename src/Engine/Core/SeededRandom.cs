namespace Rostera.Engine;

/// The world's one random source (xoshiro128**), so a seed reproduces a whole run.
public sealed class SeededRandom
{
    uint s0, s1, s2, s3;

    public SeededRandom(ulong seed) => Reseed(seed);

    public void Reseed(ulong seed)
    {
        // splitmix64 spreads any seed, 0 included, over the whole state.
        ulong z = seed;
        ulong Next() { z += 0x9E3779B97F4A7C15UL; ulong r = z; r = (r ^ (r >> 30)) * 0xBF58476D1CE4E5B9UL; r = (r ^ (r >> 27)) * 0x94D049BB133111EBUL; return r ^ (r >> 31); }
        ulong a = Next(), b = Next();
        s0 = (uint)a; s1 = (uint)(a >> 32); s2 = (uint)b; s3 = (uint)(b >> 32);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3; s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// Uniform in [0, 1).
    public float Value() => (NextUInt() >> 8) * (1f / 16777216f);

    /// Uniform integer from `min` to `max`, both ends included.
    public int Range(int min, int max)
    {
        if (max < min) (min, max) = (max, min);
        ulong span = (ulong)((long)max - min) + 1;
        // Lemire's multiply-shift keeps the draw unbiased enough for game use.
        ulong r = ((ulong)NextUInt() * span) >> 32;
        return (int)(min + (long)r);
    }

    /// Uniform float in [min, max].
    public float Range(float min, float max) => min + (max - min) * Value();

    public bool Chance(float probability) => Value() < probability;
}
