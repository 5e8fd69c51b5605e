using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Spawns the family members near the player.</summary>
public class FamilySpawner : Singleton<FamilySpawner>
{
    static FamilySpawner()
    {
        StaticStateReset.Register(() =>
        {
            spawnEvent = null;
            unspawnEvent = null;
        });
    }

    public delegate void SpawnHandler(FamilyMember familyMember);

    /// <summary>Raised after a family member was spawned.</summary>
    public static event SpawnHandler? spawnEvent;

    /// <summary>Raised when a family member is unspawned.</summary>
    public static event SpawnHandler? unspawnEvent;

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

    /// <summary>Enters a built family member as spawned, then announces it.</summary>
    public void AddSpawned(FamilyMember member, FamilyManager.FamilyMemberData? data = null)
    {
        if (SpawnedFamily.Contains(member))
        {
            return;
        }

        SpawnedFamily.Add(member);
        if (data != null)
        {
            SaveDataToFamilyMember[data] = member;
        }

        spawnEvent?.Invoke(member);
    }

    /// <summary>Announces a family member's unspawn and forgets it.</summary>
    public void RemoveSpawned(FamilyMember member)
    {
        if (!SpawnedFamily.Contains(member))
        {
            return;
        }

        unspawnEvent?.Invoke(member);
        SpawnedFamily.Remove(member);
        FamilyManager.FamilyMemberData? record = null;
        foreach (KeyValuePair<FamilyManager.FamilyMemberData, FamilyMember> entry in SaveDataToFamilyMember)
        {
            if (ReferenceEquals(entry.Value, member))
            {
                record = entry.Key;
                break;
            }
        }

        if (record != null)
        {
            SaveDataToFamilyMember.Remove(record);
        }
    }

    protected override void OnSingletonInitialize()
    {
    }

    protected override void OnSingletonDestroy()
    {
    }
}
