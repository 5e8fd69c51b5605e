using System.Globalization;
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Content;

/// <summary>
/// For repeatable runs of the program (screenshots, checks by hand): once the creatures are placed,
/// the wolf is put a few steps past the far end of the jump link nearest the map's middle, facing
/// back over it; when a squad has come up around the new place, it is moved to the near end and
/// starts its fight, so its creatures leap across the link towards the wolf.
/// </summary>
public static class LinkJumpShowcase
{
    /// <summary>Metres between the link's far end and the wolf, ahead and aside: the leap is seen slanting.</summary>
    private const float WolfBeyond = 4.5f;

    private const float WolfAside = 2f;

    /// <summary>Metres behind the link's near end where the squad gathers.</summary>
    private const float SquadBehind = 2.5f;

    // The squads around the wolf's new place come with the spawner's next passes.
    private const float SettleSeconds = 1.5f;

    private static NavMeshLinkData link;
    private static bool isWaiting;
    private static double placedSince;

    static LinkJumpShowcase()
    {
        Quorvin.StaticStateReset.Register(Stop);
    }

    /// <summary>The squad's creatures, once one of them has landed past the link (checks by hand, tests).</summary>
    public static bool HasCrossed { get; private set; }

    public static void Begin()
    {
        if (isWaiting)
        {
            return;
        }

        isWaiting = true;
        HasCrossed = false;
        EnemySpawner.initialSpawnEvent += OnCreaturesPlaced;
    }

    /// <summary>
    /// The jump link with the clearest view from the wolf's spot (the fewest trees, bushes, rocks and
    /// logs near the line from the camera over the wolf to the link), the nearer the map's middle the
    /// better; false when the world has none.
    /// </summary>
    public static bool TryFindLink(WorldData world, out NavMeshLinkData found)
    {
        found = default;
        var middle = new Vector2(world.Origin.X + (world.Size * 0.5f), world.Origin.Z + (world.Size * 0.5f));
        float best = float.MaxValue;
        for (int i = 0; i < world.JumpLinks.Count; i++)
        {
            NavMeshLinkData candidate = world.JumpLinks[i];
            Vector3 center = (candidate.Start + candidate.End) * 0.5f;
            float score = Vector2.Distance(new Vector2(center.X, center.Z), middle) + (100f * CountBlockers(world, candidate));
            if (score < best)
            {
                best = score;
                found = candidate;
            }
        }

        return best < float.MaxValue;
    }

    /// <summary>Where the wolf stands to watch a link.</summary>
    public static Vector3 WolfSpot(NavMeshLinkData crossing)
    {
        Vector3 across = Across(crossing);
        var side = new Vector3(across.Z, 0f, -across.X);
        return crossing.End + (across * WolfBeyond) + (side * WolfAside);
    }

    /// <summary>The way across the link on the ground, from its near end to its far end.</summary>
    public static Vector3 Across(NavMeshLinkData crossing)
    {
        Vector3 flat = crossing.End - crossing.Start;
        flat.Y = 0f;
        return flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
    }

    /// <summary>Moves the squad's living creatures behind the link's near end and starts its fight; false when it cannot.</summary>
    public static bool StageSquad(Squad squad, NavMeshLinkData crossing)
    {
        List<NPC> members = squad.AliveMembers;
        if (members.Count == 0)
        {
            return false;
        }

        Vector3 across = Across(crossing);
        var side = new Vector3(across.Z, 0f, -across.X);
        bool isPlaced = false;
        for (int i = 0; i < members.Count; i++)
        {
            NavMeshAgent? agent = members[i].NavMeshAgent;
            Vector3 spot = crossing.Start - (across * SquadBehind) + (side * (1.2f * (i - ((members.Count - 1) * 0.5f))));
            if (agent != null && NavMeshUtils.SamplePositionIterative(spot, out NavMeshHit hit, 1f, 4f, 3, agent.AreaMask) && agent.Warp(hit.Position))
            {
                members[i].Transform.Rotation = Quaternions.LookRotation(across);
                isPlaced = true;
            }
        }

        if (!isPlaced)
        {
            return false;
        }

        squad.HearsPlayer = true;
        squad.ChangeState(SquadState.Id.Combat);
        return true;
    }

    private static void OnCreaturesPlaced()
    {
        EnemySpawner.initialSpawnEvent -= OnCreaturesPlaced;
        Player? wolf = PlayerSpawner.Player;
        if (wolf?.Movement == null || !TryFindLink(MainSceneBuilder.GetWorld(), out link))
        {
            Log.Warning("No jump link to stand by; the wolf stays in its cave.");
            Stop();
            return;
        }

        Vector3 spot = WolfSpot(link) + (Vector3.UnitY * 3f);
        Vector3 toLink = ((link.Start + link.End) * 0.5f) - spot;
        wolf.Movement.TeleportAndGround(spot, Quaternions.LookRotation(new Vector3(toLink.X, 0f, toLink.Z)));

        // Game time, so a run with a fixed frame time stages the same frames every time.
        placedSince = Time.GameTime;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Link showcase: the wolf faces the link from {0:F1} to {1:F1}.", link.Start, link.End));

        // Made in the main scene, which stays switched on while the squad comes.
        new GameObject("LinkJumpShowcase").AddComponent<Stager>();
    }

    private static int CountBlockers(WorldData world, NavMeshLinkData crossing)
    {
        Vector3 wolf = WolfSpot(crossing);
        Vector3 back = wolf - crossing.Start;
        back.Y = 0f;
        Vector3 camera = wolf + (back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) * 6f : Vector3.Zero);
        var from = new Vector2(camera.X, camera.Z);
        var to = new Vector2(crossing.Start.X, crossing.Start.Z);
        Vector2 line = to - from;
        float length = line.LengthSquared();
        int count = 0;
        foreach (PropPlacement prop in world.Props)
        {
            if (prop.Kind == PropKind.GrassTuft)
            {
                continue;
            }

            var p = new Vector2(prop.Position.X, prop.Position.Z);
            float t = length > 0f ? Math.Clamp(Vector2.Dot(p - from, line) / length, 0f, 1f) : 0f;
            if (Vector2.DistanceSquared(p, from + (line * t)) < 16f)
            {
                count++;
            }
        }

        return count;
    }

    private static void Stop()
    {
        if (isWaiting)
        {
            EnemySpawner.initialSpawnEvent -= OnCreaturesPlaced;
            isWaiting = false;
        }
    }

    /// <summary>The enemy squad whose first living creature stands nearest the link, bosses and convoys aside.</summary>
    private static Squad? NearestSquad()
    {
        if (!EnemySpawner.Exists || EnemySpawner.Instance == null)
        {
            return null;
        }

        Squad? best = null;
        float bestDistance = float.MaxValue;
        foreach (Squad squad in EnemySpawner.Instance.SpawnedSquads)
        {
            if (!squad.IsEnemy || squad.IsFriendly || squad.IsBoss || squad.IsConvoy || squad.AliveMembers.Count == 0)
            {
                continue;
            }

            float distance = Vector3.DistanceSquared(squad.AliveMembers[0].Transform.Position, link.Start);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = squad;
            }
        }

        return best;
    }

    private sealed class Stager : Behaviour
    {
        private Squad? staged;
        private bool hasLeapt;

        protected override void Update()
        {
            if (staged == null)
            {
                if (Time.GameTime - placedSince < SettleSeconds)
                {
                    return;
                }

                Squad? squad = NearestSquad();
                if (squad != null && StageSquad(squad, link))
                {
                    staged = squad;
                    Log.Info("Link showcase: a squad of " + squad.AliveMembers.Count + " gathers at the link's near end.");
                }

                return;
            }

            Vector3 across = Across(link);
            List<NPC> members = staged.AliveMembers;
            for (int i = 0; i < members.Count; i++)
            {
                if (!hasLeapt && members[i].StateController is { IsTraversingNavLink: true })
                {
                    hasLeapt = true;
                    Log.Info("Link showcase: " + members[i].Name + " leaps at frame " + Time.FrameCount + ".");
                }

                if (hasLeapt && Vector3.Dot(members[i].Transform.Position - link.End, across) > -0.5f && members[i].StateController is { IsTraversingNavLink: false })
                {
                    HasCrossed = true;
                    Log.Info("Link showcase: " + members[i].Name + " crossed the link.");
                    Stop();
                    Destroy(GameObject);
                    return;
                }
            }
        }
    }
}
