/*
 * Checks the talents that TalentManager holds once the game's managers exist. The constructor
 * makes sure the term tables are loaded, builds the managers on a headless host and steps one
 * frame, so the tests can read the list through the Talents property. The tests look for special
 * kinds, pair companion talents with ally schemes, follow one learned talent into AllyManager, and
 * read the texts in two languages. The current language belongs to LocalizationManager, not to the
 * test, so the text test puts English back at its end.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.Localization;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Content;

/// <summary>The game's talents over the game's managers: every kind of talent that does more is in play, and all of them read in both languages.</summary>
public sealed class TalentCatalogueTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public TalentCatalogueTests()
    {
        // Terms live in static state and may already be loaded by an earlier test, so one known
        // term is probed and the tables load only when it is missing.
        if (!LocalizationManager.HasTerm("Talents/Strength_1Name"))
        {
            TermTables.LoadInto();
        }

        CoreSceneBuilder.AddManagers(null);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private static IReadOnlyList<Talent> Talents => TalentManager.Instance!.Talents;

    public static TheoryData<Type> Kinds => new()
    {
        typeof(AttackSpeedByHealthTalent),
        typeof(CompanionShieldTalent),
        typeof(ExtraGratitudeTalent),
        typeof(HealPerCritTalent),
        typeof(HitsForCritTalent),
        typeof(InstantKillTalent),
        typeof(KillByCritStunTalent),
        typeof(StatsByLowHealthTalent),
        typeof(StealthAttackTalent),
        typeof(StunByFirstHitTalent),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryKindOfTalentThatDoesMoreIsOfferedToTheWolfSomewhereOnItsWay(Type kind)
    {
        // The type is compared exactly, so a subclass does not count, and two talents of one kind
        // fail just as none does.
        Talent talent = Assert.Single(Talents, t => t.GetType() == kind);

        Assert.True(talent.MaxLevel >= 1);
        // The level that opens the talent must be one the wolf can reach, from 1 up to the
        // manager's endLevel.
        Assert.InRange(talent.PlayerMinLevel, 1, PlayerManager.Instance!.endLevel);
        // The end-game talent is held apart, so a kind found only there would not be offered along
        // the way.
        Assert.NotSame(TalentManager.Instance!.EndGameTalent, talent);
    }

    [Fact]
    public void EveryCompanionTalentNamesAnAllyKindAndEveryAllyKindHasOne()
    {
        AllyManager allies = AllyManager.Instance!;
        List<CompanionTalent> companions = Talents.OfType<CompanionTalent>().ToList();

        // The pairing is checked both ways: no companion talent may name an unknown ally id, and
        // no ally scheme may be left without a talent.
        Assert.All(companions, t => Assert.True(allies.IdToScheme.ContainsKey(t.requiredCompanionId), t.Name + " names " + t.requiredCompanionId));
        Assert.All(allies.Schemes, scheme => Assert.Contains(companions, t => t.requiredCompanionId == scheme.Id));
        Assert.Equal(AllyCatalogue.ShieldAlly, Assert.Single(companions.OfType<CompanionShieldTalent>()).requiredCompanionId);
    }

    [Fact]
    public void ALearnedGoodwillAddsItsDropsToWhatAlliesGiveInGratitude()
    {
        ExtraGratitudeTalent goodwill = Assert.Single(Talents.OfType<ExtraGratitudeTalent>());
        // Nothing is there beforehand, so what is found after the level-up comes from this talent.
        Assert.Empty(AllyManager.Instance!.ExtraGratitude);

        goodwill.LevelUp(Talent.LevelUpCause.PlayerLevelUp);

        // Two empty lists would also compare equal, so the talent's own list must first be shown
        // to hold something.
        Assert.NotEmpty(goodwill.extraGratitude);
        Assert.Equal(goodwill.extraGratitude, AllyManager.Instance.ExtraGratitude);
    }

    [Fact]
    public void EveryTalentHasItsNameAndDescriptionInEnglishAndInRussianWithItsValuesFilledIn()
    {
        var parameters = new LocalizationParams();
        // Keeps the English text of each term for comparison. English has to come first in the
        // loop, as the Russian pass reads this by key and would throw on a missing term.
        var english = new Dictionary<string, string>();
        foreach (string language in (ReadOnlySpan<string>)["English", "Russian"])
        {
            LocalizationManager.CurrentLanguage = language;
            foreach (Talent talent in Talents)
            {
                foreach (string term in (ReadOnlySpan<string>)[TalentTexts.NameTerm(talent), TalentTexts.DescriptionTerm(talent)])
                {
                    Assert.True(LocalizationManager.TryGetTranslation(term, out string text), term + " has no text");
                    Assert.False(string.IsNullOrWhiteSpace(text), term);
                    if (language == "English")
                    {
                        english[term] = text;
                    }
                    else
                    {
                        // A Russian text identical to the English one counts as untranslated.
                        Assert.NotEqual(english[term], text);
                    }
                }

                string description = TalentTexts.Description(talent, parameters);
                // A "{[" left in the finished description means that a value was not put in its
                // place.
                Assert.DoesNotContain("{[", description, StringComparison.Ordinal);
            }
        }

        LocalizationManager.CurrentLanguage = "English";
        Assert.Empty(host.Errors);
    }
}
