namespace Howlwood.Game.Quorvin;

/// <summary>A stored reference to a tagged object by its GUID text.</summary>
[Serializable]
public sealed class GUIDReference
{
    public string serializedGUID = string.Empty;
}
