/*
 * Checks the random selection helpers: weighted picks, a bag that works through its elements in
 * cycles, and picks from plain collections. Each draw takes a SharedRandom from the caller, so the
 * tests can fix the seed, save State, set it back and compare what a call consumed. That
 * consumption is part of what is tested, because code sharing a generator gets different results
 * when a helper draws more or less often.
 */
using Dashfall.Engine.Randomness;
using Dashfall.Level.Random;

namespace Dashfall.Tests.Level;

public class WeightedPickerTests
{
    [Fact]
    public void Draws_each_element_in_proportion_to_its_weight()
    {
        var picker = new WeightedPicker<char>();
        picker.Add('A', 4);
        picker.Add('B', 1);
        picker.Add('C', 1);
        var rng = new SharedRandom(12345);
        var counts = new Dictionary<char, int> { ['A'] = 0, ['B'] = 0, ['C'] = 0 };
        // At this number of draws the standard deviation of each share is about 0.002 or less, so
        // a band of 0.01 is wide enough for chance and still catches wrong weights. The fixed seed
        // makes the result repeatable.
        const int Draws = 60000;
        for (int i = 0; i < Draws; i++) counts[picker.SelectOne(rng)]++;

        Assert.InRange(counts['A'] / (double)Draws, 4 / 6.0 - 0.01, 4 / 6.0 + 0.01);
        Assert.InRange(counts['B'] / (double)Draws, 1 / 6.0 - 0.01, 1 / 6.0 + 0.01);
        Assert.InRange(counts['C'] / (double)Draws, 1 / 6.0 - 0.01, 1 / 6.0 + 0.01);
    }

    [Fact]
    public void Adding_an_element_again_replaces_its_weight_and_remove_takes_it_out()
    {
        var picker = new WeightedPicker<string>();
        picker.Add("kept", 1);
        picker.Add("gone", 5);
        // Replaces the weight 5 by 0. If weights were summed instead, "gone" would come out in
        // about five of six draws.
        picker.Add("gone", 0);
        var rng = new SharedRandom(7);
        for (int i = 0; i < 200; i++) Assert.Equal("kept", picker.SelectOne(rng));

        picker.Add("gone", 3);
        picker.Remove("kept");
        // "gone" was added three times and still counts as one element.
        Assert.Equal(1, picker.Count);
        for (int i = 0; i < 50; i++) Assert.Equal("gone", picker.SelectOne(rng));
    }

    [Fact]
    public void All_zero_weights_give_the_last_element_after_sorting()
    {
        var picker = new WeightedPicker<int>();
        picker.Add(10, 0);
        picker.Add(20, 0);
        picker.Add(30, 0);
        // Stable sort keeps insertion order among equal weights, so the last one added comes out.
        Assert.Equal(30, picker.SelectOne(new SharedRandom(1)));
    }

    [Fact]
    public void An_empty_picker_is_a_programming_error()
    {
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => new WeightedPicker<int>().SelectOne(new SharedRandom(1)));
    }

    [Fact]
    public void One_draw_consumes_one_integer_and_same_state_gives_same_pick()
    {
        var picker = new WeightedPicker<int>();
        // The weights add up to 16, which is why the replay below draws from Range(0, 16).
        picker.Add(1, 5); picker.Add(0, 8); picker.Add(2, 3);
        var rng = new SharedRandom(99);
        var start = rng.State;
        int first = picker.SelectOne(rng);
        var after = rng.State;

        rng.State = start;
        rng.Range(0, 16);
        Assert.Equal(after, rng.State);

        rng.State = start;
        Assert.Equal(first, picker.SelectOne(rng));
    }
}

public class MagicBagTests
{
    [Fact]
    public void Three_elements_come_once_each_first_then_never_twice_in_a_row()
    {
        for (int seed = 0; seed < 200; seed++)
        {
            var bag = new MagicBag<string>(new[] { "a", "b", "c" });
            var rng = new SharedRandom(seed);
            // The first cycle uses draws 1 to 3, and thirteen cycles of two bring it to draw 29.
            var draws = Enumerable.Range(0, 30).Select(_ => bag.RandomPick(rng)).ToArray();
            // Sorted before comparing, because the order within the cycle depends on the seed.
            Assert.Equal(new[] { "a", "b", "c" }, draws.Take(3).OrderBy(x => x));
            for (int i = 1; i < draws.Length; i++) Assert.NotEqual(draws[i - 1], draws[i]);
            // A refill leaves out the pick that closed the last cycle, so later cycles hold two entries:
            // draw 30 opens a cycle and leaves one entry behind.
            Assert.Single(bag.CurrentElements());
        }
    }

    [Fact]
    public void A_single_element_bag_never_touches_the_generator()
    {
        // With one element, leaving out the last pick would leave nothing to draw, so the bag has
        // to repeat it, and there is no choice that needs a random number.
        var bag = new MagicBag<int>(new[] { 42 });
        var rng = new SharedRandom(3);
        var state = rng.State;
        for (int i = 0; i < 5; i++) Assert.Equal(42, bag.RandomPick(rng));
        Assert.Equal(state, rng.State);
    }

    [Fact]
    public void Two_elements_alternate_once_the_first_cycle_is_over()
    {
        for (int seed = 0; seed < 50; seed++)
        {
            var bag = new MagicBag<int>(new[] { 1, 2 });
            var rng = new SharedRandom(seed);
            int previous = bag.RandomPick(rng);
            // The second pick ends the first cycle. From here each refill leaves out the last pick
            // and holds just the other element, so the two must alternate.
            previous = bag.RandomPick(rng);
            for (int i = 0; i < 10; i++)
            {
                int next = bag.RandomPick(rng);
                Assert.NotEqual(previous, next);
                previous = next;
            }
        }
    }

    [Fact]
    public void Take_and_reset_manage_the_current_cycle()
    {
        // "y" occurs twice to show that Take removes one occurrence and not all equal entries.
        var elements = new[] { "x", "y", "y", "z" };
        var bag = new MagicBag<string>(new[] { "q" });
        bag.SetNewElements(elements);
        Assert.Same(elements, bag.Elements);
        // Nothing has been picked yet, and the last pick already reads as the first element; Reset
        // brings it back to that.
        Assert.Equal("x", bag.LastPickedElement);

        bag.Take("y");
        Assert.Equal(new[] { "x", "y", "z" }, bag.CurrentElements());
        Assert.Equal("y", bag.LastPickedElement);
        // Taking an element that is not in the bag changes nothing, and Count stays at the full 4
        // while the current cycle holds 3.
        bag.Take("missing");
        Assert.Equal(3, bag.CurrentElements().Length);
        Assert.Equal(4, bag.Count);

        bag.Reset();
        Assert.Equal(elements, bag.CurrentElements());
        Assert.Equal("x", bag.LastPickedElement);
    }

    [Fact]
    public void A_refill_leaves_out_the_last_taken_element()
    {
        var bag = new MagicBag<int>(new[] { 1, 2, 3 });
        var rng = new SharedRandom(5);
        // Empties the cycle by hand, with 3 as the last pick. The refill then holds 1 and 2, and
        // one remains after the draw.
        bag.Take(1); bag.Take(2); bag.Take(3);
        Assert.Empty(bag.CurrentElements());
        int pick = bag.RandomPick(rng);
        Assert.NotEqual(3, pick);
        Assert.Single(bag.CurrentElements());
    }
}

public class RandomHelperTests
{
    [Fact]
    public void RandomElements_of_all_entries_is_a_permutation_and_leaves_the_source_alone()
    {
        var source = new[] { 1, 2, 3 };
        for (int seed = 0; seed < 30; seed++)
        {
            var picked = RandomHelper.RandomElements(new SharedRandom(seed), source, 3);
            Assert.Equal(new[] { 1, 2, 3 }, picked.OrderBy(x => x));
        }
        // The same array served all thirty seeds, so any reordering in place would show here.
        Assert.Equal(new[] { 1, 2, 3 }, source);

        var list = new List<int> { 4, 5, 6, 7 };
        var two = RandomHelper.RandomElements(new SharedRandom(1), list, 2);
        Assert.Equal(2, two.Distinct().Count());
        Assert.Equal(4, list.Count);
    }

    [Fact]
    public void Zero_elements_consume_no_random_numbers_and_a_coin_flip_consumes_exactly_one()
    {
        var rng = new SharedRandom(8);
        var state = rng.State;
        Assert.Empty(RandomHelper.RandomElements(rng, new[] { 1, 2, 3 }, 0));
        Assert.Equal(state, rng.State);

        bool flip = RandomHelper.CoinFlip(rng);
        var afterFlip = rng.State;
        rng.State = state;
        float v = rng.Value;
        Assert.Equal(afterFlip, rng.State);
        // The flip is true only above one half; a value of exactly 0.5 gives false.
        Assert.Equal(v > 0.5f, flip);
    }

    [Fact]
    public void Limits_broken_by_callers_fail_with_index_out_of_range()
    {
        var rng = new SharedRandom(1);
        Assert.Throws<IndexOutOfRangeException>(() => RandomHelper.RandomElement(rng, Array.Empty<int>()));
        // Asking for two elements out of one runs past the end; ThrowsAny also accepts exceptions
        // derived from the named one.
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => RandomHelper.RandomElements(rng, new[] { 1 }, 2));
    }
}
