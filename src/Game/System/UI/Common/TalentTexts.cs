using System.Globalization;
using Howlwood.Engine.Localization;

namespace Howlwood.Game;

/// <summary>The texts every window shows for a talent: its name, its description with the modifier values, and its rarity line.</summary>
public static class TalentTexts
{
    public const string Table = "Talents/";

    public static string NameTerm(Talent talent) => Table + talent.Name + "_1Name";

    public static string DescriptionTerm(Talent talent) => Table + talent.Name + "_2Description";

    /// <summary>One parameter per modifier, named after it, holding its value rounded to a whole number (halves to even).</summary>
    public static void FillParameters(Talent talent, LocalizationParams parameters)
    {
        parameters.Clear();
        IReadOnlyList<Talent.Modifier> modifiers = talent.Modifiers;
        for (int i = 0; i < modifiers.Count; i++)
        {
            parameters.Set(modifiers[i].name, ((int)Math.Round(modifiers[i].value, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture));
        }
    }

    public static string Name(Talent talent) => LocalizationManager.GetTranslation(NameTerm(talent));

    public static string Description(Talent talent, LocalizationParams parameters)
    {
        FillParameters(talent, parameters);
        return LocalizationManager.GetTranslation(DescriptionTerm(talent), parameters);
    }

    /// <summary>"Rare (1/2)": the quality's word, the talent's level and its priority count.</summary>
    public static string Rarity(Talent talent, Quality quality)
    {
        string word = LocalizationManager.GetTranslation(string.Format(CultureInfo.InvariantCulture, "ChestWindow/TalentQuality{0}", quality));
        return string.Format(CultureInfo.InvariantCulture, "{0} ({1}/{2})", word, talent.level, talent.priorityCount);
    }
}
