/*
 * Presents several lists as one indexable sequence by translating each index into a list and a
 * position in it. Nothing is cached: Count, the indexer and the enumerator read the lists' current
 * lengths each time, so their cost grows with the number of lists.
 */
using System.Collections;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// Several lists seen as one, without copying: changes to the lists show through the view.
/// The one library type that throws, on an index outside the view.
/// </summary>
public class MultipleList<T> : IReadOnlyList<T>
{
    private readonly IList<T>[] lists;

    public MultipleList(params IList<T>[] lists)
    {
        // The array itself is kept, so a caller that passes an array and later replaces an element
        // changes the view.
        this.lists = lists;
    }

    public int Count
    {
        get
        {
            int count = 0;
            for (int i = 0; i < lists.Length; i++)
            {
                count += lists[i].Count;
            }

            return count;
        }
    }

    public T this[int index]
    {
        get
        {
            if (index < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(index), index, "Index is below zero.");
            }

            int offset = 0;
            for (int i = 0; i < lists.Length; i++)
            {
                IList<T> list = lists[i];
                // offset is the number of items in the lists already passed. With lengths 3 and 2,
                // index 3 fails 3 < 3, offset becomes 3, and 3 < 5 selects item 0 of the second
                // list. Empty lists never match.
                if (index < offset + list.Count)
                {
                    return list[index - offset];
                }

                offset += list.Count;
            }

            throw new ArgumentOutOfRangeException(nameof(index), index, "Index is beyond the lists.");
        }

        set
        {
            if (index < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(index), index, "Index is below zero.");
            }

            int offset = 0;
            for (int i = 0; i < lists.Length; i++)
            {
                IList<T> list = lists[i];
                if (index < offset + list.Count)
                {
                    // Writes into the caller's list, so it fails if that list is read-only.
                    list[index - offset] = value;
                    return;
                }

                offset += list.Count;
            }

            // A write past the end finds no list and is dropped.
        }
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < lists.Length; i++)
        {
            IList<T> list = lists[i];
            // Count is read again at each step and items are fetched by index, so items appended
            // to the list during the walk are visited too.
            for (int j = 0; j < list.Count; j++)
            {
                yield return list[j];
            }
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
