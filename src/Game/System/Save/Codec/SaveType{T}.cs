namespace Howlwood.Game;

/// <summary>A save type whose values are of the .NET type <typeparamref name="T"/>.</summary>
public abstract class SaveType<T> : SaveType
{
    private protected SaveType(string typeName, string? library, string displayName)
        : base(typeof(T), typeName, library, displayName)
    {
    }

    internal abstract NrbfNode Encode(T value, SaveCodecContext context);

    internal abstract T Decode(NrbfNode node, SaveCodecContext context);

    internal sealed override NrbfNode EncodeObject(object? value, SaveCodecContext context)
    {
        if (value is T typed)
        {
            return Encode(typed, context);
        }

        if (value == null && IsNullable)
        {
            return NrbfNull.Instance;
        }

        throw context.Fail("expected a value of " + DisplayName + ", got " + (value == null ? "null" : value.GetType().Name));
    }

    internal sealed override object? DecodeObject(NrbfNode node, SaveCodecContext context) => Decode(node, context);

    internal sealed override bool TryMakeFitObject(ref object? value, List<string> notes)
    {
        // Null reaches here only for strings, the one type that has it.
        T typed = value is T known ? known : default!;
        if (!TryMakeFit(ref typed, notes))
        {
            return false;
        }

        value = typed;
        return true;
    }

    /// <summary>
    /// Decoding takes any bit pattern the stream holds; this refuses the ones the game cannot use
    /// (a float that is not finite, an enumeration value without a name, a null string).
    /// </summary>
    internal virtual bool TryMakeFit(ref T value, List<string> notes) => true;

    /// <summary>Makes one element fit; an unfit one is noted under its position.</summary>
    private protected static bool IsElementFit<TItem>(SaveType<TItem> type, ref TItem value, string position, List<string> notes)
    {
        if (type.TryMakeFit(ref value, notes))
        {
            return true;
        }

        notes[^1] = position + " left out: " + notes[^1];
        return false;
    }

    /// <summary>Makes one part of a record fit; an unfit part is noted by its name.</summary>
    private protected static bool IsPartFit<TItem>(SaveType<TItem> type, ref TItem value, string name, List<string> notes)
    {
        if (type.TryMakeFit(ref value, notes))
        {
            return true;
        }

        notes[^1] = name + " " + notes[^1];
        return false;
    }

    /// <summary>Refuses null where the type has no null.</summary>
    private protected void CheckNotNull(object? value, SaveCodecContext context)
    {
        if (value == null)
        {
            throw context.Fail(DisplayName + " may not be null");
        }
    }

    /// <summary>Encodes one element under its index, for messages.</summary>
    private protected static NrbfNode EncodeAt<TItem>(SaveType<TItem> type, TItem value, int index, SaveCodecContext context)
    {
        context.EnterIndex(index);
        NrbfNode node = type.Encode(value, context);
        context.Exit();
        return node;
    }

    /// <summary>Decodes one element under its index, for messages.</summary>
    private protected static TItem DecodeAt<TItem>(SaveType<TItem> type, NrbfNode node, int index, SaveCodecContext context)
    {
        context.EnterIndex(index);
        TItem value = type.Decode(node, context);
        context.Exit();
        return value;
    }

    /// <summary>Encodes one member under its name, for messages.</summary>
    private protected static NrbfNode EncodeMember<TItem>(SaveType<TItem> type, TItem value, string name, SaveCodecContext context)
    {
        context.EnterKey(name);
        NrbfNode node = type.Encode(value, context);
        context.Exit();
        return node;
    }

    /// <summary>Decodes one member under its name, for messages.</summary>
    private protected static TItem DecodeMember<TItem>(SaveType<TItem> type, NrbfNode node, string name, SaveCodecContext context)
    {
        context.EnterKey(name);
        TItem value = type.Decode(node, context);
        context.Exit();
        return value;
    }
}
