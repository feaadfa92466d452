/*
 * Checks how a sequence lays tweens, intervals and callbacks on one timeline and plays them as a
 * single item. Tests build a sequence through the shared manager, advance it by hand, mostly in
 * slices of 0.01 s, and compare the driven float with a value worked out from the timeline.
 * Building has to be finished before the first update, because a started sequence ignores later
 * additions. Tweens handed to a sequence are then driven, rewound and killed by it rather than
 * through their own handles.
 */
using Dashfall.Engine.Tweens;

namespace Dashfall.Engine.Tests.Tweens;

public class SequenceTests
{
    private readonly TweenManager _m = TweenTestKit.NewManager();
    /// <summary>
    /// xUnit creates the class anew for each test, so this value starts at 0 every time.
    /// </summary>
    private readonly Box _b = new();

    [Fact]
    public void Items_play_on_the_timeline_that_append_join_insert_and_intervals_build()
    {
        var log = new List<string>();
        Tween Part(string name, float duration) => _m.Float(new Box(), 1f, duration).OnComplete(() => log.Add(name));

        var s = _m.CreateSequence()
            .Append(Part("A", 1f))              // 0 – 1
            .AppendCallback(() => log.Add("cb"))  // 1
            .Append(Part("B", 1f))              // 1 – 2
            .Join(Part("C", 0.5f))              // 1 – 1.5
            .Insert(0.25f, Part("D", 0.25f))    // 0.25 – 0.5
            .AppendInterval(0.5f)               // to 2.5
            .AppendCallback(() => log.Add("end"))
            .InsertCallback(0f, () => log.Add("start"))
            .OnComplete(() => log.Add("sequence"));
        // A, B and the interval add up to 1 + 1 + 0.5. C and D lie inside that span and do not
        // lengthen it.
        Assert.Equal(2.5f, s.Duration, 4);

        var at = new List<(string, float)>();
        float time = 0f;
        int seen = 0;
        for (int i = 0; i < 300; i++)
        {
            _m.Update(TweenUpdateMode.Frame, 0.01f);
            time += 0.01f;
            // One update can fire several callbacks, so every new entry gets the current time.
            // Rounding hides the error that summing 0.01 builds up.
            for (; seen < log.Count; seen++) at.Add((log[seen], MathF.Round(time, 2)));
        }
        Assert.Equal(new[] { ("start", 0.01f), ("D", 0.5f), ("A", 1f), ("cb", 1f), ("C", 1.5f), ("B", 2f), ("end", 2.5f), ("sequence", 2.5f) }, at);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Later_tweens_read_their_start_when_the_playhead_reaches_them()
    {
        _m.CreateSequence()
            .Append(_m.Float(_b, 1f, 1f))
            .Append(_m.Float(_b, 3f, 1f));
        // The second tween starts from 1, where the first left off, so halfway to 3 is 2. A start
        // read at creation would give 1.5.
        _m.Run(1.5f);
        Assert.Equal(2f, _b.V, 3);
    }

    [Fact]
    public void A_restarting_sequence_rewinds_its_tweens_last_first()
    {
        // Both tweens drive the same value: rewinding in order would leave the second one's start (1) showing.
        int starts = 0;
        var s = _m.CreateSequence()
            .InsertCallback(0f, () => starts++)
            .AppendInterval(0.5f)
            .Append(_m.Float(_b, 1f, 1f))
            .Append(_m.Float(_b, 3f, 1f))
            .SetLoops(2);
        // A lap lasts 2.5 s, so this stops 0.25 s into the second one, before either tween has
        // begun again.
        _m.Run(2.75f);
        Assert.Equal(0f, _b.V, 3); // in the opening interval of the second lap
        Assert.Equal(2, starts);
        _m.Run(0.5f);
        Assert.Equal(0.25f, _b.V, 3);
        _m.Run(2f);
        Assert.Equal(3f, _b.V);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void A_yoyo_sequence_plays_its_timeline_backwards()
    {
        _m.CreateSequence()
            .Append(_m.Float(_b, 1f, 1f))
            .Append(_m.Float(_b, 3f, 1f))
            .SetLoops(2, LoopType.Yoyo);
        // 0.5 s into the way back is 1.5 s on the 2 s timeline: halfway from 1 to 3.
        _m.Run(2.5f);
        Assert.Equal(2f, _b.V, 3);
        _m.Run(1f);
        Assert.Equal(0.5f, _b.V, 3);
        _m.Run(1f);
        Assert.Equal(0f, _b.V);
    }

    [Fact]
    public void Prepended_time_and_the_sequence_ease_shape_the_whole_timeline()
    {
        // Prepending after the append pushes the tween back, so it runs from 0.5 to 1.5 s.
        _m.CreateSequence().Append(_m.Float(_b, 10f, 1f)).PrependInterval(0.5f);
        _m.Run(0.5f);
        Assert.Equal(0f, _b.V);
        _m.Run(0.5f);
        Assert.Equal(5f, _b.V, 3);

        var c = new Box();
        _m.CreateSequence().Append(_m.Float(c, 10f, 1f)).Append(_m.Float(c, 20f, 1f)).SetEase(Ease.InQuad);
        _m.Run(1f);
        Assert.Equal(5f, c.V, 2); // sequence time InQuad(0.5) × 2 s = 0.5 s into the first tween
    }

    [Fact]
    public void A_forever_loop_of_a_pulse_keeps_its_shape_every_lap()
    {
        // The revive screen's heart: up, down, up higher, down, rest; forever.
        var s = _m.CreateSequence()
            .Append(_m.Float(_b, 1.1f, 0.1f)).Append(_m.Float(_b, 1f, 0.1f))
            .Append(_m.Float(_b, 1.2f, 0.1f)).Append(_m.Float(_b, 1f, 0.1f))
            .AppendInterval(0.6f).SetLoops(-1);
        // Set after building but before the first update, in time for the first tween to read 1 as
        // its start.
        _b.V = 1f;
        for (int lap = 0; lap < 3; lap++)
        {
            _m.Run(0.25f);
            Assert.Equal(1.1f, _b.V, 3); // halfway up the second, higher beat
            _m.Run(0.75f);
            Assert.Equal(1f, _b.V, 3);
        }
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Tweens_inside_a_sequence_belong_to_it()
    {
        int childKilled = 0;
        var child = _m.Float(_b, 10f, 1f).OnKill(() => childKilled++);
        var s = _m.CreateSequence().Append(child);
        _m.Run(0.2f);

        // Neither call takes effect on a tween that a sequence holds: it still reaches 4 after 0.4
        // s.
        child.Kill();
        child.Pause();
        _m.Run(0.2f);
        Assert.True(child.IsActive);
        Assert.Equal(4f, _b.V, 3);

        // A tween has one owner, so this append is refused and the second sequence stays empty.
        var other = _m.CreateSequence();
        other.Append(child);
        Assert.Equal(0f, other.Duration);

        s.Kill();
        Assert.False(child.IsActive);
        Assert.Equal(1, childKilled);
        _m.Run(0.5f);
        Assert.Equal(4f, _b.V, 3);
    }

    [Fact]
    public void A_started_sequence_cannot_be_changed()
    {
        var s = _m.CreateSequence().Append(_m.Float(_b, 10f, 1f));
        _m.Run(0.1f);
        var late = _m.Float(new Box(), 1f, 5f);
        s.Append(late).AppendInterval(3f);
        Assert.Equal(1f, s.Duration);
        Assert.True(late.IsPlaying); // still a tween of its own
    }

    [Fact]
    public void Nested_sequences_play_as_one_item()
    {
        var inner = _m.CreateSequence().Append(_m.Float(_b, 1f, 0.5f)).Append(_m.Float(_b, 2f, 0.5f));
        var outer = _m.CreateSequence().AppendInterval(1f).Append(inner).Append(_m.Float(_b, 0f, 1f));
        Assert.Equal(3f, outer.Duration);
        // The inner sequence begins at 1 s, so it is 0.75 s in: halfway through its second tween,
        // from 1 to 2.
        _m.Run(1.75f);
        Assert.Equal(1.5f, _b.V, 3);
        _m.Run(0.75f);
        Assert.Equal(1f, _b.V, 3);
        outer.Kill();
        Assert.False(inner.IsActive);
    }
}
