using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Turns the family's saved records into living members near the player, one member per record from
/// one template, and keeps the lists and maps through which the game reaches them. Members are not
/// streamed with the camera: a member lives until it is released.
/// </summary>
public class FamilySpawner : Singleton<FamilySpawner>
{
    /// <summary>The template every member is made from; its record decides its kind.</summary>
    public Prefab? spouseTemplate;

    /// <summary>Where members are created; the spawner's own object when not set.</summary>
    public Transform? spawnedObsParent;

    private readonly List<FamilyMember> spawnedChildren = new();
    private bool isWaitingForPlayer;
    private bool isListeningForAdded;

    static FamilySpawner()
    {
        StaticStateReset.Register(() =>
        {
            spawnHandlers.Clear();
            unspawnHandlers.Clear();
        });
    }

    // Every spawned creature's attacks listen for the family: spawning and pooling must not allocate here.
    private static readonly HandlerList<SpawnHandler> spawnHandlers = new(32);
    private static readonly HandlerList<SpawnHandler> unspawnHandlers = new(32);

    public delegate void SpawnHandler(FamilyMember familyMember);

    /// <summary>Raised after a family member was created, registered and initialised.</summary>
    public static event SpawnHandler? spawnEvent
    {
        add => spawnHandlers.Add(value);
        remove => spawnHandlers.Remove(value);
    }

    /// <summary>Raised when a family member is about to be destroyed, while it is still whole.</summary>
    public static event SpawnHandler? unspawnEvent
    {
        add => unspawnHandlers.Add(value);
        remove => unspawnHandlers.Remove(value);
    }

    /// <summary>Every member, in spawn order.</summary>
    public List<FamilyMember> SpawnedFamily { get; } = new();

    /// <summary>The members of the records other than the spouse, in spawn order.</summary>
    public List<FamilyMember> SpawnedChildren => spawnedChildren;

    /// <summary>The member of the spouse's record, or null.</summary>
    public FamilyMember? SpawnedSpouse { get; private set; }

    public bool IsSpouseSpawned => SpawnedSpouse;

    public Dictionary<FamilyMember, FamilyManager.FamilyMemberData> FamilyMemberToSaveData { get; } = new();

    /// <summary>Only spawned members are in it.</summary>
    public Dictionary<FamilyManager.FamilyMemberData, FamilyMember> SaveDataToFamilyMember { get; } = new();

    public Dictionary<GameObject, FamilyMember> GOToFamilyMember { get; } = new();

    /// <summary>The ground point nearest to the object within 100 m, else the object's own position; always its rotation.</summary>
    public static (Vector3 Position, Quaternion Rotation) GetSpawnTransform(GameObject spawnPointGO)
    {
        Vector3 position = spawnPointGO.Transform.Position;
        int groundArea = Manager<NPCManager>.InstanceOrNull?.groundNavArea ?? NavMesh.AllAreas;
        if (NavMeshUtils.SamplePositionIterative(position, out NavMeshHit hit, 2f, 100f, 5, groundArea))
        {
            position = hit.Position;
        }

        return (position, spawnPointGO.Transform.Rotation);
    }

    /// <summary>A member for every record of the family, in list order.</summary>
    public void SpawnAllFamilyMembers()
    {
        if (isWaitingForPlayer)
        {
            isWaitingForPlayer = false;
            PlayerSpawner.PlayerSpawned -= SpawnAllFamilyMembers;
        }

        FamilyManager? family = Manager<FamilyManager>.InstanceOrNull;
        if (family == null)
        {
            return;
        }

        family.RepairFamily();
        List<FamilyManager.FamilyMemberData> records = family.familySaveData;
        for (int i = 0; i < records.Count; i++)
        {
            SpawnFamilyMember(records[i]);
        }
    }

    /// <summary>Makes the member of one record near the player; a record that has a member keeps it.</summary>
    public FamilyMember? SpawnFamilyMember(FamilyManager.FamilyMemberData familyMemberData)
    {
        if (SaveDataToFamilyMember.TryGetValue(familyMemberData, out FamilyMember? existing))
        {
            return existing;
        }

        Player? player = PlayerSpawner.Player;
        if (player == null || spouseTemplate == null)
        {
            Log.Warning("A family member cannot be spawned: " + (player == null ? "the player is not spawned." : "the spawner has no member template."));
            return null;
        }

        (Vector3 position, Quaternion rotation) = GetSpawnTransform(player.GameObject);
        GameObject go = spouseTemplate.Instantiate(position, rotation, spawnedObsParent ?? Transform);
        FamilyMember? member = go.GetComponent<FamilyMember>();
        if (member == null)
        {
            Log.Error("The family member template has no FamilyMember; the member is not spawned.");
            Destroy(go);
            return null;
        }

        Register(member, familyMemberData);
        member.StateController?.Spawn();
        spawnHandlers.Raise(member, static (handler, spawned) => handler(spawned));
        return member;
    }

    /// <summary>Enters a built member with its record, then announces it; for members made outside the template.</summary>
    public void AddSpawned(FamilyMember member, FamilyManager.FamilyMemberData data)
    {
        if (SpawnedFamily.Contains(member))
        {
            return;
        }

        Register(member, data);
        spawnHandlers.Raise(member, static (handler, spawned) => handler(spawned));
    }

    /// <summary>Announces a member's removal, destroys it and forgets it. The spouse's slot is left alone: only grown children leave.</summary>
    public void Unspawn(FamilyMember member)
    {
        if (!SpawnedFamily.Contains(member))
        {
            return;
        }

        unspawnHandlers.Raise(member, static (handler, unspawned) => handler(unspawned));
        Destroy(member.GameObject);
        Forget(member);
    }

    /// <summary>Announces a member's removal and forgets it, leaving the object to its owner.</summary>
    public void RemoveSpawned(FamilyMember member)
    {
        if (!SpawnedFamily.Contains(member))
        {
            return;
        }

        unspawnHandlers.Raise(member, static (handler, unspawned) => handler(unspawned));
        Forget(member);
    }

    protected override void OnSingletonInitialize()
    {
        FamilyManager.FamilyMemberAdded += OnFamilyMemberAdded;
        isListeningForAdded = true;
        if (PlayerSpawner.IsPlayerSpawned)
        {
            SpawnAllFamilyMembers();
        }
        else
        {
            isWaitingForPlayer = true;
            PlayerSpawner.PlayerSpawned += SpawnAllFamilyMembers;
        }
    }

    protected override void OnSingletonDestroy()
    {
        if (isWaitingForPlayer)
        {
            isWaitingForPlayer = false;
            PlayerSpawner.PlayerSpawned -= SpawnAllFamilyMembers;
        }

        if (isListeningForAdded)
        {
            isListeningForAdded = false;
            FamilyManager.FamilyMemberAdded -= OnFamilyMemberAdded;
        }
    }

    private void Register(FamilyMember member, FamilyManager.FamilyMemberData data)
    {
        if (data.schemeId == FamilyMemberScheme.Id.Spouse)
        {
            SpawnedSpouse = member;
        }
        else
        {
            spawnedChildren.Add(member);
        }

        SpawnedFamily.Add(member);
        FamilyMemberToSaveData[member] = data;
        SaveDataToFamilyMember[data] = member;
        GOToFamilyMember[member.GameObject] = member;
    }

    private void Forget(FamilyMember member)
    {
        spawnedChildren.Remove(member);
        SpawnedFamily.Remove(member);
        if (FamilyMemberToSaveData.Remove(member, out FamilyManager.FamilyMemberData? data))
        {
            SaveDataToFamilyMember.Remove(data);
        }

        GOToFamilyMember.Remove(member.GameObject);
    }

    private void OnFamilyMemberAdded(object? sender, FamilyManager.FamilyMemberAddedEventArgs args)
    {
        if (PlayerSpawner.IsPlayerSpawned)
        {
            SpawnFamilyMember(args.familyMemberData);
        }
    }
}
