/*
 * Follows a food item through its states on a headless host: lying on the ground, expiring out of
 * view, bobbing on water, carried in a mouth, flying as a gift and reserved by a holder. A test
 * makes food through FoodRig, drives it with Drop, Pick, Transfer, Hold or Unspawn, and steps the
 * host where the item's per-frame work has to run before the asserts. xUnit makes a new instance
 * for each test case and disposes it afterwards, so the rig is not shared between cases. Tests
 * that depend on visibility place the camera with LookFrom before stepping.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Items;

public class ItemTests : IDisposable
{
    private readonly FoodRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Place of the graphic relative to the item's root: zero for a dry or carried item, below zero
    /// while it swims.
    /// </summary>
    private static Vector3 Model(Item item) => item.GraphicGO!.Transform.LocalPosition;

    [Fact]
    public void ADroppedItemInViewNeverExpiresHiddenAndOldItGoes()
    {
        int unspawns = 0;
        rig.LookFrom(new Vector3(0f, 2f, -5f));
        Food food = FoodRig.MakeFood(ItemTypeId.Mushroom, Vector3.Zero, (_, _) => unspawns++);
        food.Drop(new Vector3(0f, 0f, 0f), Quaternion.Identity);

        // Twice the 60 s lifetime passes, yet the food lies in view, so age alone must not remove
        // it.
        rig.Host.StepSeconds(120f);
        Assert.Equal(Item.ItemState.Dropped, food.CurState);

        // Hidden but young it stays; hidden and past the 60 s it is gone on the next frame.
        Food young = FoodRig.MakeFood(ItemTypeId.Flower, new Vector3(10f, 0f, 0f));
        young.Drop(new Vector3(10f, 0f, 0f), Quaternion.Identity);
        // Both items leave the view together and differ only in age: about 120 s against none.
        rig.LookFrom(new Vector3(0f, 2f, -200f));
        rig.Host.Step(2);
        Assert.Equal(Item.ItemState.Unspawned, food.CurState);
        Assert.Equal(1, unspawns);
        Assert.Equal(Item.ItemState.Dropped, young.CurState);
        // The object is switched off as well as marked unspawned.
        Assert.False(food.GameObject.ActiveSelf);
    }

    [Fact]
    public void AnItemDroppedOnWaterBobsAndComesBackToItsPlaceWhenPicked()
    {
        rig.LookFrom(FoodRig.PondCenter + new Vector3(0f, 3f, -6f));
        Food food = FoodRig.MakeFood(ItemTypeId.Mushroom, FoodRig.PondCenter);
        food.Drop(FoodRig.PondCenter, Quaternion.Identity);
        Assert.True(food.IsSwimming);

        // Depths are rounded to four decimals so that float noise does not count as movement. The
        // loop takes 50 samples, 5 frames apart.
        var depths = new HashSet<float>();
        for (int i = 0; i < 50; i++)
        {
            rig.Host.Step(5);
            depths.Add(MathF.Round(food.SwimYOffset, 4));
            Assert.True(Model(food).Y < 0f);
        }

        Assert.True(depths.Count > 5, "the model bobs");
        var mouth = new GameObject("Mouth");
        food.Pick(mouth.Transform);
        Assert.False(food.IsSwimming);
        Assert.Equal(Vector3.Zero, Model(food));

        Food onLand = FoodRig.MakeFood(ItemTypeId.Flower, new Vector3(5f, 0f, 5f));
        onLand.Drop(new Vector3(5f, 0f, 5f), Quaternion.Identity);
        Assert.False(onLand.IsSwimming);
    }

    [Fact]
    public void AGiftFromTheWaterLeavesItAndAReusedObjectStandsDry()
    {
        rig.LookFrom(FoodRig.PondCenter + new Vector3(0f, 3f, -6f));
        Food food = FoodRig.MakeFood(ItemTypeId.Mushroom, FoodRig.PondCenter);
        food.Drop(FoodRig.PondCenter, Quaternion.Identity);
        rig.Host.Step(20);
        Assert.True(food.IsSwimming);

        // No frame is stepped before the asserts: the swim must end, and the model return to zero,
        // within the Transfer call itself.
        food.Transfer(() => FoodRig.PondCenter + new Vector3(0f, 0f, 15f), null);
        Assert.False(food.IsSwimming);
        Assert.Equal(Vector3.Zero, Model(food));

        // Unspawned in mid-flight and moved onto land, the same object is spawned again. Ten
        // frames give any swim state left from its first life the chance to show.
        food.Unspawn();
        food.Transform.Position = new Vector3(2f, 0f, 2f);
        food.Spawn(null, null);
        rig.Host.Step(10);
        Assert.False(food.IsSwimming);
        Assert.Equal(Vector3.Zero, Model(food));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(20f)]
    public void AGiftCurvesTowardAMovingReceiverAndEndsAtItOnce(float timeScale)
    {
        rig.LookFrom(new Vector3(0f, 3f, -6f));
        Food food = FoodRig.MakeFood(ItemTypeId.Berries, Vector3.Zero);
        food.Drop(Vector3.Zero, Quaternion.Identity);
        var receiver = new Vector3(12f, 0f, 0f);
        int ends = 0;
        // The lambda reads the local variable at each call, so moving `receiver` in the loop moves
        // the target during the flight.
        food.Transfer(() => receiver, () => ends++);

        // 20 × one frame of 0.02 s is 0.4 s: a single frame carries the flight past its end.
        Time.TimeScale = timeScale;
        float highest = 0f;
        // The frame limit turns a flight that never ends into a failed assert on `ends` instead of
        // a hang.
        for (int i = 0; i < 200 && ends == 0; i++)
        {
            receiver += new Vector3(0f, 0f, 0.1f);
            rig.Host.Step();
            highest = MathF.Max(highest, food.Transform.Position.Y);
            // Checked only at normal speed and in the middle of the flight. With the receiver at Z
            // = 2 the item must be between 0.5 and 2; one still aimed at the first place would
            // stay at Z = 0 and fail.
            if (timeScale == 1f && food.TransferNormalizedTime is > 0.3f and < 0.9f)
            {
                // The flight aims at where the receiver is now, not where it was.
                Assert.InRange(food.Transform.Position.Z, receiver.Z * 0.25f, receiver.Z);
            }
        }

        // The scale is static and would leak into other tests, so it is put back before the
        // asserts that follow. The assert inside the loop runs only at scale 1.
        Time.TimeScale = 1f;
        Assert.Equal(1, ends);
        Assert.True(Vector3.Distance(food.Transform.Position, receiver) < 1.1f, $"ended at {food.Transform.Position}, receiver at {receiver}");
        if (timeScale == 1f)
        {
            Assert.True(highest > 1.5f, "the flight arcs");
        }

        // Further frames would expose a second call of the end callback.
        rig.Host.Step(10);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void AnUnspawnMidFlightEndsTheFlightExactlyOnce()
    {
        // Both callbacks write to one list, so the final assert checks their order as well as
        // their number: the flight ends before the unspawn is told.
        var calls = new List<string>();
        Food food = FoodRig.MakeFood(ItemTypeId.Berries, Vector3.Zero, (_, _) => calls.Add("unspawn"));
        food.Drop(Vector3.Zero, Quaternion.Identity);
        food.Transfer(() => new Vector3(30f, 0f, 0f), () => calls.Add("end"));
        rig.Host.Step(3);

        food.Unspawn();
        // The second call must do nothing, and the 50 frames after it would let a flight still
        // running reach its end.
        food.Unspawn();
        rig.Host.Step(50);

        Assert.Equal(new[] { "end", "unspawn" }, calls);
    }

    [Fact]
    public void OnlyALyingItemThatNobodyElseReservedCanBePicked()
    {
        var wolf = new GameObject("Wolf").AddComponent<Holder>();
        var spouse = new GameObject("Spouse").AddComponent<Holder>();
        Food food = FoodRig.MakeFood(ItemTypeId.Flower, Vector3.Zero);
        Assert.True(food.CanBePicked(wolf));

        wolf.Hold(food);
        // A reservation shuts out others but not the holder itself.
        Assert.True(food.CanBePicked(wolf));
        Assert.False(food.CanBePicked(spouse));
        food.Pick(new GameObject("Mouth").Transform);
        // Once carried, the food is refused even to its own holder; state counts as well as
        // reservation.
        Assert.False(food.CanBePicked(wolf));
        food.Drop(Vector3.Zero, Quaternion.Identity);
        Assert.True(food.CanBePicked(wolf));
        food.Transfer(() => Vector3.UnitX * 20f, null);
        Assert.False(food.CanBePicked(wolf));
        food.Unspawn();
        Assert.False(food.CanBePicked(wolf));
    }

    [Fact]
    public void APieceIsPosedByItsJointsAndEachStandingPoseDiffers()
    {
        Food food = FoodRig.MakeFood(ItemTypeId.Mushroom, Vector3.Zero);
        var mouth = new GameObject("Mouth");
        // The quarter turn makes the check cover rotation too: a joint lying off the root would
        // miss the mouth if its offset were not turned.
        mouth.Transform.SetPositionAndRotation(new Vector3(1f, 2f, 3f), Quaternions.Euler(0f, 90f, 0f));
        food.Pick(mouth.Transform);
        Transform pickJoint = food.Transform.Find(ItemJoints.pickJointName)!;
        Assert.True(Vector3.Distance(pickJoint.Position, mouth.Transform.Position) < 1e-4f);

        // The mouth moves; after the frame the piece is still in it.
        mouth.Transform.Position = new Vector3(4f, 2f, 3f);
        rig.Host.Step();
        Assert.True(Vector3.Distance(pickJoint.Position, mouth.Transform.Position) < 1e-4f);

        // Use gets the same input five times, so a difference in rotation or scale can come only
        // from the joint itself.
        ItemJoint stand = food.Joints.Spawn;
        var poses = new HashSet<(float, float)>();
        for (int i = 0; i < 5; i++)
        {
            (_, Quaternion rotation, Vector3 scale) = stand.Use(Vector3.Zero, Quaternion.Identity, Vector3.One);
            poses.Add((MathF.Round(rotation.Y, 4), MathF.Round(scale.X, 4)));
        }

        Assert.Equal(5, poses.Count);
    }

    [Fact]
    public void HoldAndReleaseTellTheListenersAndAWrongReleaseIsReported()
    {
        var wolf = new GameObject("Wolf").AddComponent<Holder>();
        var spouse = new GameObject("Spouse").AddComponent<Holder>();
        Food food = FoodRig.MakeFood(ItemTypeId.Flower, Vector3.Zero);
        var seen = new List<string>();
        Item.changeHolderEvent += item => seen.Add("holder " + (item.Holder?.Name ?? "none"));

        food.Hold(wolf);
        // A release by the wrong holder still clears the hold, as "holder none" shows, but it also
        // logs an error.
        food.Unhold(spouse);

        Assert.Equal(new[] { "holder Wolf", "holder none" }, seen);
        Assert.Contains(rig.Host.Errors, e => e.StartsWith("Освобождение пищи не тем, кто её занимал", StringComparison.Ordinal));
        Assert.Equal(1, food.HoldSlotsAvailable);
    }
}
