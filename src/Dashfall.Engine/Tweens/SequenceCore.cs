/*
 * Plays child tweens and callbacks along one shared timeline. The Add and interval methods build a
 * list sorted by start time and grow _duration, which is allowed only until the sequence starts or
 * is nested. Apply then turns loop progress into a sequence time, and Drive passes each child its
 * local time and fires the callbacks the playhead reaches. BeginForwardLeg puts items back to
 * their unplayed state before a forward leg. KillChildren ends the living children through the
 * manager.
 */
namespace Dashfall.Engine.Tweens;

/// <summary>
/// A timeline of tweens and callbacks. Children are owned: the sequence drives them, and they die with it.
/// Within one update the items are visited in order of their start time (insertion order for equal
/// times) when the playhead moves forward, and in reverse when it moves back.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    /// <summary>
    /// Holds either a tween or a callback. It is a struct, so a changed copy must be written back
    /// into _items.
    /// </summary>
    internal struct Item
    {
        public float Start;
        public TweenCore? Tween;
        public Action? Callback;
        /// <summary>A callback fires once per forward pass over it; cleared when the playhead goes back before it.</summary>
        public bool Fired;
    }

    internal readonly List<Item> _items = new();
    /// <summary>
    /// Start of the item added last, which need not be the latest on the timeline.
    /// </summary>
    private float _lastStart;
    // Sequence time last shown; below zero means "before the start".
    private float _playhead = -1f;

    internal SequenceCore(TweenManager manager) : base(manager, isSequence: true) { }

    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        _items.Clear();
        _lastStart = 0f;
        _playhead = -1f;
    }

    /// <summary>
    /// A parent reads a child's Span once, in AddTween, so a nested sequence that grew later would
    /// no longer fit the parent's duration.
    /// </summary>
    private bool CanEdit()
    {
        if (!_alive) return false;
        if (_parent != null || _started)
        {
            Log.Warning("A sequence can only be built before it starts and while it is not nested; the change is ignored.");
            return false;
        }
        return true;
    }

    internal void AddTween(float start, TweenCore? child)
    {
        if (!CanEdit()) return;
        if (child == null || !child._alive)
        {
            Log.Warning("A dead tween cannot join a sequence; ignored.");
            return;
        }
        if (ReferenceEquals(child, this) || child._parent != null)
        {
            Log.Warning("A tween can belong to one sequence only (and never to itself); ignored.");
            return;
        }
        if (child.IsInfinite)
        {
            Log.Warning("A forever-looping tween inside a sequence plays one loop.");
            // Must be set before Span is read below, so that the duration is worked out from one
            // loop.
            child._loops = 1;
        }
        start = MathF.Max(0f, start);
        child._parent = this;
        child._playing = true;
        Insert(new Item { Start = start, Tween = child });
        // Grows only when the child ends later: with a duration of 2, a span of 1 at 1.5 makes it
        // 2.5, while at 0.5 it stays 2.
        _duration = MathF.Max(_duration, start + child.Span);
    }

    internal void AddCallback(float start, Action? callback)
    {
        if (!CanEdit() || callback == null) return;
        start = MathF.Max(0f, start);
        Insert(new Item { Start = start, Callback = callback });
        // A callback takes no time, but one placed past the end extends the sequence so the
        // playhead can reach it.
        _duration = MathF.Max(_duration, start);
    }

    internal void AppendInterval(float seconds)
    {
        if (!CanEdit()) return;
        _duration += MathF.Max(0f, seconds);
    }

    /// <summary>
    /// All starts move by the same amount, so the list stays sorted. Negative intervals count as 0.
    /// </summary>
    internal void PrependInterval(float seconds)
    {
        if (!CanEdit()) return;
        seconds = MathF.Max(0f, seconds);
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            it.Start += seconds;
            _items[i] = it;
        }
        _lastStart += seconds;
        _duration += seconds;
    }

    internal float EndTime => _duration;
    internal float LastStart => _lastStart;

    private void Insert(Item item)
    {
        // Stable: after every item starting at or before this one.
        int i = _items.Count;
        while (i > 0 && _items[i - 1].Start > item.Start) i--;
        _items.Insert(i, item);
        _lastStart = item.Start;
    }

    internal bool AnyChildHasOwnerIn(Dashfall.Engine.Scenes.Transform root)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var t = _items[i].Tween;
            if (t != null && t._alive && t.HasOwnerIn(root)) return true;
        }
        return false;
    }

    internal bool AnyChildHasTarget(object target)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var t = _items[i].Tween;
            if (t != null && t._alive && t.HasTarget(target)) return true;
        }
        return false;
    }

    protected override void CaptureStart() { }

    protected override void Apply(int loop, float loopTime)
    {
        float p = LegFraction(loop, loopTime);
        // Easing can overshoot, so the time is clamped: an eased 1.1 over 2 s would give 2.2 and
        // is held at 2. A zero duration shows time 0, which still fires callbacks at 0 because the
        // playhead begins at -1.
        float s = _duration > 0f ? Math.Clamp(EasedFraction(p) * _duration, 0f, _duration) : 0f;
        Drive(s);
    }

    /// <summary>
    /// Direction comes from comparing s with the last playhead; an equal time counts as forward. At
    /// s = 1.2 a child starting at 0.5 gets 0.7, and one starting at 2 gets -0.8, meaning not yet
    /// begun.
    /// </summary>
    private void Drive(float s)
    {
        float previous = _playhead;
        if (s >= previous)
        {
            for (int i = 0; i < _items.Count; i++)
            {
                var it = _items[i];
                if (it.Tween != null) it.Tween.DriveAsChild(s - it.Start, forward: true);
                else if (!it.Fired && it.Start <= s + TimeEpsilon)
                {
                    // Summed frame times land a hair short of round times: the same slack the tweens get.
                    it.Fired = true;
                    // Stored before the callback runs, so if the callback drives this sequence
                    // again the item is already marked and does not fire twice.
                    _items[i] = it;
                    Invoke(it.Callback);
                }
                // A child or callback may have killed this sequence, so the walk stops before
                // touching further items or the playhead.
                if (!_alive) return;
            }
        }
        else
        {
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                var it = _items[i];
                // Uses the same slack as firing, so a callback right at the playhead stays fired
                // and is not repeated when time moves forward again.
                if (it.Tween != null) it.Tween.DriveAsChild(s - it.Start, forward: false);
                else if (it.Fired && it.Start > s + TimeEpsilon) { it.Fired = false; _items[i] = it; }
                if (!_alive) return;
            }
        }
        _playhead = s;
    }

    /// <summary>
    /// Clears the Fired marks so callbacks can fire again in this leg. Children are rewound, last
    /// first, only if the playhead had moved past 0. Setting it to -1 makes the next Drive count as
    /// forward, even at time 0.
    /// </summary>
    protected override void BeginForwardLeg()
    {
        bool rewind = _playhead > 0f;
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var it = _items[i];
            if (it.Tween != null) { if (rewind) it.Tween.DriveAsChild(-1f, forward: false); }
            else if (it.Fired) { it.Fired = false; _items[i] = it; }
            if (!_alive) return;
        }
        _playhead = -1f;
    }

    /// <summary>
    /// Children that have already died are skipped, so each living one is passed to the manager.
    /// </summary>
    internal void KillChildren()
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var t = _items[i].Tween;
            if (t != null && t._alive) _manager.KillNested(t);
        }
    }
}
