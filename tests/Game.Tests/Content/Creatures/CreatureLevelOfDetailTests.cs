/*
 * Checks how CreatureLevelOfDetail picks a level from the distance to the main camera and how that
 * level thins out posing. Each test places a boar with Model, usually adds a tagged camera at the
 * origin, and steps the HeadlessHost, since the level is read only after a step. The cases cover
 * the plain thresholds, the margin before a level is taken back, the forced level, and the number
 * of frames on which a leg really moves.
 */
using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Content;

public class CreatureLevelOfDetailTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public CreatureLevelOfDetailTests()
    {
        // A fixed seed gives whatever draws from GameRandom the same sequence in each run.
        GameRandom.Seed(17);
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(10f, 0)]
    [InlineData(24f, 0)]
    [InlineData(30f, 1)]
    [InlineData(49f, 1)]
    [InlineData(60f, 2)]
    [InlineData(200f, 2)]
    public void TheLevelFollowsTheDistanceFromTheMainCamera(float distance, int level)
    {
        AddMainCamera(Vector3.Zero);
        CreatureLevelOfDetail lod = Model(new Vector3(distance, 0f, 0f));
        host.Step();

        Assert.Equal(level, lod.CurrentLevel);
        // The interval doubles with the level: levels 0, 1 and 2 give 1, 2 and 4 frames.
        Assert.Equal(1 << level, lod.FrameInterval);
    }

    [Fact]
    public void AModelThatDroppedALevelTakesItBackOnlySomeWayInside()
    {
        Camera camera = AddMainCamera(Vector3.Zero);
        CreatureLevelOfDetail lod = Model(new Vector3(55f, 0f, 0f));
        host.Step();
        Assert.Equal(2, lod.CurrentLevel);

        var steps = new List<int>();
        foreach (float x in new[] { 48f, 46f, 23f, 21f, 24f, 27f })
        {
            // The camera moves and the model stays at 55: for x = 48 the camera goes to 7, which
            // leaves a distance of 48.
            camera.Transform.Position = new Vector3(55f - x, 0f, 0f);
            host.Step();
            steps.Add(lod.CurrentLevel);
        }

        // Going in, 48 is still level 2 and 46 gives 1, then 23 is still 1 and 21 gives 0. Going
        // out, 24 keeps 0 and 27 drops to 1. So 23 and 24 give different levels depending on the
        // one held before, which stops a model near a border from flickering.
        Assert.Equal(new[] { 2, 1, 1, 0, 0, 1 }, steps);
    }

    [Fact]
    public void WithoutAMainCameraEveryModelIsAtFullDetailAndAForcedLevelHoldsUntilReleased()
    {
        CreatureLevelOfDetail lod = Model(new Vector3(500f, 0f, 0f));
        host.Step();
        Assert.Equal(0, lod.CurrentLevel);

        // With no camera a step would bring the level back to 0, so a 2 after the step shows that
        // the forced level wins over the computed one.
        lod.ForceLevel(2);
        host.Step();
        Assert.Equal(2, lod.CurrentLevel);
        Assert.True(lod.IsLevelForced);

        lod.ReleaseForcedLevel();
        host.Step();
        Assert.Equal(0, lod.CurrentLevel);
    }

    [Theory]
    [InlineData(10f, 8)]
    [InlineData(35f, 4)]
    [InlineData(80f, 2)]
    public void ADistantModelIsPosedOnFewerFramesAndStillFollowsItsAnimator(float distance, int posedFrames)
    {
        AddMainCamera(Vector3.Zero);
        CreatureLevelOfDetail lod = Model(new Vector3(distance, 0f, 0f));
        CreatureRig rig = lod.GetComponent<CreatureRig>()!;
        Animator animator = lod.GetComponent<Animator>()!;
        animator.SetFloat("MoveAnimationSpeed", 3f);
        animator.SetFloat("AbsoluteScaledSpeed", 3f);
        animator.Play("Walk", 0, 0f);
        host.Step();

        int posed = 0;
        // The reference rotation is read after one step, so the count starts from a model whose
        // level is already settled.
        Quaternion last = rig.Legs[CreatureRig.FrontLeft].Upper.LocalRotation;
        for (int i = 0; i < 8; i++)
        {
            host.Step();
            Quaternion now = rig.Legs[CreatureRig.FrontLeft].Upper.LocalRotation;
            // A frame counts as posed when the rotation differs exactly from the frame before,
            // which works because the walk keeps turning this leg. Over 8 steps, intervals of 1, 2
            // and 4 give 8, 4 and 2.
            posed += now == last ? 0 : 1;
            last = now;
        }

        Assert.Equal(posedFrames, posed);
    }

    private static Camera AddMainCamera(Vector3 position)
    {
        // The tag makes this the main camera; a test that wants none just doesn't call this
        // helper.
        var eye = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = position;
        return eye.AddComponent<Camera>();
    }

    private static CreatureLevelOfDetail Model(Vector3 position)
    {
        GameObject model = CreatureRigBuilder.Create(CreatureKind.Boar);
        model.Transform.Position = position;
        return model.GetComponent<CreatureLevelOfDetail>()!;
    }
}
