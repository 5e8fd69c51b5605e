/*
 * Parses the records of a body in one forward pass, then links them into a tree. Read checks the
 * header and hands each top-level record to a method for its kind; ReadValue calls back into those
 * methods for nested records. Objects, libraries and layouts are registered by id along the way,
 * and references stay as placeholders until Resolve replaces them after the end record. These
 * tables and the counters are not reset, so an instance serves a single Read call.
 */
namespace Howlwood.Game;

/// <summary>
/// Reads an object stream into a node tree. It accepts only the record kinds, primitive types,
/// libraries and class names the save writes (see <see cref="NrbfTypeVocabulary"/>), checks
/// every count against the remaining data and the limits before allocating for it, and resolves
/// references into a tree: every object is reached exactly once from the root. Nothing here
/// creates an object of a type named in the data.
/// </summary>
internal sealed class NrbfStreamReader
{
    private readonly SaveReadLimits limits;
    private readonly NrbfTypeVocabulary vocabulary;
    /// <summary>
    /// Holds each class, array and string node by id, nested ones included, so that Resolve can
    /// find a target wherever it was written.
    /// </summary>
    private readonly Dictionary<int, NrbfNode> objects = new();
    private readonly Dictionary<int, string> libraries = new();
    /// <summary>
    /// Keyed by the id of the object that first carried the layout; a ClassWithId record names that
    /// id to reuse it.
    /// </summary>
    private readonly Dictionary<int, NrbfClassLayout> layouts = new();
    /// <summary>
    /// Counts record kind bytes, including those of nested nulls and references. Primitives in
    /// slots declared as primitive have no such byte and are not counted.
    /// </summary>
    private int recordCount;
    private int visitedCount;

    public NrbfStreamReader(SaveReadLimits limits, NrbfTypeVocabulary vocabulary)
    {
        this.limits = limits;
        this.vocabulary = vocabulary;
    }

    /// <summary>
    /// Returns the resolved root node, or throws SaveFormatException when a check fails.
    /// </summary>
    public NrbfNode Read(ReadOnlySpan<byte> body)
    {
        var input = new NrbfInput(body);
        if (ReadRecordType(ref input) != NrbfRecordType.SerializedStreamHeader)
        {
            throw input.Fail(0, "the data does not start with a stream header");
        }

        int rootId = input.ReadInt32();
        input.ReadInt32(); // header id, unused
        int major = input.ReadInt32();
        int minor = input.ReadInt32();
        if (major != 1 || minor != 0)
        {
            throw input.Fail("stream version " + major + "." + minor + " is not 1.0");
        }

        // Nested records are consumed by the method of their enclosing record, so this loop sees
        // top-level records alone. Without an end record, the next read past the data throws.
        while (true)
        {
            int start = input.Position;
            NrbfRecordType type = ReadRecordType(ref input);
            if (type == NrbfRecordType.MessageEnd)
            {
                break;
            }

            switch (type)
            {
                case NrbfRecordType.BinaryLibrary:
                    ReadLibrary(ref input);
                    break;
                case NrbfRecordType.ClassWithId:
                case NrbfRecordType.SystemClassWithMembersAndTypes:
                case NrbfRecordType.ClassWithMembersAndTypes:
                    // Top-level objects start at depth 1 wherever they hang in the final tree;
                    // Resolve measures the depth across references.
                    ReadClass(ref input, type, 1);
                    break;
                case NrbfRecordType.ArraySinglePrimitive:
                case NrbfRecordType.ArraySingleString:
                case NrbfRecordType.BinaryArray:
                    ReadArray(ref input, type, 1);
                    break;
                case NrbfRecordType.BinaryObjectString:
                    ReadStringRecord(ref input);
                    break;
                // Nulls, references and typed primitives are accepted as values inside an object,
                // and a second header nowhere, so these end here.
                default:
                    throw input.Fail(start, "a " + type + " record may not stand on its own");
            }
        }

        if (input.Remaining != 0)
        {
            throw input.Fail("there are " + input.Remaining + " bytes after the end record");
        }

        // The header gives the root by id, so the root need not be the first object in the stream.
        if (!objects.TryGetValue(rootId, out NrbfNode? root))
        {
            throw new SaveFormatException("the root object " + rootId + " is missing");
        }

        root = Resolve(root, 1);
        // This count is meaningful only after Resolve has walked the tree. With five objects
        // registered and four reached, the message reports 1.
        if (visitedCount != objects.Count)
        {
            throw new SaveFormatException("the data holds objects that nothing refers to (" + (objects.Count - visitedCount) + ")");
        }

        return root;
    }

    private NrbfRecordType ReadRecordType(ref NrbfInput input)
    {
        int start = input.Position;
        byte value = input.ReadByte();
        // The header and end records count too. With a limit of 10, the tenth record passes and
        // the eleventh fails.
        if (++recordCount > limits.MaxRecords)
        {
            throw input.Fail(start, "the data holds more than " + limits.MaxRecords + " records");
        }

        var type = (NrbfRecordType)value;
        // Casting a byte to an enum succeeds even for undefined values, so this list is what keeps
        // unknown kinds out.
        switch (type)
        {
            case NrbfRecordType.SerializedStreamHeader:
            case NrbfRecordType.ClassWithId:
            case NrbfRecordType.SystemClassWithMembersAndTypes:
            case NrbfRecordType.ClassWithMembersAndTypes:
            case NrbfRecordType.BinaryObjectString:
            case NrbfRecordType.BinaryArray:
            case NrbfRecordType.MemberPrimitiveTyped:
            case NrbfRecordType.MemberReference:
            case NrbfRecordType.ObjectNull:
            case NrbfRecordType.MessageEnd:
            case NrbfRecordType.BinaryLibrary:
            case NrbfRecordType.ArraySinglePrimitive:
            case NrbfRecordType.ArraySingleString:
                return type;
            default:
                throw input.Fail(start, "record kind " + value + " is not accepted");
        }
    }

    private void ReadLibrary(ref NrbfInput input)
    {
        int id = input.ReadInt32();
        string name = input.ReadString(limits.MaxNameBytes, "a library name");
        if (!NrbfLibraries.IsAllowed(name))
        {
            throw input.Fail("library \"" + name + "\" is not accepted");
        }

        // Checked first so that a repeated id gives a format error with an offset, not an
        // ArgumentException from Add.
        CheckNewId(ref input, id);
        libraries.Add(id, name);
    }

    /// <summary>A member value or array element declared with the given type.</summary>
    private NrbfNode ReadValue(ref NrbfInput input, NrbfMemberType slot, int depth)
    {
        // A slot declared as primitive holds the bare value with no record kind byte before it, so
        // this must come before ReadRecordType.
        if (slot.BinaryType == NrbfBinaryType.Primitive)
        {
            return ReadPrimitive(ref input, slot.Primitive);
        }

        int start = input.Position;
        NrbfRecordType type = ReadRecordType(ref input);
        switch (type)
        {
            case NrbfRecordType.ObjectNull:
                return NrbfNull.Instance;
            case NrbfRecordType.MemberReference:
                // The target may come later in the stream, so just its id is kept until Resolve
                // runs.
                return new NrbfReference(input.ReadInt32());
            case NrbfRecordType.BinaryObjectString when slot.BinaryType is NrbfBinaryType.String or NrbfBinaryType.Object:
                return ReadStringRecord(ref input);
            // An Object slot does not tell the primitive type, so this record carries the type
            // code ahead of the value.
            case NrbfRecordType.MemberPrimitiveTyped when slot.BinaryType == NrbfBinaryType.Object:
                return ReadPrimitive(ref input, ReadPrimitiveType(ref input));
            case NrbfRecordType.ClassWithId:
            case NrbfRecordType.SystemClassWithMembersAndTypes:
            case NrbfRecordType.ClassWithMembersAndTypes:
                if (slot.BinaryType is NrbfBinaryType.Object or NrbfBinaryType.Class or NrbfBinaryType.SystemClass)
                {
                    return ReadClass(ref input, type, depth + 1);
                }

                break;
            case NrbfRecordType.ArraySinglePrimitive:
            case NrbfRecordType.ArraySingleString:
            case NrbfRecordType.BinaryArray:
                // Class slots admit arrays because an array of a class is declared with the kind
                // of its element and "[]" after the name, as ArrayOf does.
                if (slot.BinaryType is NrbfBinaryType.Object or NrbfBinaryType.PrimitiveArray or NrbfBinaryType.StringArray
                    or NrbfBinaryType.Class or NrbfBinaryType.SystemClass)
                {
                    return ReadArray(ref input, type, depth + 1);
                }

                break;
        }

        // Reached by a kind that has no case above, by a failed when guard and by the breaks.
        throw input.Fail(start, "a " + type + " record cannot stand for a value declared as " + slot);
    }

    private NrbfClass ReadClass(ref NrbfInput input, NrbfRecordType type, int depth)
    {
        // The record kind byte has been read already, so the record starts one byte back.
        int start = input.Position - 1;
        CheckDepth(ref input, depth);
        int id = input.ReadInt32();
        NrbfClassLayout layout;
        if (type == NrbfRecordType.ClassWithId)
        {
            // This short form holds its own id and the id of an earlier object with the same
            // layout: object 7 naming object 3 takes over the members of 3.
            int layoutId = input.ReadInt32();
            if (!layouts.TryGetValue(layoutId, out NrbfClassLayout? earlier))
            {
                throw input.Fail(start, "class layout " + layoutId + " was not written before");
            }

            layout = earlier;
        }
        else
        {
            layout = ReadLayout(ref input, type == NrbfRecordType.ClassWithMembersAndTypes, start);
        }

        // Layout ids are object ids as well, so this check also keeps the Add to layouts from
        // meeting a duplicate.
        CheckNewId(ref input, id);
        if (type != NrbfRecordType.ClassWithId)
        {
            layouts.Add(id, layout);
        }

        // The node is marked as no value type whatever its class, struct pairs included.
        var node = new NrbfClass(layout, new NrbfNode[layout.MemberCount], isValueType: false) { Id = id };
        // Registered before its members are read, so a nested object that repeats this id is
        // refused.
        objects.Add(id, node);
        for (int i = 0; i < layout.MemberCount; i++)
        {
            // The depth is passed unchanged, since ReadValue adds one when it enters a nested
            // class or array.
            node.Values[i] = ReadValue(ref input, layout.MemberTypes[i], depth);
        }

        return node;
    }

    /// <summary>
    /// Reads the parts in stream order: type name, member count, all names, all kinds, all extra
    /// type information and, if hasLibrary is set, a library id.
    /// </summary>
    private NrbfClassLayout ReadLayout(ref NrbfInput input, bool hasLibrary, int start)
    {
        string typeName = input.ReadString(limits.MaxNameBytes, "a type name");
        int memberCount = input.ReadInt32();
        // Each member name takes at least its one-byte length prefix, so a count above the
        // remaining bytes cannot be genuine. This bounds the arrays allocated below.
        if (memberCount < 0 || memberCount > limits.MaxMembers || memberCount > input.Remaining)
        {
            throw input.Fail(start, typeName + " declares " + memberCount + " members");
        }

        var names = new string[memberCount];
        for (int i = 0; i < memberCount; i++)
        {
            names[i] = input.ReadString(limits.MaxNameBytes, "a member name");
            // Searches just the i names before this one; a repeated name would make IndexOf on the
            // layout ambiguous.
            if (Array.IndexOf(names, names[i], 0, i) >= 0)
            {
                throw input.Fail(start, typeName + " declares member " + names[i] + " twice");
            }
        }

        // The kinds of all members precede the extra information, hence two loops. For an Int32
        // and a String member the bytes are 0, 1 and then 8, as a string has no extra information.
        var binaryTypes = new NrbfBinaryType[memberCount];
        for (int i = 0; i < memberCount; i++)
        {
            binaryTypes[i] = ReadBinaryType(ref input);
        }

        var types = new NrbfMemberType[memberCount];
        for (int i = 0; i < memberCount; i++)
        {
            types[i] = ReadTypeInfo(ref input, binaryTypes[i]);
        }

        string? library = hasLibrary ? LibraryOf(ref input, input.ReadInt32()) : null;
        // The name can be judged only now, because the library that belongs to it comes after the
        // members.
        if (!vocabulary.IsKnown(typeName, library))
        {
            throw input.Fail(start, "type \"" + typeName + "\" is not accepted");
        }

        return new NrbfClassLayout(typeName, library, names, types);
    }

    /// <summary>
    /// Refuses ObjectArray along with undefined values, although the enum names it.
    /// </summary>
    private NrbfBinaryType ReadBinaryType(ref NrbfInput input)
    {
        byte value = input.ReadByte();
        var type = (NrbfBinaryType)value;
        return type switch
        {
            NrbfBinaryType.Primitive or NrbfBinaryType.String or NrbfBinaryType.Object or NrbfBinaryType.SystemClass
                or NrbfBinaryType.Class or NrbfBinaryType.StringArray or NrbfBinaryType.PrimitiveArray => type,
            _ => throw input.Fail(input.Position - 1, "member kind " + value + " is not accepted"),
        };
    }

    /// <summary>
    /// The kind decides what follows: a type code for primitives and their arrays, a name for
    /// system classes, a name and library id for other classes, and nothing for the rest.
    /// </summary>
    private NrbfMemberType ReadTypeInfo(ref NrbfInput input, NrbfBinaryType binaryType)
    {
        int start = input.Position;
        NrbfMemberType type;
        switch (binaryType)
        {
            case NrbfBinaryType.Primitive:
            case NrbfBinaryType.PrimitiveArray:
                return new NrbfMemberType(binaryType, ReadPrimitiveType(ref input), null, null);
            case NrbfBinaryType.SystemClass:
                type = NrbfMemberType.OfSystemClass(input.ReadString(limits.MaxNameBytes, "a type name"));
                break;
            case NrbfBinaryType.Class:
                string name = input.ReadString(limits.MaxNameBytes, "a type name");
                type = NrbfMemberType.OfClass(name, LibraryOf(ref input, input.ReadInt32()));
                break;
            default:
                return new NrbfMemberType(binaryType, 0, null, null);
        }

        // Declared names must be in the vocabulary as well, including array names that end in
        // "[]".
        if (!vocabulary.IsKnown(type.TypeName!, type.Library))
        {
            throw input.Fail(start, "type \"" + type.TypeName + "\" is not accepted");
        }

        return type;
    }

    private NrbfArray ReadArray(ref NrbfInput input, NrbfRecordType type, int depth)
    {
        int start = input.Position - 1;
        CheckDepth(ref input, depth);
        int id = input.ReadInt32();
        NrbfMemberType elementType;
        int count;
        if (type == NrbfRecordType.BinaryArray)
        {
            byte shape = input.ReadByte();
            int rank = input.ReadInt32();
            // BinaryArray is the one accepted array record that states its shape and rank; the
            // other two are one-dimensional by kind.
            if (shape != 0 || rank != 1)
            {
                throw input.Fail(start, "only single-dimensional arrays are accepted");
            }

            count = input.ReadInt32();
            NrbfBinaryType binaryType = ReadBinaryType(ref input);
            // Primitive and string arrays have record kinds of their own, so this form is kept for
            // arrays of classes.
            if (binaryType is not (NrbfBinaryType.Class or NrbfBinaryType.SystemClass))
            {
                throw input.Fail(start, "arrays of " + binaryType + " are not accepted in this form");
            }

            elementType = ReadTypeInfo(ref input, binaryType);
        }
        else
        {
            count = input.ReadInt32();
            elementType = type == NrbfRecordType.ArraySingleString
                ? NrbfMemberType.String
                : NrbfMemberType.OfPrimitive(ReadPrimitiveType(ref input));
        }

        // Every element takes at least one byte, a primitive its full size.
        long minimumBytes = elementType.BinaryType == NrbfBinaryType.Primitive ? (long)count * PrimitiveSize(elementType.Primitive) : count;
        // The product is computed as long because it can wrap in int: 536,870,912 dates of 8 bytes
        // would come out as 0 and pass. A count of zero is accepted and gives an empty array.
        if (count < 0 || count > limits.MaxArrayLength || minimumBytes > input.Remaining)
        {
            throw input.Fail(start, "an array of " + count + " elements is not accepted here");
        }

        CheckNewId(ref input, id);
        var node = new NrbfArray(elementType, new NrbfNode[count]) { Id = id };
        // As with classes, the array is registered before its elements so that none of them can
        // take its id.
        objects.Add(id, node);
        for (int i = 0; i < count; i++)
        {
            node.Items[i] = ReadValue(ref input, elementType, depth);
        }

        return node;
    }

    /// <summary>
    /// Serves both top-level strings and strings in place; a string contains no further records, so
    /// it needs no depth check.
    /// </summary>
    private NrbfString ReadStringRecord(ref NrbfInput input)
    {
        int id = input.ReadInt32();
        var node = new NrbfString(input.ReadString(limits.MaxStringBytes, "a string")) { Id = id };
        CheckNewId(ref input, id);
        objects.Add(id, node);
        return node;
    }

    /// <summary>
    /// Narrower than the enum: the four types accepted here are those ReadPrimitive and
    /// PrimitiveSize handle.
    /// </summary>
    private static NrbfPrimitiveType ReadPrimitiveType(ref NrbfInput input)
    {
        byte value = input.ReadByte();
        var type = (NrbfPrimitiveType)value;
        return type switch
        {
            NrbfPrimitiveType.Boolean or NrbfPrimitiveType.Int32 or NrbfPrimitiveType.Single or NrbfPrimitiveType.DateTime => type,
            _ => throw input.Fail(input.Position - 1, "primitive type " + value + " is not accepted"),
        };
    }

    private static NrbfPrimitive ReadPrimitive(ref NrbfInput input, NrbfPrimitiveType type)
    {
        int start = input.Position;
        switch (type)
        {
            case NrbfPrimitiveType.Boolean:
                byte flag = input.ReadByte();
                // Allowing just 0 and 1 keeps Raw within the two values a Boolean node may have.
                if (flag > 1)
                {
                    throw input.Fail(start, "a Boolean is " + flag);
                }

                return new NrbfPrimitive(type, flag);
            case NrbfPrimitiveType.Int32:
            case NrbfPrimitiveType.Single:
                // A Single is kept as its bit pattern, so 1.0 becomes 0x3F800000. Widening to long
                // extends the sign, and a cast back to int restores the same bits.
                return new NrbfPrimitive(type, input.ReadInt32());
            // DateTime is the type left over, since ReadPrimitiveType lets no others through.
            default:
                long raw = input.ReadInt64();
                // The top two bits hold the kind of the date and the lower 62 its ticks, so the
                // mask checks the ticks alone. Raw keeps all 64 bits.
                if ((raw & 0x3FFF_FFFF_FFFF_FFFF) > DateTime.MaxValue.Ticks)
                {
                    throw input.Fail(start, "a DateTime is out of range");
                }

                return new NrbfPrimitive(type, raw);
        }
    }

    private static int PrimitiveSize(NrbfPrimitiveType type)
    {
        // The default covers Int32 and Single. These sizes must match what ReadPrimitive consumes,
        // or the length check in ReadArray goes wrong.
        return type switch
        {
            NrbfPrimitiveType.Boolean => 1,
            NrbfPrimitiveType.DateTime => 8,
            _ => 4,
        };
    }

    /// <summary>
    /// Library records are accepted at top level alone, so a library must come before the whole
    /// top-level record that uses it.
    /// </summary>
    private string LibraryOf(ref NrbfInput input, int id)
    {
        if (!libraries.TryGetValue(id, out string? name))
        {
            throw input.Fail("library " + id + " was not declared before");
        }

        return name;
    }

    private void CheckNewId(ref NrbfInput input, int id)
    {
        // Objects and libraries share one range of ids. Zero is refused because a node with Id 0
        // counts as having no identity, and Resolve would not track it.
        if (id <= 0 || objects.ContainsKey(id) || libraries.ContainsKey(id))
        {
            throw input.Fail("object id " + id + " is not positive or used twice");
        }
    }

    private void CheckDepth(ref NrbfInput input, int depth)
    {
        // Limits nesting in place, and with it the recursion between ReadValue, ReadClass and
        // ReadArray. A depth equal to the limit still passes.
        if (depth > limits.MaxDepth)
        {
            throw input.Fail("objects are nested more than " + limits.MaxDepth + " levels deep");
        }
    }

    /// <summary>Replaces references by their objects, refusing shared objects and cycles.</summary>
    private NrbfNode Resolve(NrbfNode node, int depth)
    {
        // Needed besides CheckDepth, because three top-level objects that refer to one another in
        // a chain were each read at depth 1 but reach depth 3 here. Member values count as a level
        // too, so an object at the limit cannot have members.
        if (depth > limits.MaxDepth)
        {
            throw new SaveFormatException("objects are nested more than " + limits.MaxDepth + " levels deep");
        }

        // One lookup is enough, since the objects table holds classes, arrays and strings but no
        // references.
        if (node is NrbfReference reference)
        {
            if (!objects.TryGetValue(reference.TargetId, out NrbfNode? target))
            {
                throw new SaveFormatException("a reference names object " + reference.TargetId + ", which is not in the data");
            }

            node = target;
        }

        // Primitives and the shared null instance have Id 0 and may occur many times, so they must
        // not be marked.
        if (node.Id != 0)
        {
            if (node.IsVisited)
            {
                throw new SaveFormatException("object " + node.Id + " is reached more than once");
            }

            // Marked before its children are visited, so an object that refers back to itself or
            // to a parent is caught by the check above instead of recursing on.
            node.IsVisited = true;
            visitedCount++;
        }

        if (node is NrbfClass classNode)
        {
            for (int i = 0; i < classNode.Values.Length; i++)
            {
                // The slot is overwritten in place, which is how the placeholder gives way to its
                // object.
                classNode.Values[i] = Resolve(classNode.Values[i], depth + 1);
            }
        }
        else if (node is NrbfArray array && array.ElementType.BinaryType != NrbfBinaryType.Primitive)
        {
            // Arrays of primitives are skipped, as their items have no ids and no references to
            // replace.
            for (int i = 0; i < array.Items.Length; i++)
            {
                array.Items[i] = Resolve(array.Items[i], depth + 1);
            }
        }

        // For a reference this is the target, so the caller must store the result and not keep the
        // node it passed in.
        return node;
    }
}
