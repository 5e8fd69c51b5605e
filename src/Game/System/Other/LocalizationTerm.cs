namespace Howlwood.Game;

/// <summary>A localisation term carried in scene data.</summary>
public sealed class LocalizationTerm
{
    public string term;

    public LocalizationTerm(string term)
    {
        this.term = term;
    }

    public static implicit operator string(LocalizationTerm value) => value.term;
}
