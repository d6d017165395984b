namespace Gearwall.Engine;

/// <summary>
/// The number sequence of a <see cref="Random"/> made from a seed, in an object that can start over from another seed.
/// An emitter of a recycled effect reseeds its own instead of making a new one, and draws what a new one would.
/// </summary>
internal sealed class SeededSequence
{
    private const int Seeds = 56;
    private const int SeedBase = 161803398;
    private readonly int[] _seeds = new int[Seeds];
    private int _next;
    private int _nextP;

    public SeededSequence(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        var s = _seeds;
        s.AsSpan().Clear();
        int subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        int mj = SeedBase - subtraction;
        s[55] = mj;
        int mk = 1;
        int ii = 0;
        for (int i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55) ii -= 55;
            s[ii] = mk;
            mk = WrapNegative(mj - mk);
            mj = s[ii];
        }
        // Every emitter reseeds one of these, so the mixing passes are written without a branch per entry: entry i takes
        // entry i + 31 while that is in range, then entry i - 24.
        for (int k = 1; k < 5; k++)
        {
            for (int i = 1; i < 25; i++) s[i] = WrapNegative(unchecked(s[i] - s[i + 31]));
            for (int i = 25; i < 56; i++) s[i] = WrapNegative(unchecked(s[i] - s[i - 24]));
        }
        _next = 0;
        _nextP = 21;
    }

    /// <summary>A negative value plus <see cref="int.MaxValue"/>; others as they are.</summary>
    private static int WrapNegative(int value) => unchecked(value + ((value >> 31) & int.MaxValue));

    /// <summary>A double in [0, 1), the same as <see cref="Random.NextDouble"/> of a generator with the same seed.</summary>
    public double NextDouble() => Sample() * (1.0 / int.MaxValue);

    private int Sample()
    {
        int next = _next;
        if (++next >= 56) next = 1;
        int nextP = _nextP;
        if (++nextP >= 56) nextP = 1;
        int value = unchecked(_seeds[next] - _seeds[nextP]);
        if (value == int.MaxValue) value--;
        if (value < 0) value += int.MaxValue;
        _seeds[next] = value;
        _next = next;
        _nextP = nextP;
        return value;
    }
}
