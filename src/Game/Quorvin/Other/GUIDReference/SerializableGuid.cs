using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>A GUID that survives serialisation as its text form.</summary>
[Serializable]
public struct SerializableGuid : IEquatable<SerializableGuid>
{
    private string serializedGuid;
    private Guid guid;

    public SerializableGuid(Guid guid)
    {
        this.guid = guid;
        serializedGuid = string.Empty;
    }

    /// <summary>The stored text form; brought up to date before serialisation and read after it.</summary>
    public string SerializedGuid
    {
        readonly get => serializedGuid ?? string.Empty;
        set => serializedGuid = value;
    }

    public static implicit operator Guid(SerializableGuid value) => value.guid;

    public static implicit operator SerializableGuid(Guid value) => new(value);

    public static implicit operator SerializableGuid(string text)
    {
        var value = new SerializableGuid { serializedGuid = text };
        value.OnAfterDeserialize();
        return value;
    }

    public static implicit operator string(SerializableGuid value) => value.ToString();

    public static bool operator ==(SerializableGuid left, SerializableGuid right) => left.Equals(right);

    public static bool operator !=(SerializableGuid left, SerializableGuid right) => !left.Equals(right);

    public void OnBeforeSerialize()
    {
        serializedGuid = guid.ToString();
    }

    /// <summary>Reads the GUID back from its text; text that is no GUID gives the empty GUID and a warning.</summary>
    public void OnAfterDeserialize()
    {
        if (Guid.TryParse(serializedGuid, out Guid parsed))
        {
            guid = parsed;
            return;
        }

        Log.Warning($"Cannot read a GUID from \"{serializedGuid}\"; the GUID is set to the empty GUID.");
        guid = Guid.Empty;
    }

    public readonly bool Equals(SerializableGuid other) => guid == other.guid;

    public override readonly bool Equals(object? obj) => obj is SerializableGuid other && Equals(other);

    public override readonly int GetHashCode() => unchecked(guid.GetHashCode() + -1324198676);

    public override readonly string ToString() => guid.ToString();
}
