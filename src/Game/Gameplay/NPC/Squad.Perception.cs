/*
 * Turns the positions of living members and the player into the flags and timers the squad's
 * states can read. UpdatePlayerVisbility writes SeesPlayer and SqrDistanceToPlayer; UpdateHearing
 * reads the first and UpdateIsInSkirmishRadius the second, so sight must run before both for them
 * to work on current values. CalculateCombatExitHearingDistance switches on a reduced hearing
 * range, which UpdateHearing then widens and finally switches off. Ranges come from the manager
 * singletons, with fallback numbers when a manager is absent, and most range tests compare squared
 * distances.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// The squad's senses, refreshed once per frame and only while it is visible: hearing, sight, the
/// distance of the nearest member, the skirmish radius, and the timers around a fight. The player's
/// visibility scales every sense of an enemy squad.
/// </summary>
public partial class Squad
{
    private Timer combatExitTimer = new(2f, Timer.StartState.Full);
    /// <summary>
    /// Starts expired, so a new squad is not vigilant until the timer is restarted.
    /// </summary>
    private Timer vigilanceTimer = new(6f, Timer.StartState.Expired);
    /// <summary>
    /// While true, combatExitHearingDistance replaces the standard range outside Combat and Escape;
    /// UpdateHearing clears it once the player is far enough away.
    /// </summary>
    private bool useCombatExitHearingDistance;
    private float combatExitHearingDistance;
    private NavMeshPath? groundPath;

    /// <summary>
    /// UpdateHearing recomputes this, but first reads the old value: setting it to true from
    /// outside lets an enemy squad hear in all directions on its next visible refresh.
    /// </summary>
    public bool HearsPlayer { get; set; }

    public bool SeesPlayer { get; private set; }

    /// <summary>Squared horizontal distance from the nearest living member to the player.</summary>
    public float SqrDistanceToPlayer { get; private set; } = float.MaxValue;

    public bool IsInSkirmishRadius { get; private set; }

    /// <summary>Counts down while the player runs from the fight; the fight ends when it expires.</summary>
    public Timer CombatExitTimer => combatExitTimer;

    public Timer VigilanceTimer => vigilanceTimer;

    public bool IsVigilant => !vigilanceTimer.Expired;

    /// <summary>The player's visibility for an enemy squad (1 at 100 percent); 1 for any other squad.</summary>
    public float VisibilityFactor => IsEnemy ? (PlayerManager.InstanceOrNull?.visibility.CurValue ?? 100f) / 100f : 1f;

    /// <summary>
    /// Visibility acts as a percentage: a tuned hearing of 20 at visibility 50 gives 10 for an
    /// enemy squad and stays 20 for others.
    /// </summary>
    public float StandardHearingDistance => (NPCManager.InstanceOrNull?.HearingAt(Level) ?? 0f) * VisibilityFactor;

    public float HearingDistance
    {
        get
        {
            // A fighting or escaping squad gets the level's maximum, with neither the visibility
            // factor nor the temporary exit range applied.
            if (CurrentStateId is SquadState.Id.Combat or SquadState.Id.Escape)
            {
                return NPCManager.InstanceOrNull?.HearingMaximumAt(Level) ?? 0f;
            }

            return useCombatExitHearingDistance ? combatExitHearingDistance : StandardHearingDistance;
        }
    }

    public float HearingSectorAngle => NPCManager.InstanceOrNull?.hearingSectorAngle.CurValue ?? 90f;

    public float CurVisionAngle => (NPCManager.InstanceOrNull?.VisionAngleAt(Level) ?? 0f) * VisibilityFactor;

    public float VisionDistance
    {
        get
        {
            NPCManager? tuning = NPCManager.InstanceOrNull;
            if (tuning == null)
            {
                return 0f;
            }

            // The combat modifier is added before visibility scales the sum: 30 plus 10 at 50
            // percent gives 20, not 25.
            float distance = tuning.VisionDistanceAt(Level) + (IsInCombat ? tuning.CombatVisionDistanceModifier : 0f);
            return distance * VisibilityFactor;
        }
    }

    /// <summary>
    /// A percentage of the current hearing range, not metres: 50 with a range of 20 gives 10. It
    /// therefore grows when Combat or Escape raises HearingDistance.
    /// </summary>
    public float VigilanceRadius => (EnemyManager.InstanceOrNull?.vigilanceRadius ?? 50f) / 100f * HearingDistance;

    /// <summary>
    /// Capped by the level's maximum hearing, so without an NPCManager the radius is 0 and no
    /// distance falls inside it.
    /// </summary>
    public float SkirmishRadius => Math.Clamp(AllySpawner.Exists ? AllySpawner.Instance!.skirmishRadius : 10f, 0f, NPCManager.InstanceOrNull?.HearingMaximumAt(Level) ?? 0f);

    /// <summary>The wolf stands in a safe zone, where no squad starts a fight with it.</summary>
    public bool IsPlayerInSafeZone => Player?.DamageTaker is { IsInSafeZone: true };

    /// <summary>Half-turned members notice the player by ear; once the squad hears it, it hears all round.</summary>
    public void UpdateHearing(float deltaTime)
    {
        if (!IsVisible)
        {
            HearsPlayer = false;
            return;
        }

        // Saved before the reset because an enemy squad that already heard the player skips the
        // facing test below.
        bool heardBefore = HearsPlayer;
        HearsPlayer = false;
        Player? player = Player;
        if (player == null)
        {
            return;
        }

        Vector3 playerPosition = player.Transform.Position;
        float nearest = float.MaxValue;
        bool isAlly = IsAlly;
        bool isCompanion = IsCompanion;
        bool isEnemy = !isAlly && !isCompanion;
        float hearing = HearingDistance;
        float halfSector = HearingSectorAngle * 0.5f;
        float vigilance = VigilanceRadius;
        bool isVigilant = IsVigilant;
        for (int i = 0; i < aliveMembers.Count; i++)
        {
            NPC member = aliveMembers[i];
            Vector3 position = member.Transform.Position;
            float sqrDistance = Vector3.DistanceSquared(playerPosition, position);
            // Taken before the skip below, so the minimum covers all living members even after one
            // has heard the player; the exit-range code after the loop needs it.
            nearest = MathF.Min(nearest, sqrDistance);
            if (HearsPlayer || isCompanion)
            {
                continue;
            }

            // The sector is split evenly around forward: 90 degrees allows up to 45 on either
            // side. SeesPlayer makes this false, leaving earlier hearing or vigilance as the
            // enemy's ways to hear.
            bool isFacing = !SeesPlayer && AngleToPlayer(member, playerPosition) < halfSector;
            float reach = hearing + ScaledAgentRadius(member);
            // Allies need distance alone; enemies also need earlier hearing or facing. A range of
            // 10 with an agent radius of 0.5 compares against 110.25.
            if (sqrDistance < reach * reach && (isAlly || (isEnemy && (heardBefore || isFacing))))
            {
                HearsPlayer = true;
            }
            else if (isEnemy && isVigilant && sqrDistance < vigilance * vigilance)
            {
                // A vigilant enemy squad hears within the smaller radius whatever way its members
                // face, and here the agent radius is not added.
                HearsPlayer = true;
            }
        }

        if (useCombatExitHearingDistance)
        {
            float standard = StandardHearingDistance;
            // nearest is squared, hence the root: a player 10 metres away at 70 percent gives 7,
            // limited to the standard range.
            float grown = MathF.Min(MathF.Sqrt(nearest) * (EnemyManager.InstanceOrNull?.combatExitTempHearingRadius ?? 70f) / 100f, standard);
            // Taking the larger value means the range only grows, even if the player turns back
            // towards the squad.
            combatExitHearingDistance = MathF.Max(combatExitHearingDistance, grown);
            // One metre beyond the standard range ends the reduced hearing: with a standard of 20,
            // the nearest member must be more than 21 metres away.
            if (nearest > (standard + 1f) * (standard + 1f))
            {
                useCombatExitHearingDistance = false;
            }
        }

        // Reached only when the squad is visible and a player exists, so vigilance does not run
        // down otherwise.
        vigilanceTimer.Tick(deltaTime);
    }

    /// <summary>The first member that has the player in its field of view within sight makes the squad see it.</summary>
    public void UpdatePlayerVisbility()
    {
        SeesPlayer = false;
        // Reset ahead of the guard, so an unseen squad or a missing player reads as infinitely far
        // instead of keeping an old distance.
        SqrDistanceToPlayer = float.MaxValue;
        Player? player = Player;
        if (!IsVisible || player == null)
        {
            return;
        }

        Vector3 playerPosition = player.Transform.Position;
        float halfAngle = CurVisionAngle * 0.5f;
        float distance = VisionDistance;
        for (int i = 0; i < aliveMembers.Count; i++)
        {
            NPC member = aliveMembers[i];
            Vector3 position = AgentPosition(member);
            float dx = playerPosition.X - position.X;
            float dz = playerPosition.Z - position.Z;
            float sqrHorizontal = (dx * dx) + (dz * dz);
            SqrDistanceToPlayer = MathF.Min(SqrDistanceToPlayer, sqrHorizontal);
            if (SeesPlayer)
            {
                // Sight is settled, but the loop goes on because the nearest distance still needs
                // the remaining members.
                continue;
            }

            float reach = distance + ScaledAgentRadius(member);
            if (AngleToPlayer(member, playerPosition) < halfAngle && sqrHorizontal < reach * reach)
            {
                SeesPlayer = true;
            }
        }
    }

    public void UpdateIsInSkirmishRadius()
    {
        IsInSkirmishRadius = false;
        Squad? target = SkirmishTarget;
        if (!IsInSkirmish || target == null)
        {
            return;
        }

        if (IsAlly)
        {
            float radius = SkirmishRadius;
            IsInSkirmishRadius = SqrDistanceToPlayer < radius * radius;
        }
        else
        {
            // A non-ally squad copies its target's last computed flag instead of measuring, so the
            // target should be refreshed first.
            IsInSkirmishRadius = target.IsInSkirmishRadius;
        }
    }

    /// <summary>Runs down while the player runs away from a fighting enemy squad, and refills otherwise.</summary>
    public void UpdateCombatExitTimer(float deltaTime)
    {
        if (!IsEnemy || CurrentStateId != SquadState.Id.Combat)
        {
            // Outside Combat the timer is restarted on each call, so every fight begins with the
            // whole delay.
            combatExitTimer.Restart();
            return;
        }

        Player? player = Player;
        if (player == null)
        {
            return;
        }

        Vector3 playerPosition = player.Transform.Position;
        float hearing = HearingDistance;
        bool isEscaping = true;
        for (int i = 0; i < aliveMembers.Count && isEscaping; i++)
        {
            // One member that is within hearing range and does not have the player in its escape
            // sector is enough to stop the countdown.
            isEscaping = Vector3.DistanceSquared(aliveMembers[i].Transform.Position, playerPosition) > hearing * hearing
                || IsInEscapeSector(aliveMembers[i]);
        }

        float forwardSpeed = player.Movement?.CurForwardMoveSpeed ?? 0f;
        if (isEscaping && forwardSpeed > 0f)
        {
            EnemyManager? enemies = EnemyManager.InstanceOrNull;
            float step = deltaTime;
            if (enemies == null || enemies.combatExitTimeMultiplyBySpeed)
            {
                // Half-hearted input slows the countdown: an axis of 0.2 with a minimum of 0.5
                // ticks at half speed, so 2 seconds take 4.
                step *= Math.Clamp(Input.VertAxis, enemies?.combatExitTimeMinMult ?? 0.5f, 1f);
            }

            combatExitTimer.Tick(step);
        }
        else
        {
            // A negative step winds the timer back up gradually, so a brief stop does not cost the
            // player all progress.
            combatExitTimer.Tick(-deltaTime);
        }
    }

    /// <summary>Right after an escaped fight the squad hears only within a part of the distance to the player, growing back as the player leaves.</summary>
    public void CalculateCombatExitHearingDistance()
    {
        Player? player = Player;
        float nearest = float.MaxValue;
        if (player != null)
        {
            Vector3 playerPosition = player.Transform.Position;
            for (int i = 0; i < aliveMembers.Count; i++)
            {
                nearest = MathF.Min(nearest, Vector3.Distance(playerPosition, aliveMembers[i].Transform.Position));
            }
        }

        useCombatExitHearingDistance = true;
        // With no player or no members, nearest stays huge and the minimum yields the standard
        // range. A nearest member at 10 metres and 70 percent gives 7.
        combatExitHearingDistance = MathF.Min(nearest * (EnemyManager.InstanceOrNull?.combatExitTempHearingRadius ?? 70f) / 100f, StandardHearingDistance);
    }

    /// <summary>Whether the members can reach the player on foot over the ground.</summary>
    public bool IsPlayerReachableForEnemy()
    {
        Player? player = Player;
        if (player == null)
        {
            return false;
        }

        // Checked first, since a member already in the player's attack box counts as reaching it
        // even when the player swims or no path exists.
        if (CurrentStateId == SquadState.Id.Combat && HasMemberInAttackBox(player))
        {
            return true;
        }

        if (player.WaterFinder is { IsSwimming: true })
        {
            return false;
        }

        // Without a navigation mesh (a bare test scene) the ground is taken as open.
        if (NavMesh.ActiveData == null)
        {
            return true;
        }

        NPCManager? tuning = NPCManager.InstanceOrNull;
        // Area arguments are bit masks, so the fallback shifts 1 by the area index.
        int ground = tuning?.GroundNavArea ?? (1 << NavMesh.WalkableArea);
        int water = tuning?.WaterNavArea ?? (1 << NavMesh.WaterArea);
        Vector3 playerPosition = player.Transform.Position;
        if (!NavMeshUtils.SamplePositionIterative(playerPosition, out NavMeshHit groundHit, 1f, 10f, 3, ground))
        {
            return false;
        }

        if (!NavMeshUtils.SamplePositionIterative(playerPosition, out NavMeshHit waterHit, 1f, 10f, 3, water))
        {
            // Ground nearby and no water near: accepted without computing a path.
            return true;
        }

        float groundDistance = Vector3.DistanceSquared(groundHit.Position, playerPosition);
        float waterDistance = Vector3.DistanceSquared(waterHit.Position, playerPosition);
        // The player counts as on land only if ground is strictly nearer than water; the first
        // living member's path then answers for the whole squad.
        if (groundDistance < waterDistance && aliveMembers.Count > 0)
        {
            groundPath ??= new NavMeshPath();
            NavMesh.CalculatePath(aliveMembers[0].Transform.Position, groundHit.Position, ground, groundPath);
            // Status is read before the shared path object is cleared for reuse.
            bool isComplete = groundPath.Status == NavMeshPathStatus.Complete;
            groundPath.ClearCorners();
            return isComplete;
        }

        return false;
    }

    /// <summary>The member's agent radius at its scale.</summary>
    public static float ScaledAgentRadius(NPC member)
    {
        NavMeshAgent? agent = member.NavMeshAgent;
        // Only the X scale is used, so scaling is taken as uniform: radius 0.5 at scale 2 gives 1.
        return agent != null ? agent.Radius * agent.Transform.LossyScale.X : 0f;
    }

    private static Vector3 AgentPosition(NPC member)
    {
        NavMeshAgent? agent = member.NavMeshAgent;
        return agent != null ? agent.Transform.Position : member.Transform.Position;
    }

    /// <summary>Degrees between the member's forward and the flat direction to the player.</summary>
    private static float AngleToPlayer(NPC member, Vector3 playerPosition)
    {
        NavMeshAgent? agent = member.NavMeshAgent;
        Transform transform = agent != null ? agent.Transform : member.Transform;
        Vector3 forward = transform.Forward;
        Vector3 toPlayer = playerPosition - transform.Position;
        toPlayer.Y = 0f;
        float lengths = forward.Length() * toPlayer.Length();
        // A player directly above or below leaves no flat direction; returning 0 counts as
        // straight ahead and avoids dividing by zero.
        if (lengths < 1e-15f)
        {
            return 0f;
        }

        // Rounding can push the ratio slightly past 1, where Acos would return NaN and fail every
        // angle test.
        float cosine = Math.Clamp(Vector3.Dot(forward, toPlayer) / lengths, -1f, 1f);
        return MathF.Acos(cosine) * (180f / MathF.PI);
    }

    /// <summary>The member stands behind the running wolf, as the wolf's own target record says.</summary>
    private static bool IsInEscapeSector(NPC member)
        => Player?.DamageDealer is { } dealer && dealer.NPCToTargetInfo.TryGetValue(member, out PlayerDamageDealer.TargetInfo? info) && info.InEscapeSector;

    private bool HasMemberInAttackBox(Player player)
    {
        PlayerDamageDealer? dealer = player.DamageDealer;
        if (dealer == null)
        {
            return false;
        }

        List<PlayerDamageDealer.TargetInfo> targets = dealer.AttackBoxTargetInfos;
        for (int i = 0; i < targets.Count; i++)
        {
            if (targets[i].DamageTaker is NPCDamageTaker taker && taker.Npc != null && taker.Npc.Squad == this)
            {
                return true;
            }
        }

        return false;
    }
}
