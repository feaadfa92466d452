using Dashfall.Engine.Randomness;

namespace Dashfall.Level.Random;

/// <summary>Stateless random choices over the shared generator.</summary>
public static class RandomHelper
{
    /// <summary>Exactly one uniform real drawn.</summary>
    public static bool CoinFlip(SharedRandom random) => random.Value > 0.5f;

    public static T RandomElement<T>(SharedRandom random, T[] array) => array[random.Range(0, array.Length)];

    public static T RandomElement<T>(SharedRandom random, IReadOnlyList<T> list) => list[random.Range(0, list.Count)];

    /// <summary><paramref name="elementCount"/> distinct entries in the order drawn; the source is left alone.</summary>
    public static T[] RandomElements<T>(SharedRandom random, T[] array, int elementCount)
    {
        var working = new List<T>(array);
        var result = new T[elementCount];
        for (int n = 0; n < elementCount; n++)
        {
            int i = random.Range(0, working.Count);
            result[n] = working[i];
            working.RemoveAt(i);
        }
        return result;
    }

    public static T[] RandomElements<T>(SharedRandom random, IReadOnlyList<T> list, int elementCount) =>
        RandomElements(random, list.ToArray(), elementCount);
}
