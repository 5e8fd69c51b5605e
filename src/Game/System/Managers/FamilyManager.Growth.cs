namespace Howlwood.Game;

/// <summary>Growth: the growing child's experience and its stages.</summary>
public partial class FamilyManager
{
    public float ChildCurStageUpExp => GrowingChild is { } child ? StageUpExperience(child.schemeId) : 0f;

    /// <summary>The experience of the start and middle stages together: what raises a child.</summary>
    public float ChildTotalStageUpExp
        => StageUpExperience(FamilyMemberScheme.Id.ChildStartStage) + StageUpExperience(FamilyMemberScheme.Id.ChildMidStage);

    public float GrowingChildTotalExpNeeded => ChildTotalStageUpExp;

    public float GrowingChildTotalExpGained
    {
        get
        {
            FamilyMemberData? child = GrowingChild;
            if (child == null)
            {
                return 0f;
            }

            float gained = child.experience;
            for (FamilyMemberScheme.Id id = FamilyMemberScheme.Id.ChildStartStage; id < child.schemeId; id++)
            {
                gained += StageUpExperience(id);
            }

            return gained;
        }
    }

    /// <summary>Makes the record a newborn again.</summary>
    public void ResetChildStage(FamilyMemberData childData)
    {
        childData.schemeId = FamilyMemberScheme.Id.ChildStartStage;
        StageChanged?.Invoke(childData);
    }

    /// <summary>
    /// Grows a child at the start or middle stage through as many stages as the experience covers;
    /// an adult, the spouse, and an amount that is not a positive number are left alone. A stage
    /// that asks for no experience completes at once.
    /// </summary>
    public void AddExperience(float experience, FamilyMemberData familyMemberData)
    {
        if (!familyMemberData.IsGrowing || !float.IsFinite(experience) || experience <= 0f)
        {
            return;
        }

        float left = experience;
        float stagesGained = 0f;
        while (left > 0f && familyMemberData.IsGrowing)
        {
            float stageExperience = StageUpExperience(familyMemberData.schemeId);
            if (stageExperience > 0f)
            {
                float needed = MathF.Max(0f, stageExperience - familyMemberData.experience);
                if (left < needed)
                {
                    familyMemberData.experience += left;
                    stagesGained += left / stageExperience;
                    break;
                }

                left -= needed;
                stagesGained += needed / stageExperience;
            }
            else
            {
                stagesGained += 1f;
            }

            familyMemberData.experience = 0f;
            familyMemberData.schemeId++;
            StageChanged?.Invoke(familyMemberData);
            if (!familyMemberData.IsGrowing)
            {
                ChildRaised?.Invoke(this, new ChildRaisedEventArgs(familyMemberData));
            }
        }

        ExperienceReceived?.Invoke(familyMemberData, experience, stagesGained * 100f);
    }

    private float StageUpExperience(FamilyMemberScheme.Id id) => GetScheme(id)?.stageUpExperience ?? 0f;
}
