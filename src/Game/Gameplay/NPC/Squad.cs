namespace Howlwood.Game;

/// <summary>A group of creatures that acts together.</summary>
public class Squad
{
    private readonly List<NPC> aliveMembers = new();

    /// <summary>The living creatures in the squad's order; may be empty.</summary>
    public List<NPC> AliveMembers => aliveMembers;

    /// <summary>The running state, or null without one; kept by the squad's state machine.</summary>
    public SquadState? CurrentState { get; set; }

    /// <summary>The id of the current state, or null without one; kept by the squad's state machine.</summary>
    public SquadState.Id? CurrentStateId { get; set; }

    /// <summary>The level at which the squad's level-scaled values are read.</summary>
    public int Level { get; set; } = 1;

    /// <summary>The squad's graphic is shown; kept by its visibility switch.</summary>
    public bool IsVisible { get; set; } = true;

    /// <summary>The navigation areas its members may use.</summary>
    public int MoveNavAreaMask { get; set; } = Engine.Navigation.NavMesh.AllAreas;

    /// <summary>The squad is fighting; kept by the squad's state machine.</summary>
    public bool IsInCombat { get; set; }

    /// <summary>One of the ally spawner's allied squads.</summary>
    public bool IsAlly => AllySpawner.Exists && AllySpawner.Instance!.AllySquads.Contains(this);

    /// <summary>One of the ally spawner's companion squads.</summary>
    public bool IsCompanion => AllySpawner.Exists && AllySpawner.Instance!.CompanionSquadTimers.ContainsKey(this);

    /// <summary>An ally or companion, or a squad on its way out (leaving, or a boss escaping or dying): never a target.</summary>
    public bool IsFriendly
        => IsAlly
        || IsCompanion
        || CurrentStateId is SquadState.Id.Disappear or SquadState.Id.BossPrepareEscape or SquadState.Id.BossDeath;

    /// <summary>Takes a living creature in, at the end of the squad's order.</summary>
    public void AddMember(NPC npc)
    {
        if (!aliveMembers.Contains(npc))
        {
            aliveMembers.Add(npc);
            npc.Squad = this;
        }
    }

    public void RemoveMember(NPC npc) => aliveMembers.Remove(npc);
}
