using Foamride.Engine.Platform;

namespace Tarvel;

/// <summary>List operations: a bounded push, and picking a random item with the game's shared generator.</summary>
public static class CollectionExtensions
{
    /// <summary>
    /// Appends while the list holds fewer than <paramref name="maxCount"/> items; otherwise drops the item at
    /// index 0, moves indices 1 .. maxCount − 1 down by one and stores the item at maxCount − 1. Items beyond
    /// maxCount stay where they are.
    /// </summary>
    public static void Push<T>(this List<T> collection, T item, int maxCount)
    {
        if (collection.Count < maxCount)
        {
            collection.Add(item);
            return;
        }
        for (var i = 1; i < maxCount; i++) collection[i - 1] = collection[i];
        collection[maxCount - 1] = item;
    }

    public static T GetRandom<T>(this List<T> collection, GameRandom random) => collection.GetRandom(random, 0, 0);

    /// <summary>An item at an index drawn from [min, max); a max of 0 means the list's count.</summary>
    public static T GetRandom<T>(this List<T> collection, GameRandom random, int min, int max) =>
        collection.GetRandom(random, out _, min, max);

    /// <summary>Same; <paramref name="rng"/> receives the drawn index.</summary>
    public static T GetRandom<T>(this List<T> collection, GameRandom random, out int rng, int min, int max)
    {
        if (max == 0) max = collection.Count;
        rng = random.Range(min, max);
        return collection[rng];
    }
}
