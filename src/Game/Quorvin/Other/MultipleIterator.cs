/*
 * Enumerates several sequences in the order given, moving to the next when one runs out. The
 * constructor opens an enumerator for each sequence and keeps them in a list, taken from a static
 * pool when one is spare. Dispose closes them and returns the list, so callers must dispose the
 * iterator for the pool to be of use.
 */
using System.Collections;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// Walks several sequences one after another. Released iterators leave their cursor list in a
/// pool per element type, so repeated walks stop allocating lists.
/// </summary>
public sealed class MultipleIterator<T> : IEnumerator<T>
{
    /// <summary>
    /// A static field of a generic type exists once per T, so lists are shared only between
    /// iterators of the same element type. Access is not locked.
    /// </summary>
    private static readonly List<List<IEnumerator<T>>> enumeratorsPool = new();

    private List<IEnumerator<T>>? enumerators;
    private int curIndex;

    public MultipleIterator(params IEnumerable<T>?[] collections)
    {
        if (enumeratorsPool.Count > 0)
        {
            // Taking from the end means that RemoveAt has no elements to shift.
            int last = enumeratorsPool.Count - 1;
            enumerators = enumeratorsPool[last];
            enumeratorsPool.RemoveAt(last);
        }
        else
        {
            enumerators = new List<IEnumerator<T>>(collections.Length);
        }

        for (int i = 0; i < collections.Length; i++)
        {
            IEnumerable<T>? collection = collections[i];
            if (collection == null)
            {
                Log.Error("Have null collection");
                // A null sequence is skipped, so the cursor list can be shorter than the argument
                // array.
                continue;
            }

            enumerators.Add(collection.GetEnumerator());
        }
    }

    /// <summary>Spare cursor lists waiting for reuse (tests).</summary>
    internal static int PooledListCount => enumeratorsPool.Count;

    public T Current
    {
        get
        {
            if (enumerators == null || curIndex >= enumerators.Count)
            {
                // After the end or after Dispose this gives the default value instead of throwing.
                return default!;
            }

            return enumerators[curIndex].Current;
        }
    }

    object? IEnumerator.Current => Current;

    public bool MoveNext()
    {
        if (enumerators == null)
        {
            return false;
        }

        while (curIndex < enumerators.Count)
        {
            if (enumerators[curIndex].MoveNext())
            {
                return true;
            }

            // The loop then tries the next sequence at once, so empty ones are passed over: [1],
            // [], [2] yields 1, 2.
            curIndex++;
        }

        return false;
    }

    public void Reset()
    {
        curIndex = 0;
        if (enumerators == null)
        {
            return;
        }

        for (int i = 0; i < enumerators.Count; i++)
        {
            // Works only if the inner enumerators support Reset; those made by C# iterator methods
            // throw NotSupportedException.
            enumerators[i].Reset();
        }
    }

    public void Dispose()
    {
        if (enumerators == null)
        {
            return;
        }

        for (int i = 0; i < enumerators.Count; i++)
        {
            enumerators[i].Dispose();
        }

        // Emptied before pooling, so the next user starts clean and the pool keeps no finished
        // enumerators alive.
        enumerators.Clear();
        enumeratorsPool.Add(enumerators);
        // Makes a second Dispose do nothing; otherwise the same list could enter the pool twice
        // and serve two iterators.
        enumerators = null;
    }
}
