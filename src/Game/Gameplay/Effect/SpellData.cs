namespace Howlwood.Game;

/// <summary>Configuration of one spell.</summary>
public sealed class SpellData
{
    public string name = string.Empty;

    /// <summary>The highest level the spell can reach.</summary>
    public int levelMaximum = 1;

    /// <summary>Seconds a spell lasts once raised.</summary>
    public float time = 1f;

    /// <summary>The spell's name.</summary>
    public string Id => name;
}
