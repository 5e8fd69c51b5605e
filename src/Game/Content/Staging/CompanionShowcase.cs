using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>
/// A debug aid for looking at a companion in the real game: once the wolf has spawned and the
/// creatures are placed, an ally of the given kind joins as a companion beside the wolf, the way a
/// saved companion comes back after a load.
/// </summary>
public sealed class CompanionShowcase : Behaviour
{
    private static string kindId = string.Empty;
    private bool isDone;

    /// <summary>A kind of the game's allies, by its id or its animal's name ("fox" for "fox_ally").</summary>
    public static bool IsKnown(string kind) => Resolve(kind) != null;

    /// <summary>The game's ally kinds, by the names the flag takes.</summary>
    public static string Kinds => string.Join(", ", AllyCatalogue.CreateSchemes().Select(scheme => scheme.Id.Replace("_ally", string.Empty, StringComparison.Ordinal)));

    public static void Begin(string kind)
    {
        kindId = Resolve(kind) ?? kind;
        PlayerSpawner.PlayerSpawned += OnPlayerSpawned;
    }

    protected override void Update()
    {
        if (isDone || !EnemySpawner.Exists || !EnemySpawner.Instance!.InitialSpawnCompleted || !AllySpawner.Exists
            || AllyManager.InstanceOrNull is not { } allies)
        {
            return;
        }

        isDone = true;
        if (!allies.IdToScheme.TryGetValue(kindId, out AllyScheme? scheme))
        {
            Log.Warning("Companion showcase: no ally kind " + kindId + ".");
            return;
        }

        Squad? squad = AllySpawner.Instance!.CreateCompanion(scheme);
        Log.Info(squad != null ? $"Companion showcase: a {kindId} follows the wolf." : $"Companion showcase: the {kindId} could not join.");
    }

    private static string? Resolve(string kind)
    {
        foreach (AllyScheme scheme in AllyCatalogue.CreateSchemes())
        {
            if (scheme.Id == kind || scheme.Id == kind + "_ally")
            {
                return scheme.Id;
            }
        }

        return null;
    }

    private static void OnPlayerSpawned()
    {
        PlayerSpawner.PlayerSpawned -= OnPlayerSpawned;
        new GameObject(nameof(CompanionShowcase)).AddComponent<CompanionShowcase>();
    }
}
