using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Content;

/// <summary>
/// A debug aid for looking at a cub's demand in the real game: once the wolf has spawned it founds a
/// family of the spouse and a newborn cub just short of its next stage, puts the wolf by the nearest
/// mushroom, and after a while presses the feed button, so the cub gets the mushroom it asks for and grows.
/// </summary>
public sealed class CubDemandShowcase : Behaviour
{
    /// <summary>Seconds after the wolf's spawn.</summary>
    public const float FoundAt = 1f;
    public const float LayAt = 2f;
    public const float FeedAt = 12f;

    // Experience short of the stage-up: less than one met demand gives.
    private const float ShortOfStageUp = 40f;

    private float time;
    private bool isFounded;
    private bool isLaid;
    private bool isFed;

    public static void Begin() => PlayerSpawner.PlayerSpawned += OnPlayerSpawned;

    protected override void Update()
    {
        time += Time.DeltaTime;
        if (Manager<FamilyManager>.InstanceOrNull is not { } family || PlayerSpawner.Player is not { } wolf)
        {
            return;
        }

        if (!isFounded && time >= FoundAt)
        {
            isFounded = true;
            Found(family);
        }
        else if (isFounded && !isLaid && time >= LayAt)
        {
            isLaid = true;
            Lay(wolf);
        }
        else if (isLaid && !isFed && time >= FeedAt)
        {
            isFed = true;
            bool isWanted = wolf.FlockFeeder is { NeedToFeedChild: true };
            Quorvin.Input.OnFeedFlock();
            Log.Info($"Cub demand showcase: feed pressed at frame {Time.FrameCount}, the cub waited for it {isWanted}, its demand now '{family.GrowingChild?.CurDemand}', stage {family.FamilyData[^1].schemeId}.");
            Enabled = false;
        }
    }

    private static void Found(FamilyManager family)
    {
        if (family.GrowingChild == null && !family.MakeChild(false))
        {
            Log.Warning("Cub demand showcase: no child could be made.");
            return;
        }

        FamilyManager.FamilyMemberData cub = family.GrowingChild!;
        float stageUp = family.GetScheme(cub.schemeId)?.stageUpExperience ?? 0f;
        cub.experience = MathF.Max(0f, stageUp - ShortOfStageUp);
        Log.Info($"Cub demand showcase: a cub at {cub.schemeId} with {cub.experience} of {stageUp}, asking for '{cub.CurDemand}', at frame {Time.FrameCount}.");
    }

    // Beside the mushroom of the map nearest the wolf, facing it; the piece shows as the camera comes near.
    private static void Lay(Player wolf)
    {
        if (FoodSpawner.Instance is not { } spawner || wolf.Movement is not { } movement)
        {
            Log.Warning("Cub demand showcase: no food spawner.");
            return;
        }

        Vector3 wolfAt = wolf.Transform.Position;
        Vector3? nearest = null;
        float best = float.MaxValue;
        foreach (FoodSpawner.ItemSpawnData record in spawner.SpawnDatas)
        {
            float distance = Vector3.DistanceSquared(record.spawnPosition, wolfAt);
            if (record.id == ItemTypeId.Mushroom && distance < best)
            {
                best = distance;
                nearest = record.spawnPosition;
            }
        }

        if (nearest is not { } mushroom)
        {
            Log.Warning("Cub demand showcase: no mushroom on the map.");
            return;
        }

        Vector3 stand = mushroom + new Vector3(-0.4f, 2f, -1.1f);
        Vector3 look = mushroom - stand;
        look.Y = 0f;
        movement.TeleportAndGround(stand, Quaternions.LookRotation(look));
        Log.Info($"Cub demand showcase: the wolf by the mushroom at {mushroom} at frame {Time.FrameCount}.");
    }

    private static void OnPlayerSpawned()
    {
        PlayerSpawner.PlayerSpawned -= OnPlayerSpawned;
        new GameObject(nameof(CubDemandShowcase)).AddComponent<CubDemandShowcase>();
    }
}
