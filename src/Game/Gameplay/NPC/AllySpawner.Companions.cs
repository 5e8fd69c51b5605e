using System.Globalization;
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// The companions: which helped ally may join, their timers, their leaving, and bringing back the
/// companions of the last save beside the wolf.
/// </summary>
public partial class AllySpawner
{
    private readonly List<Squad> expiredScratch = new();
    private readonly Squad.ChangeStateHandler onCompanionStateChanged;
    private readonly List<HabitatArea> habitatScratch = new();

    public AllySpawner()
    {
        onCompanionStateChanged = OnCompanionStateChanged;
    }

    /// <summary>A companion's time ran out or the player released it; it stays until its fight is over.</summary>
    public static event EventHandler<CompanionTimerExpiredEventArgs>? CompanionTimerExpired;

    public bool PlayerHasCompanions => CompanionSquadTimers.Count > 0;

    /// <summary>The companions of the last save were brought back (or could not be) once.</summary>
    public bool AreCompanionsLoaded { get; private set; }

    /// <summary>Most companions at once, as a whole number.</summary>
    public int CompanionsMaximum => (int)(AllyManager.InstanceOrNull?.companionsMaximum.CurValue ?? 1f);

    public float CompanionTime => AllyManager.InstanceOrNull?.companionTime.CurValue ?? 120f;

    /// <summary>
    /// The ally squad may join now: it is a registered ally, there is room, it was not made for a
    /// skirmish unless skirmish allies may join, and no companion of its kind is with the wolf.
    /// </summary>
    public bool CanAddCompanion(Squad squad)
    {
        if (!AllySquads.Contains(squad) || CompanionSquadTimers.Count >= CompanionsMaximum)
        {
            return false;
        }

        bool isSkirmish = squad.IsSpawnedForSkirmish || (squad.SquadSpawnData?.isSpawnedForSkirmish ?? false);
        if (isSkirmish && !(AllyManager.InstanceOrNull?.SkirmishCompanion ?? false))
        {
            return false;
        }

        AllyScheme? kind = KindOf(squad);
        foreach (Squad companion in CompanionSquadTimers.Keys)
        {
            if (ReferenceEquals(KindOf(companion), kind))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The helped ally joins with a full companion time when the rules allow it.</summary>
    public void AddCompanion(Squad squad)
    {
        if (!CanAddCompanion(squad))
        {
            return;
        }

        // The ally's slot is free for a new ally at once; its record stays until it is released.
        SquadSpawnData? record = squad.SquadSpawnData;
        LeaveAllySlots(squad, record);
        if (record != null)
        {
            record.isSkirmish = false;
        }

        AllyScheme? kind = KindOf(squad);
        Join(squad, new Timer(CompanionTime, Timer.StartState.Full));
        AllySquadUnspawned?.Invoke(this, squad.EventArgs);
        if (kind != null && AllyManager.InstanceOrNull is { } allies)
        {
            allies.allyIdToJoinCount[kind.Id] = allies.allyIdToJoinCount.GetValueOrDefault(kind.Id) + 1;
        }
    }

    /// <summary>Makes the squad a companion at once with the given timer, whatever the rules (cheats and staged scenes).</summary>
    public void AddCompanion(Squad squad, Timer timer)
    {
        if (!CompanionSquadTimers.ContainsKey(squad))
        {
            AllySquads.Remove(squad);
            Join(squad, timer);
        }
    }

    /// <summary>Ends the companion's time at once; one whose time is already up is left alone.</summary>
    public void ReleaseCompanion(Squad squad)
    {
        if (CompanionSquadTimers.TryGetValue(squad, out Timer? timer) && !timer.Expired)
        {
            timer.SetToZero();
            CompanionTimerExpired?.Invoke(this, new CompanionTimerExpiredEventArgs(squad));
        }
    }

    /// <summary>The companion leaves the wolf: it is no companion any more and <see cref="CompanionLeft"/> carries its timer.</summary>
    public void RemoveCompanion(Squad squad)
    {
        if (!CompanionSquadTimers.Remove(squad, out Timer? timer))
        {
            return;
        }

        squad.changeStateEvent -= onCompanionStateChanged;
        AllySquads.Remove(squad);
        companionLeftHandlers.Raise((this, new CompanionLeftEventArgs(squad, timer)), static (handler, call) => handler(call.Item1, call.Item2));
    }

    /// <summary>
    /// The companions' part of the spawner's frame, once the world's first squads are out: the saved
    /// companions come back with the wolf, then every companion's time runs.
    /// </summary>
    public void UpdateCompanions(float deltaTime)
    {
        if (!AreCompanionsLoaded && (AllyManager.InstanceOrNull?.SaveCompanions ?? false) && PlayerSpawner.Player != null)
        {
            RestoreCompanions();
        }

        TickCompanionTimers(deltaTime);
    }

    /// <summary>Every companion's time runs; each that runs out in this frame is announced once.</summary>
    public void TickCompanionTimers(float deltaTime)
    {
        expiredScratch.Clear();
        foreach (KeyValuePair<Squad, Timer> entry in CompanionSquadTimers)
        {
            Timer timer = entry.Value;
            if (timer.Expired)
            {
                continue;
            }

            timer.Tick(deltaTime);
            if (timer.Expired)
            {
                expiredScratch.Add(entry.Key);
            }
        }

        // Announced after the pass: a listener may send the companion away.
        for (int i = 0; i < expiredScratch.Count; i++)
        {
            CompanionTimerExpired?.Invoke(this, new CompanionTimerExpiredEventArgs(expiredScratch[i]));
        }

        expiredScratch.Clear();
    }

    /// <summary>
    /// Brings back the companions of the last save beside the wolf, each with the time it had left
    /// (at most the companion time now). A kind no longer known is skipped; a companion that cannot be
    /// made or may not join leaves nothing behind; the others are still restored.
    /// </summary>
    public void RestoreCompanions()
    {
        AllyManager? allies = AllyManager.InstanceOrNull;
        if (allies != null)
        {
            List<Tuple<string, float>> saved = allies.SavedCompanions;
            for (int i = 0; i < saved.Count; i++)
            {
                RestoreCompanion(allies, saved[i].Item1, saved[i].Item2);
            }
        }

        AreCompanionsLoaded = true;
    }

    /// <summary>
    /// A companion of the kind made beside the wolf in a free habitat (none when every habitat is taken)
    /// and joined; null, with its record released, when it could not be shown or may not join.
    /// </summary>
    public Squad? CreateCompanion(AllyScheme scheme)
    {
        EnemySpawner? enemies = EnemySpawner.Exists ? EnemySpawner.Instance : null;
        EnemyPopulation? population = enemies?.Population;
        Player? player = PlayerSpawner.Player;
        if (enemies == null || population == null || player == null)
        {
            return null;
        }

        SquadSpawnData record = population.SpawnSquad(scheme, RandomFreeHabitat(population), false);
        if (record.squadMembersData.Count > 0)
        {
            Vector3 offset = GameRandom.InsideUnitSphere * (2f + GameRandom.Value);
            offset.Y = 0f;
            NPCSpawnData member = record.squadMembersData[0];
            member.position = player.Transform.Position + offset;
            record.squadMembersData[0] = member;
            record.RecalculateOccupiedMapCells();
        }

        enemies.SpawnObjectIfVisible(record);
        Squad? squad = record.SpawnedObject;
        if (squad != null)
        {
            AddCompanion(squad);
            if (squad.IsCompanion)
            {
                // A squad made where it has no habitat got no first state; the companion rules give it one.
                if (squad.CurrentState == null)
                {
                    squad.ChangeStateIfNeeded();
                }

                return squad;
            }
        }

        // Nothing may stay behind: a registered ally with no demand could never be helped.
        population.Remove(record);
        if (squad != null)
        {
            AllySquads.Remove(squad);
        }

        return null;
    }

    /// <summary>The spawner going away stops watching its companions' states.</summary>
    private void DetachCompanions()
    {
        foreach (Squad squad in CompanionSquadTimers.Keys)
        {
            squad.changeStateEvent -= onCompanionStateChanged;
        }
    }

    private static AllyScheme? KindOf(Squad squad)
    {
        List<NPC> alive = squad.AliveMembers;
        return alive.Count > 0 && alive[0] ? alive[0].AllyScheme : null;
    }

    private HabitatArea? RandomFreeHabitat(EnemyPopulation population)
    {
        habitatScratch.Clear();
        IReadOnlyList<HabitatArea> habitats = population.HabitatAreas;
        for (int i = 0; i < habitats.Count; i++)
        {
            if (habitats[i].IsFree)
            {
                habitatScratch.Add(habitats[i]);
            }
        }

        HabitatArea? habitat = habitatScratch.Count > 0 ? habitatScratch[GameRandom.Range(0, habitatScratch.Count)] : null;
        habitatScratch.Clear();
        return habitat;
    }

    private void RestoreCompanion(AllyManager allies, string id, float timeLeft)
    {
        if (!allies.IdToScheme.TryGetValue(id, out AllyScheme? scheme))
        {
            Log.Warning("A saved companion names no ally kind and is left out: " + id);
            return;
        }

        Squad? squad = CreateCompanion(scheme);
        if (squad == null || !CompanionSquadTimers.TryGetValue(squad, out Timer? timer))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "A saved companion of kind {0} could not come back and is left out.", id));
            return;
        }

        float time = CompanionTime;
        timer.Restart(time, time - Math.Clamp(timeLeft, 0f, time));
    }

    private void Join(Squad squad, Timer timer)
    {
        CompanionSquadTimers[squad] = timer;
        AllyScheme? kind = KindOf(squad);
        squad.Name = "Companion " + (kind?.Id ?? string.Empty);
        companionJoinedHandlers.Raise((this, new SquadEventArgs(squad)), static (handler, call) => handler(call.Item1, call.Item2));
        squad.changeStateEvent -= onCompanionStateChanged;
        squad.changeStateEvent += onCompanionStateChanged;
    }

    private void OnCompanionStateChanged(Squad squad, SquadState.Id prevState, SquadState.Id nextState)
    {
        if ((nextState is SquadState.Id.Disappear or SquadState.Id.Unspawned) && squad.IsCompanion)
        {
            RemoveCompanion(squad);
        }
    }
}
