using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>Gives its object a lasting GUID and registers it with <see cref="GUIDReferenceSystem"/> when created.</summary>
public sealed class GUIDReferenceTag : Component
{
    private string serializedGUID = string.Empty;
    private Guid guid;

    /// <summary>The GUID; parsed from the stored text on first read when only the text is known.</summary>
    public Guid GUID
    {
        get
        {
            if (guid == Guid.Empty && serializedGUID.Length > 0)
            {
                if (!Guid.TryParse(serializedGUID, out guid))
                {
                    // Dropped so that the warning comes once, not on every read.
                    Log.Warning($"Tag \"{Name}\" holds \"{serializedGUID}\", which is not a GUID; the GUID is set to the empty GUID.");
                    serializedGUID = string.Empty;
                }
            }

            return guid;
        }
        set
        {
            guid = value;
            serializedGUID = value.ToString();
        }
    }

    /// <summary>The stored text form, as scene data writes it; read into <see cref="GUID"/> on first use.</summary>
    public string SerializedGUID
    {
        get => serializedGUID;
        set => serializedGUID = value ?? string.Empty;
    }

    protected override void Awake()
    {
        GUIDReferenceSystem.Instance.RegisterReferenceTag(this);
    }
}
