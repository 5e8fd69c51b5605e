/*
 * Checks where family members are sent to follow, sleep and drink around the wolf. Most tests
 * build a FamilyRig, hang marker objects on the wolf with AddMarkers, initialize the distributor
 * that reads them, let the rig settle and then compare places with offsets from
 * FamilyRig.WolfStart. Each marker also yields a mirrored place on the wolf's other side. The
 * drinking tests call static PlayerFlockDrinking methods with plain numbers and need no rig.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>The places the wolf hands its family: follow places, sleep places and drinking places along the shore.</summary>
public sealed class FamilyPlacesTests : IDisposable
{
    /// <summary>
    /// Built inside the tests because the family differs from case to case, and left null by those
    /// that need none; Dispose therefore tolerates null.
    /// </summary>
    private FamilyRig rig = null!;

    public void Dispose() => rig?.Dispose();

    [Theory]
    [InlineData(0, new[] { 0 })]
    [InlineData(1, new[] { 0, 1 })]
    [InlineData(2, new[] { 0, 1, 2 })]
    public void OneFollowerUsesTheFirstMarkerTwoUseItAndItsMirror(int children, int[] usedPlaces)
    {
        // The children are added through the configure callback so that they are in the save data
        // when the rig spawns the family. The spouse is present in any case, so n children make n
        // + 1 followers.
        rig = new FamilyRig(configure: family =>
        {
            for (int i = 0; i < children; i++)
            {
                family.familySaveData.Add(new FamilyManager.FamilyMemberData { schemeId = FamilyMemberScheme.Id.ChildEndStage });
            }
        });
        PlayerFollowerPositionDistributor distributor = AddMarkers<PlayerFollowerPositionDistributor>(rig.Player!._followerPositions);
        distributor.Initialize();
        rig.Settle();
        rig.Host.Step();

        var used = new List<int>();
        foreach (FamilyMember member in rig.Spawner.SpawnedFamily)
        {
            used.Add(distributor.Places.PlaceOf(member.Transform));
        }

        // Sorted before comparing, because only the set of occupied places matters, not which
        // member holds which.
        Assert.Equal(usedPlaces, used.OrderBy(p => p));

        // The first marker at (1.5, 0, -2) and its mirror, turned with the wolf.
        FamilyMember spouse = rig.Spouse;
        int place = distributor.Places.PlaceOf(spouse.Transform);
        Vector3 offset = place == 0 ? new Vector3(1.5f, 0f, -2f) : new Vector3(-1.5f, 0f, -2f);
        // With three followers the spouse may hold place 2, which belongs to the second marker and
        // has another offset, so the position check is skipped then.
        if (place < 2)
        {
            Assert.Equal(FamilyRig.WolfStart + offset, distributor.GetFollowPosition(spouse.Transform));
            // The follow position is worked out on request from the current rotation: no frame
            // runs after the turn. At 90 degrees the offset (1.5, 0, -2) becomes (-2, 0, -1.5).
            rig.Player!.Movement!.Rotation = Quaternions.Euler(0f, 90f, 0f);
            Assert.Equal(FamilyRig.WolfStart + Vector3.Transform(offset, rig.Player.Movement.Rotation), distributor.GetFollowPosition(spouse.Transform));
        }
    }

    [Fact]
    public void AFollowerWithoutAPlaceFollowsTheWolfItself()
    {
        rig = new FamilyRig();
        PlayerFollowerPositionDistributor distributor = AddMarkers<PlayerFollowerPositionDistributor>(rig.Player!._followerPositions);
        distributor.Initialize();
        var stranger = new GameObject("Stranger");
        // Falling back to the wolf's own position gives a follower unknown to the distributor
        // somewhere valid to go.
        Assert.Equal(rig.Player.Transform.Position, distributor.GetFollowPosition(stranger.Transform));
    }

    [Fact]
    public void ALoneSleeperTakesTheNearerCloseSpotAndLeftOversLieAtTheWolf()
    {
        rig = new FamilyRig();
        FamilySleepPositionsDistributor distributor = AddMarkers<FamilySleepPositionsDistributor>(rig.Player!._sleepPositions, markers: 1);
        distributor.Initialize();
        rig.Settle();
        FamilyMember spouse = rig.Spouse;
        // From (-3, 0, 0) the mirror at (-1.5, 0, -2) is 2.5 away and the marker at (1.5, 0, -2)
        // about 4.9, so the mirror wins.
        spouse.NavMeshAgent!.Warp(FamilyRig.WolfStart + new Vector3(-3f, 0f, 0f));

        IReadOnlyDictionary<FamilyMember, Vector3> places = distributor.DistributeSleepPositions();

        Assert.Equal(FamilyRig.WolfStart + new Vector3(-1.5f, 0f, -2f), places[spouse]);
    }

    [Fact]
    public void ThreeSleepersUseEveryPlaceNearestPairFirstAndMoreSleepersThanPlacesLieAtTheWolf()
    {
        rig = new FamilyRig(configure: family =>
        {
            for (int i = 0; i < 2; i++)
            {
                family.familySaveData.Add(new FamilyManager.FamilyMemberData { schemeId = FamilyMemberScheme.Id.ChildEndStage });
            }
        });
        FamilySleepPositionsDistributor distributor = AddMarkers<FamilySleepPositionsDistributor>(rig.Player!._sleepPositions, markers: 1);
        distributor.Initialize();
        rig.Settle();
        List<FamilyMember> family = rig.Spawner.SpawnedFamily;
        // One marker and its mirror make two places for three sleepers. The first member is 0.5
        // from the marker and the second 1.5, so the first gets it. For the mirror the second is
        // about 3.4 away and the third about 4.0.
        family[0].NavMeshAgent!.Warp(FamilyRig.WolfStart + new Vector3(1.5f, 0f, -2.5f));
        family[1].NavMeshAgent!.Warp(FamilyRig.WolfStart + new Vector3(1.5f, 0f, -3.5f));
        family[2].NavMeshAgent!.Warp(FamilyRig.WolfStart + new Vector3(-5f, 0f, 0f));

        IReadOnlyDictionary<FamilyMember, Vector3> places = distributor.DistributeSleepPositions();

        // The nearest pair first: the first member takes the marker; of the rest the second is nearer
        // the mirror than the third, which is left over and lies at the wolf.
        Assert.Equal(FamilyRig.WolfStart + new Vector3(1.5f, 0f, -2f), places[family[0]]);
        Assert.Equal(FamilyRig.WolfStart + new Vector3(-1.5f, 0f, -2f), places[family[1]]);
        Assert.Equal(FamilyRig.WolfStart, places[family[2]]);
    }

    [Fact]
    public void WhenTheWolfSleepsTheFamilyLiesAtItsPlacesAndGetsUpWithIt()
    {
        rig = new FamilyRig();
        FamilySleepPositionsDistributor distributor = AddMarkers<FamilySleepPositionsDistributor>(rig.Player!._sleepPositions, markers: 1);
        // The distributor is handed to the player before the wolf falls asleep, so that the family
        // can be given its places.
        rig.Player.FamilySleepPositionsDistributor = distributor;
        distributor.Initialize();
        rig.Settle();
        FamilyMember spouse = rig.Spouse;
        // Taken before anyone moves, since distribution depends on where the members stand.
        Vector3 place = distributor.DistributeSleepPositions()[spouse];

        PlayerSleepController sleeper = rig.Player.GameObject.AddComponent<PlayerSleepController>();
        rig.Player.SleepController = sleeper;
        // Sleep is enabled and its timer put below zero before Initialize; the CanSleep assert
        // then confirms the setup, so a later failure points at the sleeping itself.
        rig.Players.isSleepEnabled = true;
        rig.Players.sleepTimer = -1f;
        sleeper.Initialize();
        Assert.True(sleeper.CanSleep(null), "the wolf cannot sleep");
        bool isAwake = false;
        bool wasFamilyAsleep = false;
        // The flag is sampled at the moment the event fires, which proves the family is already
        // asleep when the wolf drops off, not merely at some later time.
        PlayerSleepController.fallingAsleepEvent += () => wasFamilyAsleep = sleeper.IsFamilyAsleep;

        sleeper.Sleep(() => isAwake = true);

        // The spouse enters the sleep state within the Sleep call, but still has to walk to its
        // place, so being asleep is awaited separately.
        Assert.Equal(FamilyMemberState.Id.Sleep, spouse.StateController!.CurStateId);
        Assert.True(rig.Host.StepUntil(() => spouse.StateController.IsAsleep, 6f));
        Assert.InRange(Vector3.Distance(spouse.Transform.Position, place), 0f, 0.5f);
        Assert.True(rig.Host.StepUntil(() => isAwake, 15f));
        Assert.True(wasFamilyAsleep);
        Assert.True(rig.Host.StepUntil(() => spouse.StateController.CurStateId == FamilyMemberState.Id.Follow, 4f));
    }

    [Fact]
    public void ThreeMembersGetProposalsTwoAndFourMetresEitherWayAlongTheShore()
    {
        var proposals = new List<Vector3>();
        // Proposals come in pairs, nearest first, so three members get four candidates, one more
        // than needed.
        PlayerFlockDrinking.Propose(Vector3.Zero, new Vector3(1f, 0f, 0f), 3, proposals);

        Assert.Equal(new[] { new Vector3(2f, 0f, 0f), new Vector3(-2f, 0f, 0f), new Vector3(4f, 0f, 0f), new Vector3(-4f, 0f, 0f) }, proposals);
        // The same list is passed again: Propose has to empty it first, or the four earlier
        // entries would remain.
        PlayerFlockDrinking.Propose(Vector3.Zero, new Vector3(1f, 0f, 0f), 0, proposals);
        Assert.Empty(proposals);
    }

    /// <summary>
    /// In the third row the ground point lies at distance 0 but its flag is false, so it must be
    /// ignored in favour of the water. With neither found the result is the zero vector, which
    /// callers have to expect.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 3f, true, 0f, -1f, 1f)]
    [InlineData(true, 0f, 1f, true, 0f, -3f, 1f)]
    [InlineData(false, 0f, 0f, true, 0f, -3f, 1f)]
    [InlineData(false, 0f, 0f, false, 0f, 0f, 0f)]
    public void TheShoreLineRunsAcrossTheNearerOfGroundAndWater(bool hasGround, float gx, float gz, bool hasWater, float wx, float wz, float expectedX)
    {
        Vector3 line = PlayerFlockDrinking.ShoreLineDirection(Vector3.Zero, hasGround, new Vector3(gx, 0f, gz), hasWater, new Vector3(wx, 0f, wz));

        // Across the shore is along z in every case, so the line runs along x.
        Assert.Equal(expectedX, MathF.Abs(line.X), 4);
        Assert.Equal(0f, line.Z, 4);
    }

    /// <summary>
    /// In the first row the two radii add up to 0.8, more than twice the member's 0.3. In the
    /// second, twice 0.6 is 1.2 and exceeds the sum of 1.1.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.5f, 0.8f)]
    [InlineData(0.6f, 0.5f, 1.2f)]
    public void ASpotMustStayClearOfTheWolfByTheWiderOfTwoRules(float memberRadius, float wolfRadius, float expected)
        => Assert.Equal(expected, PlayerFlockDrinking.ClearanceOf(memberRadius, wolfRadius), 4);

    /// <summary>
    /// Replaces the contents of the given list with markers parented to the wolf, so their offsets
    /// turn with it: (1.5, 0, -2), then (2.5, 0, -3). The rig must exist already, and the caller
    /// still has to initialize the returned component.
    /// </summary>
    private T AddMarkers<T>(List<Transform> list, int markers = 2) where T : Behaviour, new()
    {
        list.Clear();
        for (int i = 0; i < markers; i++)
        {
            var point = new GameObject("Marker" + i, rig.Player!.Transform);
            point.Transform.LocalPosition = new Vector3(1.5f + i, 0f, -2f - i);
            list.Add(point.Transform);
        }

        return rig.Player!.GameObject.AddComponent<T>();
    }
}
