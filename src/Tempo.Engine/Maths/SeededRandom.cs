namespace Tempo.Engine;

/// <summary>
/// The numbers <c>new Random(seed)</c> gives, from a generator that is made once and seeded later:
/// a particle system makes its generator with the level and seeds it from the world's random numbers
/// at its first particle, as before, without allocating then. (The seeded <see cref="Random"/> runs
/// the subtractive generator of Knuth's Seminumerical Algorithms, 3.6; this is the same one.)
/// </summary>
internal sealed class SeededRandom
{
    const int Big = int.MaxValue;
    const int SeedBase = 161803398;

    readonly int[] state = new int[56];
    int next, nextP;

    public bool seeded { get; private set; }

    public void Seed(int seed)
    {
        int mj = SeedBase - (seed == int.MinValue ? int.MaxValue : Math.Abs(seed));
        state[55] = mj;
        int mk = 1, ii = 0;
        for (int i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55) ii -= 55;
            state[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += Big;
            mj = state[ii];
        }
        for (int k = 1; k < 5; k++)
        {
            for (int i = 1; i < 56; i++)
            {
                int n = i + 30;
                if (n >= 55) n -= 55;
                state[i] -= state[1 + n];
                if (state[i] < 0) state[i] += Big;
            }
        }
        next = 0;
        nextP = 21;
        seeded = true;
    }

    /// <summary>A number from 0 (included) to 1 (excluded), as <see cref="Random.NextDouble"/>.</summary>
    public double NextDouble()
    {
        int a = next, b = nextP;
        if (++a >= 56) a = 1;
        if (++b >= 56) b = 1;
        int value = state[a] - state[b];
        if (value == Big) value--;
        if (value < 0) value += Big;
        state[a] = value;
        next = a;
        nextP = b;
        return value * (1.0 / Big);
    }
}
