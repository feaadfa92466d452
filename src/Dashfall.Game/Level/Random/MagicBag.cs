using Dashfall.Engine.Randomness;

namespace Dashfall.Level.Random;

/// <summary>
/// Draws without replacement and refills when empty, leaving out the last pick so the same element never
/// comes twice in a row across a refill.
/// </summary>
public sealed class MagicBag<T>
{
    private T[] _elements = Array.Empty<T>();
    private readonly List<T> _elementBag = new();
    private T _lastPickedElement = default!;

    public MagicBag(IEnumerable<T> elements) { SetNewElements(elements.ToArray()); }

    /// <summary>The full set (the array itself, not a copy).</summary>
    public T[] Elements => _elements;
    public T LastPickedElement => _lastPickedElement;

    /// <summary>Size of the full set, not of what is left.</summary>
    public int Count => _elements.Length;

    /// <summary>Keeps the array, refills the bag in array order; needs at least one element.</summary>
    public void SetNewElements(T[] elements)
    {
        _elements = elements;
        _elementBag.Clear();
        _elementBag.AddRange(elements);
        _lastPickedElement = elements[0];
    }

    public void Reset() => SetNewElements(_elements);

    /// <summary>The entries still to be drawn in this cycle.</summary>
    public T[] CurrentElements() => _elementBag.ToArray();

    public T RandomPick(SharedRandom random)
    {
        // A single element never touches the generator, so it cannot shift other seeded draws.
        if (_elements.Length == 1) return _elements[0];
        if (_elementBag.Count == 0)
        {
            _elementBag.AddRange(_elements);
            RemoveFirst(_lastPickedElement);
        }
        int i = random.Range(0, _elementBag.Count);
        var pick = _elementBag[i];
        _lastPickedElement = pick;
        RemoveFirst(pick);
        return pick;
    }

    /// <summary>Records <paramref name="element"/> as picked and takes one copy of it out of this cycle.</summary>
    public void Take(T element)
    {
        _lastPickedElement = element;
        RemoveFirst(element);
    }

    private void RemoveFirst(T element)
    {
        var eq = EqualityComparer<T>.Default;
        for (int i = 0; i < _elementBag.Count; i++)
        {
            if (eq.Equals(_elementBag[i], element)) { _elementBag.RemoveAt(i); return; }
        }
    }
}
