/*
 * Checks that UIEvent calls the listeners present when a raise starts, whatever handlers add or
 * remove meanwhile.
 */
using Dashfall.Engine.UI;

namespace Dashfall.Engine.Tests.UI;

public class UIEventTests
{
    [Fact]
    public void Changes_made_during_a_raise_apply_from_the_next_one()
    {
        var e = new UIEvent<int>();
        var seen = new List<string>();
        Action<int> second = v => seen.Add("second " + v);
        Action<int>? first = null;
        // Although removed here, "second" still runs for 1; only the listener added here hears 2.
        first = v => { seen.Add("first " + v); e.RemoveListener(first!); e.RemoveListener(second); e.AddListener(x => seen.Add("late " + x)); };
        e.AddListener(first);
        e.AddListener(second);

        e.Invoke(1);
        e.Invoke(2);
        Assert.Equal(new[] { "first 1", "second 1", "late 2" }, seen);

        e.RemoveListener(second);     // not registered any more: nothing happens
        e.RemoveAllListeners();
        Assert.Equal(0, e.ListenerCount);
    }
}
