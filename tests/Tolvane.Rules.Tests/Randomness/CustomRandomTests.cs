/*
 * Pins the number sequence of CustomRandom and the values derived from it. Draws takes raw words
 * with val, and many tests compare two generators seeded alike, which works only while both have
 * made the same number of draws. Passes are 256 words long, so runs of 300 draws reach into a
 * second pass. Expected doubles are compared exactly, so the order of the arithmetic matters.
 */
using Tolvane.Rules.Randomness;

namespace Tolvane.Rules.Tests.Randomness;

public class CustomRandomTests
{
    /// <summary>
    /// Takes n words and moves the generator on, so a second call continues the sequence. The words
    /// are unsigned 32-bit values held in long, so 0xB08ACD21 stays positive.
    /// </summary>
    private static long[] Draws(CustomRandom random, int n)
    {
        var values = new long[n];
        for (int i = 0; i < n; i++) values[i] = random.val();
        return values;
    }

    [Theory]
    [InlineData(0L, new long[] { 0x182600F3, 0x300B4A8D, 0x301B6622, 0xB08ACD21 })]
    [InlineData(4609L, new long[] { 0xA82AD031, 0x198870F5, 0xE066C90B })]
    public void Published_first_results_for_64_bit_seeds(long seed, long[] expected)
    {
        Assert.Equal(expected, Draws(new CustomRandom(seed), expected.Length));
    }

    [Fact]
    public void The_257th_draw_starts_a_new_pass_read_from_its_top()
    {
        // Seed 0 leaves every seed word 0, as the reference test does; the reference's printed
        // vector is the second pass in index order, so draws 512, 511, ... read it from index 0 up.
        var draws = Draws(new CustomRandom(0L), 512);
        Assert.Equal([0xF650E4C8L, 0xE448E96DL, 0x98DB2FB4L, 0xF5FAD54FL], draws[508..].Reverse());
        // Index 256 is the 257th draw and the first of the second pass, so it is the word at index
        // 255 of that pass.
        Assert.Equal(0x7A68710FL, draws[256]);
    }

    [Fact]
    public void Constructors_seed_the_same_way_through_their_words()
    {
        // A 64-bit seed is split into bytes with the lowest first: 4609 is 0x1201, giving 0x01 and
        // then 0x12, and words not given count as 0. In the same way -1 becomes eight words of
        // 255.
        Assert.Equal(Draws(new CustomRandom(4609L), 300), Draws(new CustomRandom([0x01, 0x12]), 300));
        Assert.Equal(Draws(new CustomRandom(0L), 300), Draws(new CustomRandom(new uint[300]), 300));
        Assert.Equal(Draws(new CustomRandom(-1L), 300), Draws(new CustomRandom([255, 255, 255, 255, 255, 255, 255, 255]), 300));
        Assert.Equal(Draws(new CustomRandom(), 300), Draws(new CustomRandom(), 300));
        // An unseeded generator repeats itself, but it is not the same as one seeded with 0.
        Assert.NotEqual(Draws(new CustomRandom(), 4), Draws(new CustomRandom(0L), 4));
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(638712345678901234L)]
    [InlineData(long.MinValue)]
    public void Seed_reports_the_64_bit_seed_only(long seed)
    {
        Assert.Equal(seed, new CustomRandom(seed).Seed);
        // A generator built from words, or from nothing, has no 64-bit seed to report and gives 0.
        Assert.Equal(0L, new CustomRandom([1u, 2u]).Seed);
        Assert.Equal(0L, new CustomRandom().Seed);
    }

    [Fact]
    public void Callers_seed_from_the_local_clock_in_ticks()
    {
        long before = DateTime.Now.Ticks;
        var random = CustomRandom.SeededFromClock();
        Assert.InRange(random.Seed, before, DateTime.Now.Ticks);
        // The reported seed is enough to replay the sequence, even when it came from the clock.
        Assert.Equal(Draws(new CustomRandom(random.Seed), 3), Draws(random, 3));
    }

    [Fact]
    public void Conversions_follow_the_raw_words()
    {
        var raw = Draws(new CustomRandom(77L), 3);
        var random = new CustomRandom(77L);
        // One raw word is used per call. The divisor is 2^32 - 1, the largest word, so 1.0 itself
        // can be reached.
        Assert.Equal(raw[0] / 4294967295.0, random.NextDouble());
        Assert.Equal(-3 + 7 * raw[1] / 4294967295.0, random.random_number(-3, 4));
        // The second argument is a fraction of the first: 10 with 0.1 spreads over 10 plus or
        // minus 1, from 9 to 11.
        Assert.Equal(10 + 10 * (-0.1 + 0.2 * raw[2] / 4294967295.0), random.about(10, 0.1));
    }

    [Fact]
    public void Ranges_stay_within_their_bounds()
    {
        var random = new CustomRandom(638712345678901234L);
        for (int i = 0; i < 2000; i++)
        {
            Assert.InRange(random.NextDouble(), 0.0, 1.0);
            Assert.InRange(random.random_number(0, 100), 0.0, 100.0);
            Assert.InRange(random.about(10, 0.1), 9.0, 11.0);
        }
    }

    [Fact]
    public void Normal_deviates_come_in_pairs_from_one_pair_of_draws()
    {
        var random = new CustomRandom(4609L);
        // The twin follows the same seed and recomputes the expected deviates from raw words,
        // using the polar method.
        var twin = new CustomRandom(4609L);
        (double first, double second) ExpectedPair()
        {
            while (true)
            {
                double w1 = 2.0 * twin.val() / 4294967295.0 - 1;
                double w2 = 2.0 * twin.val() / 4294967295.0 - 1;
                double s = w2 * w2 + w1 * w1;
                // A pair outside the unit circle is thrown away, so one result may cost four or
                // more words. The generator must reject the same pairs, or the two drift apart.
                if (s >= 1) continue;
                double f = Math.Sqrt(-2 * Math.Log(s) / s);
                return (w2 * f, w1 * f);
            }
        }

        var pair = ExpectedPair();
        Assert.Equal(pair.first, random.NormalDeviate());
        Assert.Equal(pair.second, random.NormalDeviate());
        pair = ExpectedPair();
        // The lognormal deviate takes its normal from the same waiting pair, so two calls use up
        // one pair.
        Assert.Equal(Math.Exp(0.5 * pair.first), random.LognormalDeviate(0.5));
        Assert.Equal(Math.Exp(0.5 * pair.second), random.LognormalDeviate(0.5));
        // Equal next words show that both generators have consumed the same number of draws.
        Assert.Equal(twin.val(), random.val());
    }

    [Fact]
    public void Reinitialising_starts_the_sequence_again_and_drops_the_waiting_deviate()
    {
        var random = new CustomRandom(4609L);
        Draws(random, 300);
        // One deviate is returned and its partner kept waiting. Without a reset of that partner,
        // the first NormalDeviate after Init would return the leftover.
        random.NormalDeviate();
        // Init(false) leads to the unseeded state, not back to the seed 4609 given at
        // construction.
        random.Init(false);
        var unseeded = new CustomRandom();
        Assert.Equal(unseeded.NormalDeviate(), random.NormalDeviate());
        Assert.Equal(Draws(unseeded, 300), Draws(random, 300));
    }
}
