using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Spawns the family members near the player.</summary>
public class FamilySpawner : Singleton<FamilySpawner>
{
    public delegate void SpawnHandler(FamilyMember familyMember);

#pragma warning disable CS0067 // raised by the spawning, which comes with the family
    /// <summary>Raised after a family member was spawned.</summary>
    public static event SpawnHandler? spawnEvent;

    /// <summary>Raised when a family member is unspawned.</summary>
    public static event SpawnHandler? unspawnEvent;
#pragma warning restore CS0067

    /// <summary>The family members spawned now.</summary>
    public List<FamilyMember> SpawnedFamily { get; } = new();

    /// <summary>Only spawned members are in it.</summary>
    public Dictionary<FamilyManager.FamilyMemberData, FamilyMember> SaveDataToFamilyMember { get; } = new();

    /// <summary>The spawned spouse, or null.</summary>
    public FamilyMember? SpawnedSpouse
    {
        get
        {
            for (int i = 0; i < SpawnedFamily.Count; i++)
            {
                FamilyMember member = SpawnedFamily[i];
                if (member && member.Scheme?.id == FamilyMemberScheme.Id.Spouse)
                {
                    return member;
                }
            }

            return null;
        }
    }

    protected override void OnSingletonInitialize()
    {
    }

    protected override void OnSingletonDestroy()
    {
    }
}
