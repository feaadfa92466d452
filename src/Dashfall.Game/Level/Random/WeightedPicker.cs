using Dashfall.Engine.Randomness;

namespace Dashfall.Level.Random;

/// <summary>
/// Draws one element with probability weight / total. Owns no generator: every draw comes from the
/// generator passed in, so seeded builds stay reproducible.
/// </summary>
public sealed class WeightedPicker<T> where T : notnull
{
    // Insertion order matters: Sort is stable, so equal weights keep the order they were added in,
    // which keeps seeded draws identical from run to run.
    private readonly List<KeyValuePair<T, int>> _entries = new();

    /// <summary>Element → weight, one entry per element.</summary>
    public IReadOnlyList<KeyValuePair<T, int>> Weights => _entries;

    public int Count => _entries.Count;

    /// <summary>Inserts the element or replaces its weight.</summary>
    public void Add(T element, int weight)
    {
        int i = IndexOf(element);
        if (i >= 0) _entries[i] = new KeyValuePair<T, int>(element, weight);
        else _entries.Add(new KeyValuePair<T, int>(element, weight));
    }

    public void Remove(T element)
    {
        int i = IndexOf(element);
        if (i >= 0) _entries.RemoveAt(i);
    }

    /// <summary>One element; needs at least one entry. With every weight 0 the heaviest (last sorted) one is returned.</summary>
    public T SelectOne(SharedRandom random)
    {
        var sorted = Sort(_entries);
        int total = 0;
        for (int i = 0; i < sorted.Count; i++) total += sorted[i].Value;
        int d = random.Range(0, total);
        T result = sorted[sorted.Count - 1].Key;
        for (int i = 0; i < sorted.Count; i++)
        {
            if (d < sorted[i].Value) { result = sorted[i].Key; break; }
            d -= sorted[i].Value;
        }
        return result;
    }

    private static List<KeyValuePair<T, int>> Sort(List<KeyValuePair<T, int>> map)
    {
        var list = new List<KeyValuePair<T, int>>(map);
        // Stable insertion sort; List.Sort is not stable and would make equal weights order-dependent.
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Value > item.Value) { list[j + 1] = list[j]; j--; }
            list[j + 1] = item;
        }
        return list;
    }

    private int IndexOf(T element)
    {
        var eq = EqualityComparer<T>.Default;
        for (int i = 0; i < _entries.Count; i++) if (eq.Equals(_entries[i].Key, element)) return i;
        return -1;
    }
}
