using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Input;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Content;

/// <summary>The family beside the real wolf in the generated world: each member its own spot, and no member inside another body.</summary>
public sealed class FamilyInTheWorldTests : IDisposable
{
    // Two wolves side by side need about this much between their middles.
    private const float Clearance = 1f;

    // Spines closer than this: the bodies overlap.
    private const float SpineGap = 0.4f;

    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(true, 2)]
    [InlineData(true, FamilyCatalogue.MaxChildren + 1)]
    [InlineData(false, 2)]
    [InlineData(false, 3)]
    [InlineData(false, FamilyCatalogue.MaxChildren + 1)]
    public void TheWholeFamilyStandingAtTheWolfGetsPlacesApartFromEachOtherAndOffTheWolf(bool isSleeping, int members)
    {
        host.BootToMenu();
        host.PlayToMainScene();
        Player player = PlayerSpawner.Player!;
        // Sleeping and following use separate distributors with the same kind of assignment, so
        // one test body serves both.
        NearestPlaceAssignment places = isSleeping ? player.FamilySleepPositionsDistributor!.Places : player.FollowerPositionDistributor!.Places;

        // Everyone at the wolf's own spot, so every place is as near as any other and the ties decide.
        Vector3 wolf = player.Transform.Position;
        var holders = new List<Transform>();

        // The game starts with its spouse, who takes part as well.
        for (int i = places.PairCount / places.PlaceCount; i < members; i++)
        {
            // Each member is paired with every place, so pairs divided by places is the number
            // already taking part. With 8 places and 8 pairs that is 1, and a family of two needs
            // just one more holder.
            var holder = new GameObject("Member" + i);
            holder.Transform.Position = wolf;
            holders.Add(holder.Transform);
            places.Add(holder.Transform);
        }

        Quaternion rotation = player.Movement!.Rotation;
        // Distribute and the later PositionOf calls get the same origin and rotation, so the
        // measured spots are those the assignment was made for.
        places.Distribute(wolf, rotation, (index, _) => index < members);
        var spots = new List<Vector3>();
        for (int k = 0; k < places.PlaceCount; k++)
        {
            // Picks up owners that the test did not add, such as the spouse; the added holders
            // follow in the next loop, so nobody is counted twice.
            if (places.OwnerOf(k) is { } owner && !holders.Contains(owner))
            {
                spots.Add(places.PositionOf(owner, wolf, rotation));
            }
        }

        foreach (Transform holder in holders)
        {
            // A negative place means the member got none, and the message lists the places with
            // their owners to show why.
            Assert.True(places.PlaceOf(holder) >= 0, $"member {holder.GameObject.Name} got no place of {places.PlaceCount}: " + string.Join(", ", Enumerable.Range(0, places.PlaceCount).Select(k => $"{k} {places.LocalPositionOf(k)} {places.OwnerOf(k)?.GameObject.Name}")) + $" pairs {places.PairCount}");
            spots.Add(places.PositionOf(holder, wolf, rotation));
        }

        for (int i = 0; i < spots.Count; i++)
        {
            Assert.True(Vector3.Distance(spots[i], wolf) >= Clearance, $"place {spots[i] - wolf} lies in the wolf");
            // Starting at i + 1 compares each pair once and no spot with itself: three spots make
            // three comparisons.
            for (int j = i + 1; j < spots.Count; j++)
            {
                Assert.True(Vector3.Distance(spots[i], spots[j]) >= Clearance, $"two members share {spots[i] - wolf} and {spots[j] - wolf}");
            }
        }
    }

    [Fact]
    public void AsTheWolfWalksRunsAndStopsAgainAndAgainNoMemberEverStandsInsideItsBody()
    {
        // Begun before the boot, so the game starts with the skip already in force.
        IntroductionSkip.Begin();
        host.BootToMenu();
        host.PlayToMainScene();
        Player player = PlayerSpawner.Player!;
        FamilyManager family = FamilyManager.Instance!;
        Assert.True(family.MakeChild(false));
        float start = family.GetScheme(FamilyMemberScheme.Id.ChildStartStage)?.stageUpExperience ?? 0f;
        float mid = family.GetScheme(FamilyMemberScheme.Id.ChildMidStage)?.stageUpExperience ?? 0f;
        // The sum of both stage thresholds plus one carries the child past its start and middle
        // stages: 100 and 200 would give 301. A missing scheme counts as 0.
        family.AddExperience(start + mid + 1f, family.GrowingChild!);
        host.StepSeconds(3f);
        List<FamilyMember> members = FamilySpawner.Instance!.SpawnedFamily;
        // The spouse the game starts with and the new child; a missing one would leave the
        // measurement below with too little to test.
        Assert.Equal(2, members.Count);

        var inside = new List<string>();
        for (int trial = 0; trial < 8; trial++)
        {
            host.HoldKey(Key.W);
            // Odd trials run and even ones walk.
            if (trial % 2 == 1)
            {
                host.HoldKey(Key.LeftShift);
            }

            // The time grows from 2 to 4.59 seconds over the trials, so the wolf stops at a
            // different moment each time.
            host.StepSeconds(2f + (trial * 0.37f));
            host.ReleaseKey(Key.LeftShift);
            host.ReleaseKey(Key.W);

            // Stopped: the pack catches up, then roams round the standing wolf.
            for (int frame = 0; frame < HeadlessHost.FramesIn(6f); frame++)
            {
                host.Step();
                foreach (FamilyMember member in members)
                {
                    float gap = SpineDistance(player.GraphicGO!.Transform, member.GraphicGO!.Transform);
                    if (gap < SpineGap)
                    {
                        // Overlaps are collected instead of failing at once, so the final message
                        // shows up to twenty with trial, frame and state.
                        inside.Add($"trial {trial} frame {frame}: {member.StateController!.CurStateId} member {gap:0.00} from the wolf's spine");
                    }
                }
            }

            // Turns the view one way after even trials and less far back after odd ones, so the
            // next walk takes a new direction.
            Camera.Main!.GetComponent<TouchRotation>()!.Drag(new Vector2(trial % 2 == 0 ? 80f : -60f, 0f));
            host.Step(5);
        }

        Assert.True(inside.Count == 0, string.Join("\n", inside.Take(20)));
    }

    /// <summary>The least distance between two wolves' spines, from the rump to the shoulders half a metre up.</summary>
    private static float SpineDistance(Transform a, Transform b)
    {
        float best = float.MaxValue;
        for (int i = 0; i <= 6; i++)
        {
            // Seven points from -0.5 to 0.7 along each spine, in steps of 0.2, give 49 pairs to
            // compare. They are set in the wolf's local space, so the matrix also applies the
            // scale of a smaller body.
            Vector3 pa = Vector3.Transform(new Vector3(0f, 0.5f, -0.5f + (i * 0.2f)), a.LocalToWorldMatrix);
            for (int j = 0; j <= 6; j++)
            {
                Vector3 pb = Vector3.Transform(new Vector3(0f, 0.5f, -0.5f + (j * 0.2f)), b.LocalToWorldMatrix);
                best = MathF.Min(best, Vector3.Distance(pa, pb));
            }
        }

        return best;
    }
}
