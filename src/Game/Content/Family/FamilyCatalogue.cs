namespace Howlwood.Game.Content;

/// <summary>
/// What the editor would have set on the family manager: the four member schemes, the conditions
/// for each child, the first family (the spouse), and the idle lists of cubs and grown wolves.
/// </summary>
public static class FamilyCatalogue
{
    /// <summary>The most children a family has: one per row of the child conditions.</summary>
    public const int MaxChildren = 4;

    /// <summary>Player level and gem price of the first, second, third and fourth child.</summary>
    private static readonly (int Level, int Cost)[] childConditions =
    {
        (3, 100),
        (10, 300),
        (25, 600),
        (50, 1000),
    };

    public static void Populate(FamilyManager family)
    {
        family.familyMemberSchemes.Clear();
        family.SetScheme(Scheme(FamilyMemberScheme.Id.ChildStartStage, 0.35f, 0.3f, 0.45f, canAttack: false, canBeTarget: false, "Mushroom", "Berries", FamilyMemberScheme.digDemandId));
        family.SetScheme(Scheme(FamilyMemberScheme.Id.ChildMidStage, 0.6f, 0.55f, 0.65f, canAttack: true, canBeTarget: true, "Flower", "Mushroom", CreatureCatalogue.Hare, FamilyMemberScheme.digDemandId));
        family.SetScheme(Scheme(FamilyMemberScheme.Id.ChildEndStage, 0.9f, 0.85f, 0.9f, canAttack: true, canBeTarget: true));
        family.SetScheme(Scheme(FamilyMemberScheme.Id.Spouse, 1f, 0.9f, 0.95f, canAttack: true, canBeTarget: true));

        family.getChildConditions.Clear();
        for (int i = 0; i < childConditions.Length; i++)
        {
            family.getChildConditions.Add(new PlayerFamilyCreator.GetChildCondition { level = childConditions[i].Level, cost = childConditions[i].Cost });
        }

        family.familySaveData.Clear();
        family.familySaveData.Add(new FamilyManager.FamilyMemberData { schemeId = FamilyMemberScheme.Id.Spouse, gender = Gender.Female });
        family._childIdleAnimations = new List<IdleAnimation>
        {
            ExtraIdleDraw.Entry("Stand", 0f, 0f, 0f),
            ExtraIdleDraw.Entry("LieBelly", 80f, 4f, 8f),
            ExtraIdleDraw.Entry("Sit", 150f, 3f, 6f),
            ExtraIdleDraw.Entry("LookAround", 200f, 3f, 4f),
            ExtraIdleDraw.Entry("Stretch", 80f, 3f, 4f),
        };
        family.adultIdleAnimations = ExtraIdleDraw.CreateAdultList();
    }

    private static FamilyMemberScheme Scheme(FamilyMemberScheme.Id id, float health, float attack, float scale, bool canAttack, bool canBeTarget, params string[] demands)
    {
        var scheme = new FamilyMemberScheme
        {
            id = id,
            archetypeId = CreatureCatalogue.StrangerWolf,
            healthMaxMult = health,
            attackPowerMult = attack,
            canAttack = canAttack,
            canBeTarget = canBeTarget,
            scale = scale,
        };

        for (int i = 0; i < demands.Length; i++)
        {
            scheme.demands.Add(new FamilyMemberScheme.Demand { id = demands[i], playerMinLevel = i < 2 ? 1 : 5 });
        }

        return scheme;
    }
}
