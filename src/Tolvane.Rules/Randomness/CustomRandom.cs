namespace Tolvane.Rules.Randomness;

/// <summary>
/// The seeded ISAAC generator (Bob Jenkins, 32-bit, 256 words of state), word for word the
/// reference algorithm, with a 64-bit seeding, uniform ranges and normal and log-normal deviates.
/// Callers make a fresh one per use, seeded from the clock; it is not thread safe.
/// </summary>
public class CustomRandom
{
    public const int SIZEL = 8;
    public const int SIZE = 1 << SIZEL;
    /// <summary>Byte mask for indexing <c>mem</c> by a result's low bits: (SIZE − 1) × 4.</summary>
    public const int MASK = (SIZE - 1) << 2;

    private const double MaxWord = 4294967295.0;

    private bool normdone;
    private double normstore;
    private readonly long origSeed;
    private int count;
    private readonly uint[] rsl = new uint[SIZE];
    private readonly uint[] mem = new uint[SIZE];
    private uint a, b, c;

    /// <summary>No seed: the state comes from the golden-ratio start alone.</summary>
    public CustomRandom()
    {
        Init(false);
    }

    /// <summary>Seeds from up to 256 words, copied into the result array from index 0 on.</summary>
    public CustomRandom(uint[] seed)
    {
        ArgumentNullException.ThrowIfNull(seed);
        Array.Copy(seed, rsl, Math.Min(seed.Length, SIZE));
        Init(true);
    }

    /// <summary>Seeds from the eight bytes of <paramref name="seed"/>, lowest byte first, one per word.</summary>
    public CustomRandom(long seed)
    {
        for (int i = 0; i < 8; i++)
            rsl[i] = (uint)((ulong)seed >> (8 * i)) & 0xFF;
        origSeed = seed;
        Init(true);
    }

    /// <summary>A fresh generator seeded with the local date and time in ticks, as every caller uses it.</summary>
    public static CustomRandom SeededFromClock() => new(DateTime.Now.Ticks);

    /// <summary>The 64-bit seed given to the constructor, otherwise 0.</summary>
    public virtual long Seed => origSeed;

    /// <summary>One pass of ISAAC: 256 new results in <c>rsl</c>.</summary>
    public void Isaac()
    {
        c++;
        b += c;
        for (int i = 0; i < SIZE; i++)
        {
            uint x = mem[i];
            switch (i & 3)
            {
                case 0: a ^= a << 13; break;
                case 1: a ^= a >> 6; break;
                case 2: a ^= a << 2; break;
                default: a ^= a >> 16; break;
            }
            a += mem[(i + SIZE / 2) & (SIZE - 1)];
            uint y = mem[(x >> 2) & (SIZE - 1)] + a + b;
            mem[i] = y;
            b = mem[(y >> (SIZEL + 2)) & (SIZE - 1)] + x;
            rsl[i] = b;
        }
    }

    /// <summary>
    /// The reference initialisation. With <paramref name="flag"/> on, the words in <c>rsl</c> are the
    /// seed and are stirred in over two passes.
    /// </summary>
    public void Init(bool flag)
    {
        normdone = false;
        a = b = c = 0;

        // The golden ratio (0x9E3779B9) mixed four times, precomputed.
        uint ra = 0x1367DF5A, rb = 0x95D90059, rc = 0xC3163E4B, rd = 0x0F421AD8;
        uint re = 0xD92A4A78, rf = 0xA51A3C49, rg = 0xC4EFEA1B, rh = 0x30609119;

        for (int i = 0; i < SIZE; i += 8)
        {
            if (flag)
            {
                ra += rsl[i]; rb += rsl[i + 1]; rc += rsl[i + 2]; rd += rsl[i + 3];
                re += rsl[i + 4]; rf += rsl[i + 5]; rg += rsl[i + 6]; rh += rsl[i + 7];
            }
            Mix(ref ra, ref rb, ref rc, ref rd, ref re, ref rf, ref rg, ref rh);
            Store(i, ra, rb, rc, rd, re, rf, rg, rh);
        }

        if (flag)
        {
            for (int i = 0; i < SIZE; i += 8)
            {
                ra += mem[i]; rb += mem[i + 1]; rc += mem[i + 2]; rd += mem[i + 3];
                re += mem[i + 4]; rf += mem[i + 5]; rg += mem[i + 6]; rh += mem[i + 7];
                Mix(ref ra, ref rb, ref rc, ref rd, ref re, ref rf, ref rg, ref rh);
                Store(i, ra, rb, rc, rd, re, rf, rg, rh);
            }
        }

        Isaac();
        count = SIZE;
    }

    /// <summary>The next 32-bit result, 0 to 4294967295. Results are read from index 255 down.</summary>
    public long val()
    {
        if (count-- == 0)
        {
            Isaac();
            count = SIZE - 1;
        }
        return rsl[count];
    }

    /// <summary>A value in the closed interval [0, 1].</summary>
    public double NextDouble() => val() / MaxWord;

    /// <summary>A standard normal deviate by the polar method; the second of each pair is kept for the next call.</summary>
    public virtual double NormalDeviate()
    {
        if (normdone)
        {
            normdone = false;
            return normstore;
        }
        double w1, w2, s;
        do
        {
            double u1 = val();
            double u2 = val();
            w1 = 2.0 * u1 / MaxWord - 1.0;
            w2 = 2.0 * u2 / MaxWord - 1.0;
            s = w2 * w2 + w1 * w1;
        }
        while (s >= 1.0);
        double f = Math.Sqrt(-2.0 * Math.Log(s) / s);
        normstore = w1 * f;
        normdone = true;
        return w2 * f;
    }

    public virtual double LognormalDeviate(double sigma) => Math.Exp(sigma * NormalDeviate());

    /// <summary>A value from <paramref name="inner"/> to <paramref name="outer"/>; both ends can come out.</summary>
    public virtual double random_number(double inner, double outer) => inner + (outer - inner) * val() / MaxWord;

    /// <summary>The value give or take the fraction <paramref name="variation"/> of itself.</summary>
    public virtual double about(double value_Renamed, double variation) =>
        value_Renamed + value_Renamed * random_number(-variation, variation);

    private static void Mix(ref uint a, ref uint b, ref uint c, ref uint d, ref uint e, ref uint f, ref uint g, ref uint h)
    {
        a ^= b << 11; d += a; b += c;
        b ^= c >> 2; e += b; c += d;
        c ^= d << 8; f += c; d += e;
        d ^= e >> 16; g += d; e += f;
        e ^= f << 10; h += e; f += g;
        f ^= g >> 4; a += f; g += h;
        g ^= h << 8; b += g; h += a;
        h ^= a >> 9; c += h; a += b;
    }

    private void Store(int i, uint ra, uint rb, uint rc, uint rd, uint re, uint rf, uint rg, uint rh)
    {
        mem[i] = ra; mem[i + 1] = rb; mem[i + 2] = rc; mem[i + 3] = rd;
        mem[i + 4] = re; mem[i + 5] = rf; mem[i + 6] = rg; mem[i + 7] = rh;
    }
}
