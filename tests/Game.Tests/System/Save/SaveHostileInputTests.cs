/*
 * Feeds damaged, oversized and foreign save data to SaveFileCodec.Decode and checks that it comes
 * back as a failed result with a readable message, not as an exception. A corpus of named cases is
 * built once, on first use; the theory receives a name and looks its case up there. Most cases get
 * a digest that matches their hostile body, so that the body reader and not the digest check has
 * to refuse them. The bodies are valid ones altered byte by byte, records put together with
 * NrbfTestBytes, or encoded node trees edited before they are written. A second test damages a
 * valid body at random and asks only for a consistent answer.
 */
using System.Security.Cryptography;
using System.Text;
using Howlwood.Game;

namespace Howlwood.Game.Tests.Save;

/// <summary>Damaged, oversized and foreign inputs: each is refused with a message, none throws.</summary>
public class SaveHostileInputTests
{
    /// <summary>
    /// The name list and the theory share this one build. Lazy keeps an exception thrown by
    /// BuildCorpus and throws it again on later reads, so one broken case fails the whole theory.
    /// </summary>
    private static readonly Lazy<Dictionary<string, HostileCase>> corpus = new(BuildCorpus);

    /// <summary>
    /// Hands out names alone because a string is something xUnit can serialize and show, which a
    /// HostileCase with its schema and bytes is not.
    /// </summary>
    public static TheoryData<string> CorpusNames
    {
        get
        {
            var names = new TheoryData<string>();
            foreach (string name in corpus.Value.Keys)
            {
                names.Add(name);
            }

            return names;
        }
    }

    [Theory]
    [MemberData(nameof(CorpusNames))]
    public void HostileInputIsRefusedWithAnError(string name)
    {
        HostileCase hostile = corpus.Value[name];

        // Limits is null for the cases that don't test a limit.
        SaveReadResult read = SaveFileCodec.Decode(hostile.File, hostile.Schema, hostile.Limits);

        Assert.False(read.IsSuccess);
        Assert.Null(read.Root);
        Assert.Equal(hostile.Failure, read.Failure);
        Assert.False(string.IsNullOrWhiteSpace(read.Error));
        // A result can be a failure and still carry the UnexpectedFailure text. That does not
        // count as a refusal here: the reader must have recognised what is wrong.
        Assert.DoesNotContain(NrbfReader.UnexpectedFailure, read.Error);
        if (hostile.ErrorPart != null)
        {
            Assert.Contains(hostile.ErrorPart, read.Error);
        }
    }

    /// <summary>
    /// Some damage leaves a body that still decodes, for example when a changed byte lies inside a
    /// number or is replaced by its own value. The test therefore doesn't demand failure, only that
    /// success and an empty error text go together and that no unexpected failure is reported.
    /// </summary>
    [Fact]
    public void RandomlyDamagedBodiesNeverEscapeAsExceptions()
    {
        SaveDictionary root = SaveValueCases.BuildRoot(out SaveSchema schema);
        byte[] body = Body(root);
        // The fixed seed repeats the same damage on each run, so a failing round can be
        // reproduced.
        var random = new Random(20240611);
        for (int round = 0; round < 400; round++)
        {
            byte[] damaged = (byte[])body.Clone();
            // Next(4) gives 0 to 3, hence one to four changes. Two of them may hit the same index.
            int changes = 1 + random.Next(4);
            for (int i = 0; i < changes; i++)
            {
                damaged[random.Next(damaged.Length)] = (byte)random.Next(256);
            }

            // The digest is computed after the damage; with the old one, decoding would stop at
            // the digest check and never reach the body.
            SaveReadResult read = SaveFileCodec.Decode(WithDigest(damaged), schema);

            Assert.DoesNotContain(NrbfReader.UnexpectedFailure, read.Error);
            Assert.Equal(read.IsSuccess, read.Error.Length == 0);
        }
    }

    /// <summary>
    /// Case names are dictionary keys and Add throws on a repeated one, so a new case needs a name
    /// of its own.
    /// </summary>
    private static Dictionary<string, HostileCase> BuildCorpus()
    {
        var cases = new Dictionary<string, HostileCase>();
        SaveDictionary root = SaveValueCases.BuildRoot(out SaveSchema schema);
        byte[] body = Body(root);
        byte[] file = WithDigest(body);

        // Expects InvalidBody. Without an errorPart only the kind of failure is checked, not its
        // wording. A case whose root is not the shared one passes its own schema, as the shared
        // one describes other sections.
        void AddBody(string name, byte[] hostileBody, string? errorPart = null, SaveSchema? caseSchema = null, SaveReadLimits? limits = null)
            => cases.Add(name, new HostileCase(WithDigest(hostileBody), caseSchema ?? schema, SaveReadFailure.InvalidBody, errorPart, limits));

        // Takes the file bytes as they are, without a new digest, and so expects InvalidDigest.
        void AddFile(string name, byte[] hostileFile)
            => cases.Add(name, new HostileCase(hostileFile, schema, SaveReadFailure.InvalidDigest, null, null));

        // Damage the digest check catches.
        AddFile("empty file", []);
        // A SHA-256 digest has 32 bytes, so 31 is the longest file that cannot hold one.
        AddFile("shorter than a digest", file[..31]);
        // The digest stands at the end of the file, so the last byte belongs to it, while half the
        // body length in the next case falls inside the body.
        AddFile("digest byte changed", Flip(file, file.Length - 1));
        AddFile("body byte changed", Flip(file, body.Length / 2));
        AddFile("file cut short", file[..^1]);

        // Bodies cut short, with a digest that matches what is left.
        foreach (int offset in new[] { 0, 1, 5, 16, 17, 18, 40 }.Concat(Enumerable.Range(1, 60).Select(i => i * body.Length / 61)).Append(body.Length - 1).Distinct())
        {
            // The offsets lie around the end of the 17-byte header, at 60 even steps through the
            // body, and one byte before its end. Distinct is needed because a short body could
            // yield an offset twice and with it a repeated case name.
            AddBody("body cut at " + offset, body[..offset]);
        }

        // Record kinds we never write, in place of the first record and of the end record.
        foreach (byte kind in new byte[] { 2, 3, 13, 14, 16, 18, 21, 22, 99, 255 })
        {
            byte[] first = (byte[])body.Clone();
            // The header record takes indexes 0 to 16, one kind byte and four 32-bit numbers, so
            // index 17 is the kind byte of the first record after it.
            first[17] = kind;
            AddBody("record kind " + kind + " first", first, "record kind " + kind + " is not accepted");
            byte[] last = (byte[])body.Clone();
            // The end record is a lone kind byte, which makes it the last byte of the body.
            last[^1] = kind;
            AddBody("record kind " + kind + " last", last, "record kind " + kind + " is not accepted");
        }

        // Zero is the kind of the header record. The expected message is about its place in the
        // stream, not about the data running out behind it.
        AddBody("second header", Replace(body, body.Length - 1, 0), "may not stand on its own");
        AddBody("bytes after the end", body.Append((byte)11).ToArray(), "after the end record");
        AddBody("stream version 2", new NrbfTestBytes().Header(major: 2).End().ToArray(), "stream version");
        AddBody("no header", new NrbfTestBytes().End().ToArray(), "stream header");
        // The header names object 7 as the root, but the only object written has id 1.
        AddBody("missing root", new NrbfTestBytes().Header(rootId: 7).Text(1, "x").End().ToArray(), "root object 7 is missing");

        // Lengths far beyond the data.
        AddBody("primitive array of int.MaxValue", new NrbfTestBytes().Header().Byte(15).Int(1).Int(int.MaxValue).Byte(8).End().ToArray(), "not accepted");
        AddBody("string array of int.MaxValue", new NrbfTestBytes().Header().Byte(17).Int(1).Int(int.MaxValue).End().ToArray(), "not accepted");
        AddBody("negative array length", new NrbfTestBytes().Header().Byte(15).Int(1).Int(-1).Byte(8).End().ToArray(), "not accepted");
        // The length is stored in groups of seven bits, lowest first: four times 0x7F and then 7
        // make 2,147,483,647. The limit has to stop it before the missing bytes matter.
        AddBody("string of 2 GiB", new NrbfTestBytes().Header().Byte(6).Int(1).Raw(0xFF, 0xFF, 0xFF, 0xFF, 0x07).End().ToArray(), "over the limit");
        // Five groups of seven bits are enough for a 32-bit length. Here the fifth byte still
        // announces another one.
        AddBody("string length of six bytes", new NrbfTestBytes().Header().Byte(6).Int(1).Raw(0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01).End().ToArray(), "malformed");
        // 0x80 0x10 stands for 16 * 128 = 2048 bytes, of which only two and the end record follow.
        // That length is within the limit, so the refusal has to come from the end of the data.
        AddBody("string longer than the data", new NrbfTestBytes().Header().Byte(6).Int(1).Raw(0x80, 0x10).Raw(65, 66).End().ToArray(), "ends too early");
        AddBody("member count of int.MaxValue", new NrbfTestBytes().Header().Byte(4).Int(1).String(NrbfTestBytes.PairType).Int(int.MaxValue).End().ToArray(), "members");
        AddBody(
            "two-dimensional array",
            new NrbfTestBytes().Header().Byte(7).Int(1).Byte(2).Int(2).Int(1).Int(1).Byte(3).String(NrbfTestBytes.PairType).End().ToArray(),
            "single-dimensional");
        AddBody("primitive type decimal", new NrbfTestBytes().Header().Byte(15).Int(1).Int(1).Byte(5).Raw(new byte[16]).End().ToArray(), "primitive type 5");
        // 0xC3 opens a two-byte sequence, and 0x28 cannot continue it.
        AddBody("invalid UTF-8", new NrbfTestBytes().Header().Byte(6).Int(1).StringBytes([0xC3, 0x28]).End().ToArray(), "UTF-8");

        // Object graphs that are not trees.
        AddBody(
            "object reached twice",
            new NrbfTestBytes().Header().PairStart(1).Reference(2).Reference(2).Text(2, "x").End().ToArray(),
            "more than once");
        AddBody("object refers to itself", new NrbfTestBytes().Header().PairStart(1).Byte(10).Reference(1).End().ToArray(), "more than once");
        AddBody("reference to nothing", new NrbfTestBytes().Header().PairStart(1).Byte(10).Reference(99).End().ToArray(), "not in the data");
        // Both members of the pair are null, so object 2 is well formed but unreachable from the
        // root.
        AddBody("object nothing refers to", new NrbfTestBytes().Header().PairStart(1).Byte(10).Byte(10).Text(2, "x").End().ToArray(), "nothing refers to");
        AddBody("duplicate object id", new NrbfTestBytes().Header().PairStart(1).Text(1, "x").Byte(10).End().ToArray(), "used twice");
        AddBody("layout id never written", new NrbfTestBytes().Header().Byte(1).Int(1).Int(5).End().ToArray(), "was not written before");
        AddBody("duplicate member name", new NrbfTestBytes().Header().Byte(4).Int(1).String(NrbfTestBytes.PairType).Int(2).String("key").String("key").End().ToArray(), "twice");
        // The layout of the bytes is right; only the value is wrong, as a Boolean is stored as 0
        // or 1.
        AddBody("boolean of 2", new NrbfTestBytes().Header().PairStart(1).Byte(10).Byte(8).Byte(1).Byte(2).End().ToArray(), "Boolean is 2");

        // Foreign types and libraries.
        AddBody(
            "type the reader does not know",
            new NrbfTestBytes().Header().Byte(4).Int(1).String("System.IO.FileInfo").Int(0).End().ToArray(),
            "type \"System.IO.FileInfo\" is not accepted");
        // The List itself is a known type, so the reader has to judge the type argument as well.
        AddBody(
            "collection of a foreign type",
            new NrbfTestBytes().Header().Byte(4).Int(1).String("System.Collections.Generic.List`1[[System.IO.FileInfo, " + NrbfTestBytes.CoreLibrary + "]]").Int(0).End().ToArray(),
            "is not accepted");
        AddBody(
            "collection of a game type the schema does not name",
            new NrbfTestBytes().Header().Byte(4).Int(1).String("System.Collections.Generic.List`1[[Howlwood.Game.PlayerManager, " + NrbfLibraries.GameLibrary + "]]").Int(0).End().ToArray(),
            "is not accepted");
        // The argument list closes with one bracket where two were opened.
        AddBody(
            "collection with a malformed argument list",
            new NrbfTestBytes().Header().Byte(4).Int(1).String("System.Collections.Generic.List`1[[System.Int32, " + NrbfTestBytes.CoreLibrary + "]").Int(0).End().ToArray(),
            "is not accepted");
        AddBody(
            "known library with a foreign type",
            new NrbfTestBytes().Header().Byte(12).Int(2).String("System, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089")
                .Byte(5).Int(1).String("System.Diagnostics.Process").Int(0).Int(2).End().ToArray(),
            "is not accepted");
        // Both names have the same number of bytes, so the length stored before the string stays
        // right and the library name is the only thing wrong.
        AddBody(
            "library not ours",
            Patch(body, "Howlwood.Game, Version=1.0.0.0", "Evilwood.Game, Version=1.0.0.0"),
            "library \"Evilwood.Game");
        AddBody(
            "core library declared",
            new NrbfTestBytes().Header().Byte(12).Int(2).String(NrbfTestBytes.CoreLibrary).End().ToArray(),
            "is not accepted");
        // The schema mentions Quality only, so Gender is a foreign type here although it is an
        // enum of the game.
        AddBody(
            "enum of another type than expected",
            Body(Single("gender", SaveTypes.Enum<Gender>(), Gender.Female)),
            "type \"Howlwood.Game.Gender\" is not accepted",
            SchemaOf("gender", SaveTypes.Enum<Quality>()));

        // Values whose stored type differs from the declared one.
        AddBody("int where float is expected", Body(Single("v", SaveTypes.Int, 3)), "M.v: expected float", SchemaOf("v", SaveTypes.Float));
        AddBody("string where int is expected", Body(Single("v", SaveTypes.String, "3")), "expected int", SchemaOf("v", SaveTypes.Int));
        // Written as a string because a bool entry could not hold null in the first place.
        AddBody("null where bool is expected", Body(Single("v", SaveTypes.String, null!)), "expected bool", SchemaOf("v", SaveTypes.Bool));
        AddBody(
            "list of int where list of float is expected",
            Body(Single("v", SaveTypes.ListOf(SaveTypes.Int), new List<int> { 1 })),
            "M.v: expected List<float>",
            SchemaOf("v", SaveTypes.ListOf(SaveTypes.Float)));
        AddBody(
            "value where a manager entry is expected",
            Body(Single("v", SaveTypes.Int, 1)),
            "expected Dictionary<string, object>",
            SchemaOfSection("M"));
        AddBody(
            "list whose count is a float",
            HostileValue(ListLayout(NrbfMemberType.OfPrimitive(NrbfPrimitiveType.Single)), [IntArray(1, 2), new NrbfPrimitive(NrbfPrimitiveType.Single, 0), Int(0)]),
            "the members of List<int> are not",
            SchemaOf("v", SaveTypes.ListOf(SaveTypes.Int)));
        // The array has two items while the size member claims three.
        AddBody(
            "list count beyond its items",
            HostileValue(ListLayout(NrbfMemberType.Int32), [IntArray(1, 2), Int(3), Int(0)]),
            "does not fit",
            SchemaOf("v", SaveTypes.ListOf(SaveTypes.Int)));
        AddBody(
            "list without its items",
            HostileValue(ListLayout(NrbfMemberType.Int32), [NrbfNull.Instance, Int(0), Int(0)]),
            "expected an array",
            SchemaOf("v", SaveTypes.ListOf(SaveTypes.Int)));
        // The values follow QueueLayout: two slots, head 5, tail 1, size 2, version 0. A head of 5
        // points outside slots 0 and 1.
        AddBody(
            "queue head outside its slots",
            HostileValue(QueueLayout(), [IntArray(1, 2), Int(5), Int(1), Int(2), Int(0)]),
            "do not fit",
            SchemaOf("v", SaveTypes.QueueOf(SaveTypes.Int)));
        AddBody("set holding one element twice", SetWithRepeatedElement(), "holds element 1 twice", SchemaOf("v", SaveTypes.SetOf(SaveTypes.Int)));
        AddBody("manager key twice", DuplicateKeys(), "appears twice");
        // The mask clears the two top bits, which hold the DateTime kind, and leaves about 4.6e18
        // ticks. DateTime.MaxValue is about 3.16e18.
        AddBody(
            "date beyond the last tick",
            HostileValue(null, [new NrbfPrimitive(NrbfPrimitiveType.DateTime, long.MaxValue & 0x3FFF_FFFF_FFFF_FFFF)]),
            "DateTime is out of range",
            SchemaOf("v", SaveTypes.DateTime));

        // Limits.
        AddBody("deep nesting", DeepSections(80), "nested more than 64");
        // From here on the body is the unaltered valid one, so the tightened limit is what has to
        // refuse it.
        AddBody("too many records", body, "more than 50 records", null, new SaveReadLimits { MaxRecords = 50 });
        AddBody("body over the size limit", body, "over the limit", null, new SaveReadLimits { MaxBodyBytes = 100 });
        AddBody("string over the limit", body, "over the limit", null, new SaveReadLimits { MaxStringBytes = 4 });
        AddBody("array over the limit", body, "not accepted here", null, new SaveReadLimits { MaxArrayLength = 2 });
        AddBody("nesting over a small limit", body, "nested more than 5", null, new SaveReadLimits { MaxDepth = 5 });

        return cases;
    }

    /// <summary>
    /// Asserts that writing worked, so a case that cannot be built shows up as such and isn't taken
    /// for a refused input.
    /// </summary>
    private static byte[] Body(SaveDictionary root, SaveReadLimits? limits = null)
    {
        SaveWriteResult written = NrbfWriter.Write(root, limits);
        Assert.True(written.IsSuccess, written.Error);
        return written.Bytes;
    }

    private static byte[] WithDigest(byte[] body) => body.Concat(SHA256.HashData(body)).ToArray();

    /// <summary>
    /// XOR with a value other than zero changes any byte, so the damage cannot come out as no
    /// change.
    /// </summary>
    private static byte[] Flip(byte[] data, int index) => Replace(data, index, (byte)(data[index] ^ 0x5A));

    /// <summary>
    /// Works on a copy because many cases share the same body and file arrays.
    /// </summary>
    private static byte[] Replace(byte[] data, int index, byte value)
    {
        byte[] copy = (byte[])data.Clone();
        copy[index] = value;
        return copy;
    }

    /// <summary>
    /// Overwrites the first occurrence in place and moves nothing, so both texts must have the same
    /// length in UTF-8. A text that isn't found fails the assertion instead of giving an undamaged
    /// case.
    /// </summary>
    private static byte[] Patch(byte[] data, string from, string to)
    {
        byte[] search = Encoding.UTF8.GetBytes(from);
        int index = data.AsSpan().IndexOf(search);
        Assert.True(index >= 0);
        byte[] copy = (byte[])data.Clone();
        Encoding.UTF8.GetBytes(to).CopyTo(copy, index);
        return copy;
    }

    /// <summary>
    /// Builds the smallest save with a typed value: section M with one key. Pairing it with a
    /// SchemaOf of another type produces the type mismatches, reported as M.v.
    /// </summary>
    private static SaveDictionary Single<T>(string key, SaveType<T> type, T value)
    {
        var root = new SaveDictionary();
        root.AddDictionary("M").Set(key, type, value);
        return root;
    }

    private static SaveSchema SchemaOf(string key, SaveType type)
    {
        var schema = new SaveSchema();
        schema.AddSection("M").Add(key, type);
        return schema;
    }

    /// <summary>
    /// Declares v as a section of its own, where Single stores a plain value.
    /// </summary>
    private static SaveSchema SchemaOfSection(string key)
    {
        var schema = new SaveSchema();
        schema.AddSection(key).AddSection("v");
        return schema;
    }

    private static NrbfPrimitive Int(int value) => new(NrbfPrimitiveType.Int32, value);

    private static NrbfArray IntArray(params int[] values)
        => new(NrbfMemberType.Int32, values.Select(value => (NrbfNode)Int(value)).ToArray());

    /// <summary>
    /// The size type is a parameter so that one case can declare the count as a float. Values
    /// passed with this layout must come in the order of its member names.
    /// </summary>
    private static NrbfClassLayout ListLayout(NrbfMemberType sizeType)
        => new(
            SaveTypes.ListOf(SaveTypes.Int).TypeName,
            null,
            ["_items", "_size", "_version"],
            [NrbfMemberType.Int32.ArrayOf(), sizeType, NrbfMemberType.Int32]);

    private static NrbfClassLayout QueueLayout()
        => new(
            SaveTypes.QueueOf(SaveTypes.Int).TypeName,
            NrbfLibraries.SystemLibrary,
            ["_array", "_head", "_tail", "_size", "_version"],
            [NrbfMemberType.Int32.ArrayOf(), NrbfMemberType.Int32, NrbfMemberType.Int32, NrbfMemberType.Int32, NrbfMemberType.Int32]);

    /// <summary>A save whose entry M.v holds a hand-made node: an object of the layout, or the single value itself.</summary>
    private static byte[] HostileValue(NrbfClassLayout? layout, NrbfNode[] values)
    {
        NrbfNode hostile = layout == null ? values[0] : new NrbfClass(layout, values, isValueType: false);
        // The int 0 only holds the place of the hostile node. Swapping it after encoding lets
        // nodes through that no typed value could produce.
        NrbfClass root = Encoded(Single("v", SaveTypes.Int, 0));
        // Each entry is a pair with the key in Values[0] and the value in Values[1]. The inner
        // step goes from the root to the content of M, the outer one to v inside it.
        EntryOf((NrbfClass)EntryOf(root, 0).Values[1], 0).Values[1] = hostile;
        return Written(root);
    }

    private static byte[] SetWithRepeatedElement()
    {
        // A HashSet cannot hold 1 twice, so {1, 2} is encoded first and its second stored element
        // then becomes 1.
        NrbfClass root = Encoded(Single("v", SaveTypes.SetOf(SaveTypes.Int), new HashSet<int> { 1, 2 }));
        var set = (NrbfClass)EntryOf((NrbfClass)EntryOf(root, 0).Values[1], 0).Values[1];
        ((NrbfArray)set.Values[3]).Items[1] = Int(1);
        return Written(root);
    }

    /// <summary>
    /// Encodes sections M and N and then renames the second key to M, a repetition made in the node
    /// tree after encoding.
    /// </summary>
    private static byte[] DuplicateKeys()
    {
        var root = new SaveDictionary();
        root.AddDictionary("M");
        root.AddDictionary("N");
        NrbfClass node = Encoded(root);
        EntryOf(node, 1).Values[0] = new NrbfString("M");
        return Written(node);
    }

    private static NrbfClass Encoded(SaveDictionary root) => SaveSectionCodec.Encode(root, new SaveCodecContext(64));

    /// <summary>The key-value pair node of entry <paramref name="index"/> of an encoded dictionary.</summary>
    private static NrbfClass EntryOf(NrbfClass dictionary, int index) => (NrbfClass)((NrbfArray)dictionary.Values[3]).Items[index];

    /// <summary>
    /// Writes the edited tree with the stream writer directly, since NrbfWriter takes a
    /// SaveDictionary and not nodes.
    /// </summary>
    private static byte[] Written(NrbfClass root) => new NrbfStreamWriter(SaveReadLimits.Default).Write(root);

    private static byte[] DeepSections(int depth)
    {
        var root = new SaveDictionary();
        SaveDictionary level = root;
        for (int i = 0; i < depth; i++)
        {
            level = level.AddDictionary("v");
        }

        // The writer's depth limit is raised so that 80 levels can be written at all; the reader
        // then works with its default and must refuse them.
        return Body(root, new SaveReadLimits { MaxDepth = 1000 });
    }

    /// <summary>
    /// Input and expected outcome of one case. A null ErrorPart leaves the wording unchecked.
    /// </summary>
    private sealed record HostileCase(byte[] File, SaveSchema Schema, SaveReadFailure Failure, string? ErrorPart, SaveReadLimits? Limits);
}
