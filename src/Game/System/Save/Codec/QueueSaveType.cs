/*
 * Maps a queue to the five fields of its ring buffer and back. Encode writes the elements in queue
 * order into an array with no spare slots, so head and tail are both 0. Decode also accepts
 * wrapped or partly filled buffers, after checking that the fields agree with each other.
 */
namespace Howlwood.Game;

/// <summary>Queue`1: a ring buffer with head, tail, count and version; written unwrapped from index 0.</summary>
internal sealed class QueueSaveType<T> : SaveType<Queue<T>>
{
    private readonly SaveType<T> item;
    private readonly NrbfClassLayout layout;

    public QueueSaveType(SaveType<T> item)
        : base("System.Collections.Generic.Queue`1[[" + item.QualifiedName + "]]", NrbfLibraries.SystemLibrary, "Queue<" + item.DisplayName + ">")
    {
        this.item = item;
        layout = new NrbfClassLayout(
            TypeName,
            Library,
            ["_array", "_head", "_tail", "_size", "_version"],
            [item.MemberType.ArrayOf(), NrbfMemberType.Int32, NrbfMemberType.Int32, NrbfMemberType.Int32, NrbfMemberType.Int32]);
        MemberType = NrbfMemberType.OfClass(TypeName, NrbfLibraries.SystemLibrary);
    }

    internal override NrbfMemberType MemberType { get; }

    internal override NrbfNode Encode(Queue<T> value, SaveCodecContext context)
    {
        CheckNotNull(value, context);
        var items = new NrbfNode[value.Count];
        int index = 0;
        foreach (T element in value)
        {
            items[index] = EncodeAt(item, element, index, context);
            index++;
        }

        // A full ring buffer has its tail back at the head.
        return new NrbfClass(layout, [new NrbfArray(item.MemberType, items), Int(0), Int(0), Int(value.Count), Int(value.Count)], isValueType: false);
    }

    internal override Queue<T> Decode(NrbfNode node, SaveCodecContext context)
    {
        NrbfClass found = ExpectClass(node, layout, context);
        NrbfArray items = ExpectArray(found.Values[0], item.MemberType, context);
        int head = ExpectInt(found.Values[1], context);
        int tail = ExpectInt(found.Values[2], context);
        int size = ExpectInt(found.Values[3], context);
        int length = items.Items.Length;
        // An empty array is handled apart because the remainder by zero would throw. Otherwise 4
        // slots with head 3 and count 2 require tail (3 + 2) % 4 = 1; the long sum cannot
        // overflow.
        bool isConsistent = length == 0
            ? head == 0 && tail == 0 && size == 0
            : head >= 0 && head < length && size >= 0 && size <= length && tail == (int)(((long)head + size) % length);
        if (!isConsistent)
        {
            throw context.Fail("the queue head " + head + ", tail " + tail + " and count " + size + " do not fit its " + length + " slots");
        }

        var result = new Queue<T>(size);
        for (int i = 0; i < size; i++)
        {
            // Wraps past the end: head 3 of 4 slots reads slot 3, then slot 0. Errors name the
            // slot in the stored array, not the position in the queue.
            int slot = (head + i) % length;
            result.Enqueue(DecodeAt(item, items.Items[slot], slot, context));
        }

        return result;
    }

    /// <summary>
    /// Elements that do not fit are dropped and the queue itself is always accepted.
    /// </summary>
    internal override bool TryMakeFit(ref Queue<T> value, List<string> notes)
    {
        var kept = new Queue<T>(value.Count);
        int index = 0;
        foreach (T original in value)
        {
            T element = original;
            if (IsElementFit(item, ref element, "element " + index, notes))
            {
                kept.Enqueue(element);
            }

            // Advances for dropped elements too, so notes give positions in the queue as it was
            // before.
            index++;
        }

        value = kept;
        return true;
    }

    internal override void CollectNames(HashSet<string> names)
    {
        AddLayout(names, layout);
        item.CollectNames(names);
    }
}
