namespace Torvo.Engine;

/// <summary>
/// The one global random generator. Integer draws exclude the upper bound, float draws include both bounds.
/// The game never seeds it; hosts (--seed) and tests may.
/// </summary>
public static class Rng
{
    static Random _random = new();

    public static void InitState(int seed) => _random = new Random(seed);

    /// <summary>Tests swap in a generator of their own (a scripted sequence, say).</summary>
    public static void Replace(Random random) => _random = random;

    public static void Reset() => _random = new Random();

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>A float in [min, maxInclusive].</summary>
    public static float Range(float min, float maxInclusive)
    {
        // NextDouble never returns 1; rescale over [0, 1] so both ends can come out.
        double t = _random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        if (t > 1) t = 1;
        return (float)(min + (maxInclusive - min) * t);
    }

    /// <summary>A float in [0, 1].</summary>
    public static float value => Range(0f, 1f);
}
