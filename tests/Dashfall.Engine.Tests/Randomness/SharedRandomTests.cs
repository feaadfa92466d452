/*
 * Pins down the random generator that level layout depends on: repeatable sequences, saved and
 * restored state, range limits and even spread. Seeds are fixed, so the statistical tests give the
 * same result on each run and cannot fail by chance. Draw reads raw values, ChiSquare scores how
 * uneven a set of counts is, and FindStateGivingTopValue searches for a rare draw that a test then
 * replays. Any draw moves the generator on, so tests that compare draws must first put the state
 * back.
 */
using Dashfall.Engine.Randomness;

namespace Dashfall.Engine.Tests.Randomness;

public class SharedRandomTests
{
    /// <summary>
    /// Moves the generator on by n draws; a second call continues the sequence and does not repeat
    /// it.
    /// </summary>
    private static uint[] Draw(SharedRandom r, int n)
    {
        var a = new uint[n];
        for (int i = 0; i < n; i++) a[i] = r.NextUInt();
        return a;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void The_same_seed_gives_the_same_sequence_and_reseeding_starts_it_again(int seed)
    {
        var a = new SharedRandom(seed);
        // Starts from another seed so that the match below proves InitState replaces the whole
        // state. For int.MaxValue the sum wraps round to int.MinValue in C#'s default unchecked
        // arithmetic.
        var b = new SharedRandom(seed + 1);
        b.InitState(seed);
        uint[] first = Draw(a, 64);
        Assert.Equal(first, Draw(b, 64));
        // Rules out a generator that is stuck or runs in a short cycle, which would pass the
        // equality checks.
        Assert.Equal(first.Length, first.Distinct().Count());
        a.InitState(seed);
        Assert.Equal(first, Draw(a, 64));
    }

    [Fact]
    public void The_sequence_for_a_seed_is_pinned_so_levels_lay_out_alike_on_every_machine()
    {
        // Computed once with a separate implementation of the same xorshift128 and seeding; a change here
        // reshuffles every level the game builds.
        var r = new SharedRandom(12345);
        Assert.Equal(new uint[] { 1165108165u, 1674106077u, 2795167292u, 40330380u }, Draw(r, 4));
        // The step from raw draw to integer range is pinned as well, since changing it would alter
        // layouts even with the same raw sequence.
        var l = new SharedRandom(7);
        Assert.Equal(new[] { 6, 1, 5, 9, 5 }, Enumerable.Range(0, 5).Select(_ => l.Range(0, 10)).ToArray());
    }

    [Fact]
    public void Restoring_a_saved_state_replays_every_kind_of_draw()
    {
        var r = new SharedRandom(99);
        // Moves away from the freshly seeded state, so the saved state is one from the middle of a
        // sequence.
        for (int i = 0; i < 17; i++) r.NextUInt();
        var saved = r.State;

        // Arguments are evaluated from left to right, so both samples make the same draws in the
        // same order and can be compared as text.
        string Sample(SharedRandom g) => string.Join(",",
            g.Range(0, 100), g.Range(-5f, 5f), g.Value, g.InsideUnitCircle, g.OnUnitSphere, g.Range(int.MinValue, int.MaxValue));
        string first = Sample(r);

        r.State = saved;
        Assert.Equal(first, Sample(r));
        // The initialiser runs after the constructor, so the saved state replaces the one made
        // from seed 1.
        var other = new SharedRandom(1) { State = saved };
        Assert.Equal(first, Sample(other));
    }

    [Fact]
    public void An_all_zero_state_is_not_accepted_because_it_would_only_ever_give_zero()
    {
        var r = new SharedRandom { State = new RandomState(0, 0, 0, 0) };
        // One draw may rightly be zero, so a single non-zero value among eight is enough.
        Assert.Contains(Draw(r, 8), v => v != 0);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(-5, 5)]
    [InlineData(3, 9)]
    [InlineData(int.MaxValue - 3, int.MaxValue)]
    [InlineData(int.MinValue, int.MinValue + 4)]
    public void Int_ranges_stay_within_min_inclusive_max_exclusive_and_reach_both_ends(int min, int max)
    {
        var r = new SharedRandom(5);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // All values lie in the range, so as many distinct values as the range is wide means each
        // was hit, both ends included. The widest row has 10 values, far fewer than the 2000
        // draws.
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void The_full_int_span_works_and_an_empty_range_gives_its_minimum()
    {
        var r = new SharedRandom(8);
        bool negative = false, positive = false;
        for (int i = 0; i < 200; i++)
        {
            // The width of this range, 2^32 - 1, does not fit in an int, so a plain max - min
            // would overflow.
            int v = r.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, v);
            negative |= v < 0; positive |= v > 0;
        }
        Assert.True(negative && positive);
        Assert.Equal(4, r.Range(4, 4));
        // With the ends reversed the result is the first argument, 4, and not the smaller one.
        Assert.Equal(4, r.Range(4, 2));
    }

    /// <summary>
    /// The row from -3e38 to 3e38 has a width of 6e38, above the largest float, so b - a would
    /// become infinity. The last two rows cover an empty and a reversed range, which are both
    /// allowed.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-3.3f, 7.9f)]
    [InlineData(1e-7f, 3e-7f)]
    [InlineData(-1e30f, 1e30f)]
    [InlineData(-3e38f, 3e38f)]
    [InlineData(2.5f, 2.5f)]
    [InlineData(5f, -5f)]
    public void Float_ranges_stay_within_both_ends_inclusive(float a, float b)
    {
        var r = new SharedRandom(3);
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        for (int i = 0; i < 20000; i++) Assert.InRange(r.Range(a, b), lo, hi);
    }

    [Fact]
    public void Float_ranges_include_their_upper_end_exactly_when_the_top_draw_comes()
    {
        // The unit draw is 23 bits, so its top value 1 appears once in 2^23 draws on average; force it through the state.
        var r = FindStateGivingTopValue();
        var s = r.State;
        Assert.Equal(1f, r.Value);
        foreach (var (a, b) in new[] { (0.1f, 0.7f), (-3.3f, 7.9f), (1e-7f, 3e-7f), (0f, 1f), (-3e38f, 3e38f) })
        {
            // Range uses up the draw, so the state is put back before each call to make the top
            // draw come again.
            r.State = s;
            Assert.Equal(b, r.Range(a, b));
            r.State = s;
            // The top draw gives the second argument, even when that is the smaller one.
            Assert.Equal(a, r.Range(b, a));
        }
    }

    /// <summary>
    /// Returns a generator whose next draw has its low 23 bits all set. The state is saved before
    /// each draw and put back on a hit, so the caller gets that draw itself and not the one after.
    /// The limit of 50 million is about six times the 2^23 (8.4 million) draws needed on average.
    /// </summary>
    private static SharedRandom FindStateGivingTopValue()
    {
        var r = new SharedRandom(11);
        for (int i = 0; i < 50_000_000; i++)
        {
            var s = r.State;
            if ((r.NextUInt() & 0x7FFFFF) == 0x7FFFFF) { r.State = s; return r; }
        }
        throw new InvalidOperationException("no top draw found");
    }

    /// <summary>
    /// Sums (count - expected)² / expected, where expected is the mean count: {12, 8} gives 4/10 +
    /// 4/10 = 0.8. The limit to compare with has one degree of freedom fewer than there are cells.
    /// Counts that are all zero give NaN, which fails any "less than" check.
    /// </summary>
    private static double ChiSquare(int[] counts)
    {
        double expected = counts.Sum() / (double)counts.Length;
        return counts.Sum(c => (c - expected) * (c - expected) / expected);
    }

    // Critical values of the chi-square distribution at p = 0.001; fixed seeds make these deterministic.
    private const double Chi2Df9 = 27.88, Chi2Df19 = 43.82;

    [Fact]
    public void Ints_floats_and_first_draws_of_consecutive_seeds_are_roughly_uniform()
    {
        var r = new SharedRandom(2024);
        var ints = new int[10];
        for (int i = 0; i < 100_000; i++) ints[r.Range(0, 10)]++;
        Assert.True(ChiSquare(ints) < Chi2Df9, $"ints chi-square {ChiSquare(ints):F1}");

        var floats = new int[20];
        // Maps -2..2 onto cells 0..19, each 0.2 wide: 0.5 becomes 12.5 and lands in cell 12. The
        // upper end is inclusive and would give 20, so Min puts it in the last cell.
        for (int i = 0; i < 100_000; i++) floats[Math.Min(19, (int)(r.Range(-2f, 2f) * 5f + 10f))]++;
        Assert.True(ChiSquare(floats) < Chi2Df19, $"floats chi-square {ChiSquare(floats):F1}");

        // Levels seed the generator with their number: neighbouring seeds must not give related first draws.
        var firsts = new int[10];
        var firstFloats = new int[20];
        for (int seed = 1; seed <= 20_000; seed++)
        {
            var g = new SharedRandom(seed);
            firsts[g.Range(0, 10)]++;
            firstFloats[Math.Min(19, (int)(g.Value * 20f))]++;
        }
        Assert.True(ChiSquare(firsts) < Chi2Df9, $"first ints chi-square {ChiSquare(firsts):F1}");
        Assert.True(ChiSquare(firstFloats) < Chi2Df19, $"first floats chi-square {ChiSquare(firstFloats):F1}");
    }

    [Fact]
    public void The_first_draws_of_neighbouring_seeds_are_independent_of_each_other()
    {
        // Pairs (draw k of seed n, draw k of seed n + 1) over 100 cells: related seeds pile into a few cells.
        const double Chi2Df99 = 148.23;
        const int Seeds = 20_000;
        for (int k = 0; k < 3; k++)
        {
            var pairs = new int[100];
            int previous = FirstDraws(1, k);
            // Runs one past Seeds because seed 1 only opens the first pair; this gives exactly
            // 20,000 pairs, 200 expected per cell.
            for (int seed = 2; seed <= Seeds + 1; seed++)
            {
                int current = FirstDraws(seed, k);
                // The two digits form the cell number: 3 followed by 7 counts in cell 37.
                pairs[previous * 10 + current]++;
                previous = current;
            }
            Assert.True(ChiSquare(pairs) < Chi2Df99, $"draw {k}: pair chi-square {ChiSquare(pairs):F1}");
        }

        // Skips k raw draws, so k = 0 looks at the very first draw of the seed.
        static int FirstDraws(int seed, int k)
        {
            var g = new SharedRandom(seed);
            for (int i = 0; i < k; i++) g.NextUInt();
            return g.Range(0, 10);
        }
    }

    [Fact]
    public void Points_in_the_disc_and_on_the_sphere_have_the_right_length_and_no_favoured_side()
    {
        var r = new SharedRandom(17);
        var sum = System.Numerics.Vector3.Zero;
        for (int i = 0; i < 20000; i++)
        {
            Assert.True(r.InsideUnitCircle.Length() <= 1.0001f);
            var p = r.OnUnitSphere;
            Assert.InRange(p.Length(), 0.999f, 1.001f);
            sum += p;
        }
        // Random unit vectors nearly cancel out: for 20,000 of them the mean is typically about
        // 1/√20000 = 0.007 long, so 0.03 leaves room for chance but not for a lopsided spread.
        Assert.True((sum / 20000f).Length() < 0.03f, $"mean direction {sum / 20000f}");
    }
}
