using System.Globalization;
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>
/// Stages a hungry ally for a look by hand or a screenshot: the wolf stands a few steps before the
/// hungry ally nearest the map's middle, facing it, with the food it asks for in its mouth; on
/// request it gives the gift a moment later, the ally joining the pack, or (with joining switched
/// off for the run) sending its gratitude bag; for a screenshot, time then stops with the gift
/// halfway through the air, or with the bag hovering over the ally.
/// </summary>
public sealed class HungryAllyShowcase : Behaviour
{
    /// <summary>The wolf holds the ally's food before it.</summary>
    public const string Ask = "ally";

    /// <summary>Then gives it; the ally joins the pack.</summary>
    public const string Give = "ally-gift";

    /// <summary>Then gives it; the ally may not join and sends its bag.</summary>
    public const string Bag = "ally-bag";

    private const float Before = 4.5f;
    private const float GiveAfter = 0.6f;

    private SquadSpawnData? record;
    private Item? gift;
    private string mode = Ask;
    private float elapsed;
    private bool isGiving;
    private bool isCloseUp;

    public static bool IsKnown(string where) => where is Ask or Give or Bag;

    /// <summary>Puts the wolf before a hungry ally with its food; false when the world has none to stand by.</summary>
    public static bool Stage(string mode)
    {
        Player? player = PlayerSpawner.Player;
        AllySpawner? allies = AllySpawner.Exists ? AllySpawner.Instance : null;
        AllyDemandGenerator? demands = AllyDemandGenerator.Exists ? AllyDemandGenerator.Instance : null;
        if (player?.Movement == null || allies == null || demands == null || !FoodSpawner.Exists)
        {
            return false;
        }

        WorldData world = MainSceneBuilder.GetWorld();
        var middle = new Vector3(world.Origin.X + (world.Size * 0.5f), 0f, world.Origin.Z + (world.Size * 0.5f));
        SquadSpawnData? nearest = null;
        Vector3 spot = Vector3.Zero;
        foreach (SquadSpawnData record in allies.HungryAllySpawnDatas)
        {
            Vector3 ally = AllyDemandGenerator.AllyPosition(record);
            Vector3 toMiddle = middle - ally;
            toMiddle.Y = 0f;
            Vector3 away = toMiddle.LengthSquared() > 1e-6f ? Vector3.Normalize(toMiddle) : Vector3.UnitZ;
            Vector3 candidate = ally + (away * Before);
            bool isDry = world.WaterDepthAt(candidate.X, candidate.Z) <= 0f && world.WaterDepthAt(ally.X, ally.Z) <= 0f;
            if (isDry && (nearest == null || Vector3.DistanceSquared(ally, middle) < Vector3.DistanceSquared(AllyDemandGenerator.AllyPosition(nearest), middle)))
            {
                nearest = record;
                spot = candidate;
            }
        }

        if (nearest == null)
        {
            return false;
        }

        Vector3 target = AllyDemandGenerator.AllyPosition(nearest);
        float yaw = MathF.Atan2(target.X - spot.X, target.Z - spot.Z) * Mathf.Rad2Deg;
        player.Movement.TeleportAndGround(new Vector3(spot.X, world.SampleHeight(spot.X, spot.Z) + 30f, spot.Z), Quaternions.Euler(0f, yaw, 0f));
        ItemTypeId demand = demands.GetDemand(nearest);
        Item? food = FoodSpawner.Instance!.SpawnAtPosition(demand, player.Transform.Position, Quaternion.Identity);
        if (food != null && player.Holder != null && player.Picker != null && player.Holder.Hold(food))
        {
            player.Picker.Pick(food);
        }

        // The guide's hints about allies would cover the view.
        if (GuideManager.InstanceOrNull is { } guide)
        {
            guide.shownHints.UnionWith(guide.NameToHint.Keys);
        }

        if (mode == Bag && AllyManager.InstanceOrNull is { } tuning)
        {
            tuning.companionsMaximum.StartValue = 0f;
        }

        HungryAllyShowcase showcase = new GameObject("HungryAllyShowcase").AddComponent<HungryAllyShowcase>();
        showcase.isGiving = mode != Ask;
        showcase.record = nearest;
        showcase.gift = food;
        showcase.mode = mode;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "The wolf stands before the hungry {0} with {1} ({2}, frame {3}).", nearest.allyScheme?.Id, demand, mode, Time.FrameCount));
        return true;
    }

    protected override void Update()
    {
        elapsed += Time.DeltaTime;
        if (!isCloseUp)
        {
            CloseUp();
        }

        FreezeAtTheMoment();
        if (!isGiving || elapsed < GiveAfter)
        {
            return;
        }

        PlayerGiftGiver? giver = PlayerSpawner.Player?.GiftGiver;
        if (giver != null && giver.CanGiveGift)
        {
            giver.GiveGift();
            isGiving = false;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "The wolf gives its gift (frame {0}).", Time.FrameCount));
        }
    }

    private void FreezeAtTheMoment()
    {
        if (isGiving || Time.TimeScale == 0f)
        {
            return;
        }

        bool isMoment = mode switch
        {
            Give => gift != null && gift.CurState == Item.ItemState.Transfering && gift.TransferNormalizedTime >= 0.45f,
            Bag => GratitudeSpawner.Exists && IsBagHovering(GratitudeSpawner.Instance!),
            _ => false,
        };
        if (isMoment)
        {
            Time.TimeScale = 0f;
            Log.Info("Time stands still for the view.");
        }
    }

    private static bool IsBagHovering(GratitudeSpawner bags)
    {
        foreach (GameObject bag in bags.Spawned)
        {
            if (bag.GetComponent<GratitudeBagFlight>() is { CurPhase: GratitudeBagFlight.Phase.Hover, PhaseProgress: >= 0.6f })
            {
                return true;
            }
        }

        return false;
    }

    // Once the ally's squad is out, the wolf steps up to where the ally really stands, facing it.
    private void CloseUp()
    {
        Squad? squad = record?.SpawnedObject;
        Player? player = PlayerSpawner.Player;
        if (squad == null || squad.AliveMembers.Count == 0 || player?.Movement == null)
        {
            return;
        }

        isCloseUp = true;
        elapsed = 0f;
        Vector3 ally = squad.AliveMembers[0].Transform.Position;
        Vector3 fromAlly = player.Transform.Position - ally;
        fromAlly.Y = 0f;
        Vector3 away = fromAlly.LengthSquared() > 1e-6f ? Vector3.Normalize(fromAlly) : Vector3.UnitZ;
        Vector3 spot = ally + (away * (Before - 1f));
        float yaw = MathF.Atan2(-away.X, -away.Z) * Mathf.Rad2Deg;
        player.Movement.TeleportAndGround(spot + new Vector3(0f, 3f, 0f), Quaternions.Euler(0f, yaw, 0f));
    }
}
