/*
 * Serialises one NrbfClass tree into a byte array in two phases. CheckTree first walks the whole
 * tree, enforcing limits and collecting library names, and then Write emits records into a growing
 * buffer. WriteClass and WriteArray hand each child to WriteSlot, which either writes it in place
 * or writes a reference and queues the object on pending for Write to drain. Ids come from one
 * counter shared by objects, strings and libraries, and are stored on the nodes themselves.
 * Neither the counters, the buffer nor the dictionaries are reset, so an instance serves a single
 * Write call.
 */
using System.Buffers.Binary;
using System.Text;

namespace Howlwood.Game;

/// <summary>
/// Writes a node tree as an object stream: header, the libraries it uses, the root object, then
/// every referenced object in the order it was first referenced, then the end record. Value types
/// and strings are written in place; other objects and arrays are referenced by id. A class whose
/// layout was written before is written with a reference to that first layout.
/// </summary>
internal sealed class NrbfStreamWriter
{
    /// <summary>
    /// The root draws the first id and the libraries the next ones: with two libraries the root is
    /// 1, they are 2 and 3, and the first string or object after them gets 4.
    /// </summary>
    private const int RootId = 1;

    private readonly SaveReadLimits limits;
    /// <summary>
    /// Objects whose reference is already in the stream but whose body is not; first-in, first-out
    /// keeps bodies in reference order.
    /// </summary>
    private readonly Queue<NrbfNode> pending = new();
    /// <summary>
    /// Maps a layout signature to the id of the first object written with it, so equal signatures
    /// must mean equal members.
    /// </summary>
    private readonly Dictionary<string, int> layoutIds = new();
    /// <summary>
    /// Filled before the first class is written, because class records and type infos look ids up
    /// here without a fallback.
    /// </summary>
    private readonly Dictionary<string, int> libraryIds = new();
    /// <summary>
    /// Only the first length bytes are meaningful; the rest is spare room.
    /// </summary>
    private byte[] buffer = new byte[4096];
    private int length;
    private int nextId = RootId;
    private int recordCount;

    public NrbfStreamWriter(SaveReadLimits limits)
    {
        this.limits = limits;
    }

    public byte[] Write(NrbfClass root)
    {
        var libraries = new List<string>();
        CheckTree(root, libraries);

        // Taken before the library ids so that the header can name the root.
        root.Id = NextId();
        BeginRecord(NrbfRecordType.SerializedStreamHeader);
        WriteInt32(root.Id);
        WriteInt32(-1);
        WriteInt32(1);
        WriteInt32(0);

        foreach (string library in libraries)
        {
            int id = NextId();
            libraryIds.Add(library, id);
            BeginRecord(NrbfRecordType.BinaryLibrary);
            WriteInt32(id);
            WriteString(library, limits.MaxNameBytes);
        }

        WriteClass(root);
        // Writing one body may queue further objects, so the loop ends only when a body adds
        // nothing and the queue is empty.
        while (pending.Count > 0)
        {
            NrbfNode next = pending.Dequeue();
            if (next is NrbfClass nextClass)
            {
                WriteClass(nextClass);
            }
            else
            {
                // The cast relies on WriteSlot queueing only what its earlier cases leave over:
                // arrays and classes that are not value types.
                WriteArray((NrbfArray)next);
            }
        }

        BeginRecord(NrbfRecordType.MessageEnd);
        // Reserve tests the limit only when the buffer must grow. With a limit of 5000, growth at
        // 4097 bytes gives 8192, and a 6000-byte save would pass unnoticed without this check.
        if (length > limits.MaxBodyBytes)
        {
            throw new SaveFormatException("the save would be " + length + " bytes, over the limit of " + limits.MaxBodyBytes);
        }

        return buffer.AsSpan(0, length).ToArray();
    }

    /// <summary>
    /// Checks the tree against the reading limits, so that nothing is written that could not be
    /// read back, and lists the libraries it names in order of first use.
    /// </summary>
    private void CheckTree(NrbfClass root, List<string> libraries)
    {
        // An explicit stack keeps a deep tree from exhausting the call stack before the depth
        // limit can refuse it. The later recursion through nested value types is bounded by this
        // check too.
        var stack = new Stack<(NrbfNode Node, int Depth)>();
        stack.Push((root, 1));
        while (stack.Count > 0)
        {
            (NrbfNode node, int depth) = stack.Pop();
            // Leaves count as levels: with a limit of 3, a primitive held by a class at depth 3
            // sits at depth 4 and is refused.
            if (depth > limits.MaxDepth)
            {
                throw new SaveFormatException("the save is nested more than " + limits.MaxDepth + " levels deep");
            }

            if (node is NrbfClass classNode)
            {
                NrbfClassLayout layout = classNode.Layout;
                if (layout.MemberCount > limits.MaxMembers)
                {
                    throw new SaveFormatException(layout.TypeName + " has more than " + limits.MaxMembers + " members");
                }

                AddLibrary(libraries, layout.Library);
                foreach (NrbfMemberType memberType in layout.MemberTypes)
                {
                    AddLibrary(libraries, memberType.Library);
                }

                // Pushed backwards so that the first member is popped first and its whole subtree
                // is visited before the second, which gives the libraries their first-use order.
                for (int i = classNode.Values.Length - 1; i >= 0; i--)
                {
                    stack.Push((classNode.Values[i], depth + 1));
                }
            }
            else if (node is NrbfArray array)
            {
                if (array.Items.Length > limits.MaxArrayLength)
                {
                    throw new SaveFormatException("an array of " + array.Items.Length + " elements is over the limit of " + limits.MaxArrayLength);
                }

                AddLibrary(libraries, array.ElementType.Library);
                for (int i = array.Items.Length - 1; i >= 0; i--)
                {
                    stack.Push((array.Items[i], depth + 1));
                }
            }
        }
    }

    private static void AddLibrary(List<string> libraries, string? library)
    {
        // A null library means the type needs no library record.
        if (library != null && !libraries.Contains(library))
        {
            libraries.Add(library);
        }
    }

    private void WriteClass(NrbfClass node)
    {
        // The root and queued objects already have the id that the header or a reference
        // announced, and it must be kept. Only value types written in place arrive with 0.
        if (node.Id == 0)
        {
            node.Id = NextId();
        }

        NrbfClassLayout layout = node.Layout;
        // If the first object of a layout has id 5, it carries the names and types, and each later
        // one writes just its own id and 5.
        if (layoutIds.TryGetValue(layout.Signature, out int layoutId))
        {
            BeginRecord(NrbfRecordType.ClassWithId);
            WriteInt32(node.Id);
            WriteInt32(layoutId);
        }
        else
        {
            layoutIds.Add(layout.Signature, node.Id);
            BeginRecord(layout.IsSystem ? NrbfRecordType.SystemClassWithMembersAndTypes : NrbfRecordType.ClassWithMembersAndTypes);
            WriteInt32(node.Id);
            WriteString(layout.TypeName, limits.MaxNameBytes);
            WriteInt32(layout.MemberCount);
            foreach (string name in layout.MemberNames)
            {
                WriteString(name, limits.MaxNameBytes);
            }

            // The type bytes of all members come first and their extra details follow in a second
            // pass. For an Int32 and a system class member that is two type bytes, then the
            // primitive's code, then the class name.
            foreach (NrbfMemberType memberType in layout.MemberTypes)
            {
                WriteByte((byte)memberType.BinaryType);
            }

            foreach (NrbfMemberType memberType in layout.MemberTypes)
            {
                WriteTypeInfo(memberType);
            }

            if (!layout.IsSystem)
            {
                WriteInt32(libraryIds[layout.Library!]);
            }
        }

        // Values carry no names, so they must stand in the same order as the layout's member
        // types.
        for (int i = 0; i < node.Values.Length; i++)
        {
            WriteSlot(layout.MemberTypes[i], node.Values[i]);
        }
    }

    /// <summary>
    /// The id was assigned by WriteSlot when it wrote the reference, so it is only repeated here.
    /// </summary>
    private void WriteArray(NrbfArray node)
    {
        NrbfMemberType elementType = node.ElementType;
        switch (elementType.BinaryType)
        {
            case NrbfBinaryType.Primitive:
                BeginRecord(NrbfRecordType.ArraySinglePrimitive);
                WriteInt32(node.Id);
                WriteInt32(node.Items.Length);
                WriteByte((byte)elementType.Primitive);
                break;
            case NrbfBinaryType.String:
                BeginRecord(NrbfRecordType.ArraySingleString);
                WriteInt32(node.Id);
                WriteInt32(node.Items.Length);
                break;
            // Class elements have no compact record, so the general one spells out the shape, one
            // dimension and its length, before the element type.
            case NrbfBinaryType.SystemClass:
            case NrbfBinaryType.Class:
                BeginRecord(NrbfRecordType.BinaryArray);
                WriteInt32(node.Id);
                WriteByte(0); // single-dimensional
                WriteInt32(1);
                WriteInt32(node.Items.Length);
                WriteByte((byte)elementType.BinaryType);
                WriteTypeInfo(elementType);
                break;
            default:
                throw new SaveFormatException("arrays of " + elementType.BinaryType + " are not written");
        }

        foreach (NrbfNode item in node.Items)
        {
            WriteSlot(elementType, item);
        }
    }

    private void WriteSlot(NrbfMemberType slot, NrbfNode value)
    {
        // A primitive slot gets bare bytes with no record type, since the layout or array header
        // already declares it. A value of another type, or a null, would shift everything after
        // it, hence the exact match.
        if (slot.BinaryType == NrbfBinaryType.Primitive)
        {
            if (value is not NrbfPrimitive primitive || primitive.Type != slot.Primitive)
            {
                throw new SaveFormatException("a " + slot.Primitive + " slot was given " + value.Describe());
            }

            WritePrimitive(primitive);
            return;
        }

        switch (value)
        {
            case NrbfNull:
                BeginRecord(NrbfRecordType.ObjectNull);
                break;
            // The slot does not declare a primitive here, so the value has to carry its own type
            // code.
            case NrbfPrimitive primitive:
                BeginRecord(NrbfRecordType.MemberPrimitiveTyped);
                WriteByte((byte)primitive.Type);
                WritePrimitive(primitive);
                break;
            // Each string uses up an id although no reference to it is written; equal strings are
            // written out in full each time.
            case NrbfString text:
                BeginRecord(NrbfRecordType.BinaryObjectString);
                WriteInt32(NextId());
                WriteString(text.Value, limits.MaxStringBytes);
                break;
            case NrbfClass { IsValueType: true } nested:
                WriteClass(nested);
                break;
            // Each visit assigns a new id and queues the node again, so a reference object must
            // occur at only one place in the tree.
            default:
                value.Id = NextId();
                BeginRecord(NrbfRecordType.MemberReference);
                WriteInt32(value.Id);
                pending.Enqueue(value);
                break;
        }
    }

    /// <summary>
    /// Kinds without a case, such as String, are fully described by their type byte and add
    /// nothing.
    /// </summary>
    private void WriteTypeInfo(NrbfMemberType memberType)
    {
        switch (memberType.BinaryType)
        {
            case NrbfBinaryType.Primitive:
            case NrbfBinaryType.PrimitiveArray:
                WriteByte((byte)memberType.Primitive);
                break;
            case NrbfBinaryType.SystemClass:
                WriteString(memberType.TypeName!, limits.MaxNameBytes);
                break;
            case NrbfBinaryType.Class:
                WriteString(memberType.TypeName!, limits.MaxNameBytes);
                WriteInt32(libraryIds[memberType.Library!]);
                break;
        }
    }

    private void WritePrimitive(NrbfPrimitive primitive)
    {
        switch (primitive.Type)
        {
            case NrbfPrimitiveType.Boolean:
                WriteByte(primitive.Raw != 0 ? (byte)1 : (byte)0);
                break;
            // Only the low 32 bits of Raw are written, so for a Single it must hold the float's
            // bit pattern, not a converted number.
            case NrbfPrimitiveType.Int32:
            case NrbfPrimitiveType.Single:
                WriteInt32((int)primitive.Raw);
                break;
            case NrbfPrimitiveType.DateTime:
                Reserve(8);
                BinaryPrimitives.WriteInt64LittleEndian(buffer.AsSpan(length), primitive.Raw);
                length += 8;
                break;
            default:
                throw new SaveFormatException("primitive " + primitive.Type + " is not written");
        }
    }

    private int NextId() => nextId++;

    private void BeginRecord(NrbfRecordType type)
    {
        // The end record counts as well, while bare primitives do not, as they never pass through
        // here.
        if (++recordCount > limits.MaxRecords)
        {
            throw new SaveFormatException("the save would hold more than " + limits.MaxRecords + " records");
        }

        WriteByte((byte)type);
    }

    private void WriteByte(byte value)
    {
        Reserve(1);
        buffer[length++] = value;
    }

    private void WriteInt32(int value)
    {
        Reserve(4);
        BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(length), value);
        length += 4;
    }

    /// <summary>UTF-8 with a 7-bit-encoded length prefix; unpaired surrogates become U+FFFD.</summary>
    private void WriteString(string value, int maxBytes)
    {
        // The limit applies to encoded bytes, not characters: "é" is one character but counts as
        // 2.
        int byteCount = Encoding.UTF8.GetByteCount(value);
        if (byteCount > maxBytes)
        {
            throw new SaveFormatException("a string of " + byteCount + " bytes is over the limit of " + maxBytes);
        }

        // A 32-bit length needs at most five prefix bytes of 7 bits each, so one reservation
        // covers prefix and text.
        Reserve(5 + byteCount);
        uint remaining = (uint)byteCount;
        // Low 7 bits go first, with the high bit set while more follow: 300 becomes 0xAC, then
        // 0x02.
        while (remaining >= 0x80)
        {
            buffer[length++] = (byte)(remaining | 0x80);
            remaining >>= 7;
        }

        buffer[length++] = (byte)remaining;
        length += Encoding.UTF8.GetBytes(value, buffer.AsSpan(length));
    }

    /// <summary>
    /// Call this before taking a span of buffer, because growing replaces the array.
    /// </summary>
    private void Reserve(int count)
    {
        if (length + count <= buffer.Length)
        {
            return;
        }

        if ((long)length + count > limits.MaxBodyBytes)
        {
            throw new SaveFormatException("the save would be over the limit of " + limits.MaxBodyBytes + " bytes");
        }

        // Doubling keeps copies rare, and the maximum covers a single large string: with 100 bytes
        // used, a request for 10000 gives 10100 rather than 8192.
        Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + count));
    }
}
