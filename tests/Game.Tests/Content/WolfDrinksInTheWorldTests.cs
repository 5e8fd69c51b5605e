/*
 * Puts the wolf beside water in the generated world and checks where PlayerDrinker lets it drink.
 * The first test walks it from the shore into reach of the lake, presses drink, and waits until it
 * is saturated and the quest completes. The second scans a grid over the boxes of lakes and swamps
 * and expects no drinking on low ground away from water, with IsNearWater choosing the spots.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Input;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Content;

/// <summary>The wolf drinking at the generated world's lake, on the real start-up, with the first-drink quest running.</summary>
public sealed class WolfDrinksInTheWorldTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheWolfWalksToTheLakeDrinksThereAndTheFirstDrinkQuestIsDone()
    {
        var completed = new List<string>();
        // Names are gathered from before the boot on, so the quest's completion is caught
        // whichever frame it falls in.
        Quest.Completed += quest => completed.Add(quest.Name);
        host.BootToMenu();
        host.PlayToMainScene();
        Player player = HeadlessHost.FindPlayer()!.GetComponent<Player>()!;
        PlayerDrinker drinker = player.Drinker!;

        // The guide holds the first quest back until its own steps are done; start it as they would.
        Quest firstDrink = QuestManager.Instance!.StartQuests.Single(q => q.Name == "FirstDrink");
        QuestSpawner.Instance!.StartNewQuest(firstDrink);
        Assert.True(firstDrink.IsInProgress);

        // The search also gives the yaw to stand at, and with it holding W alone brings the wolf
        // to the water.
        Assert.True(PlayerPlacement.TryFind(MainSceneBuilder.GetWorld(), PlayerPlacement.Shore, out Vector3 shore, out float yaw));
        player.Movement!.TeleportAndGround(shore, Quaternions.Euler(0f, yaw, 0f));
        host.Step(5);
        host.HoldKey(Key.W);
        Assert.True(host.StepUntil(() => drinker.CanDrink, 20f), $"no water to drink at {player.Transform.Position}");
        host.ReleaseKey(Key.W);
        // The wolf may still move a little after the key is let go. Drinking must still be
        // possible once it has had time to settle, so CanDrink is asserted again.
        host.Step(25);
        Assert.True(drinker.CanDrink);

        Game.Quorvin.Input.OnDrink();
        host.Step();
        Assert.True(drinker.IsDrinking);
        Assert.True(host.StepUntil(() => drinker.IsSaturated, 10f), $"still drinking at {drinker.NormalizedDrinkTime}");
        // A few more frames let the drinking command finish and the quest take note before both
        // are checked.
        host.Step(5);

        Assert.False(drinker.IsDrinking);
        Assert.False(player.InputHandler!.IsCommandExecuting);
        Assert.Contains("FirstDrink", completed);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void OnLowDryGroundWithinALakesBoxButMetresFromItsShoreTheWolfFindsNoWaterToDrink()
    {
        IntroductionSkip.Begin();
        host.BootToMenu();
        host.PlayToMainScene();
        Player player = PlayerSpawner.Player!;
        WorldData world = MainSceneBuilder.GetWorld();
        var drinkable = new List<string>();
        int tried = 0;
        foreach (WaterBodyData water in world.WaterBodies)
        {
            if (water.Kind is not (WaterBodyKind.Lake or WaterBodyKind.Swamp))
            {
                continue;
            }

            Quaternion yaw = Quaternions.Euler(0f, water.BoxYawDegrees, 0f);
            for (int i = 0; i < 16; i++)
            {
                for (int j = 0; j < 16; j++)
                {
                    // Takes the middle of each of 16 by 16 cells, so no spot lies on the box's
                    // edge: i = 0 gives -0.469 of the width and i = 15 gives +0.469. BoxSize.Y is
                    // the extent along Z.
                    Vector3 local = new((((i + 0.5f) / 16f) - 0.5f) * water.BoxSize.X, 0f, (((j + 0.5f) / 16f) - 0.5f) * water.BoxSize.Y);
                    // The offset is turned by the box's yaw before the centre is added, as the box
                    // need not lie along the world's axes.
                    Vector3 spot = new Vector3(water.BoxCenter.X, 0f, water.BoxCenter.Y) + Vector3.Transform(local, yaw);
                    float ground = world.SampleHeight(spot.X, spot.Z);

                    // Dry ground (some of it lower than the surface) no higher than the wolf above it, at least 4 m from any water.
                    if (ground > water.SurfaceHeight + 1.5f || IsNearWater(world, spot, 4f))
                    {
                        continue;
                    }

                    tried++;
                    // Starting half a metre above the sampled height keeps the wolf from being set
                    // into the terrain.
                    player.Movement!.TeleportAndGround(new Vector3(spot.X, ground + 0.5f, spot.Z), Quaternion.Identity);
                    // CanDrink is read only after a few frames, so that it speaks of this spot and
                    // not of the one before.
                    host.Step(3);
                    if (player.Drinker!.CanDrink)
                    {
                        // Spots are collected rather than asserted at once, so a failure can show
                        // the total and the first ten places.
                        drinkable.Add($"{water.Name} at {player.Transform.Position}");
                    }
                }
            }
        }

        // Without enough spots the next assertion would pass with hardly anything tested.
        Assert.True(tried > 10, $"only {tried} low dry spots by the lakes to try");
        Assert.True(drinkable.Count == 0, $"{drinkable.Count} of {tried} dry spots let the wolf drink:\n" + string.Join("\n", drinkable.Take(10)));
    }

    /// <summary>
    /// Looks at seventeen points, sixteen on a circle of radius reach and the spot itself, and
    /// returns true at the first one with water.
    /// </summary>
    private static bool IsNearWater(WorldData world, Vector3 spot, float reach)
    {
        for (int a = 0; a <= 16; a++)
        {
            float angle = a * MathF.Tau / 16f;
            // The last round, a = 16, has radius 0 and so tests the spot itself. With reach 4, a =
            // 4 is a quarter turn and lands 4 m along Z.
            float r = a == 16 ? 0f : reach;
            float x = spot.X + (MathF.Cos(angle) * r);
            float z = spot.Z + (MathF.Sin(angle) * r);
            // Either sign of water is enough: a depth above zero here, or a water body that
            // contains the point.
            if (world.WaterDepthAt(x, z) > 0f)
            {
                return true;
            }

            foreach (WaterBodyData water in world.WaterBodies)
            {
                if (water.Contains(x, z))
                {
                    return true;
                }
            }
        }

        return false;
    }
}
