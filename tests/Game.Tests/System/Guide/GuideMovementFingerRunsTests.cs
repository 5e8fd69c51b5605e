/*
 * Tests that the movement finger is switched off for good by a count carried in the save. Each run
 * is a SaveFixture with its own guide manager and finger: Run builds it from a copy of the shared
 * folder, Walk holds the joystick for a time, and KeepSave copies the written files back for the
 * next run. SaveToLocal has to come before KeepSave, and KeepSave before the fixture is disposed.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Guide;

public sealed class GuideMovementFingerRunsTests : IDisposable
{
    private const int Limit = 2;

    /// <summary>
    /// Outlives the fixtures and carries the save from one run to the next.
    /// </summary>
    private readonly string folder = Save.SaveFixture.NewFolder();

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void TheMovementFingerStopsForGoodAfterTheRunsLimitOfRunsInWhichTheWolfWalked()
    {
        for (int run = 0; run < Limit; run++)
        {
            using var fixture = Run(folder, out GuideManager guide, out FingerGuide finger);
            fixture.Frames(1);
            Assert.True(finger.IsActive);

            // Long enough for the run to count, where the 4 seconds of the other test are not. The
            // count becomes 1 in the first pass and 2, the limit, in the second.
            Walk(fixture, 10.2f);
            Assert.Equal(run + 1, guide.joystickGuideCurCount);
            fixture.Save.SaveToLocal();
            KeepSave(fixture, folder);
        }

        // A later start, standing still (in a fight, say): the finger stays off.
        using (var fixture = Run(folder, out GuideManager guide, out FingerGuide finger))
        {
            fixture.Frames(5);
            Assert.Equal(Limit, guide.joystickGuideCurCount);
            Assert.False(finger.IsActive);
        }
    }

    [Fact]
    public void ARunWithTooLittleWalkingDoesNotCount()
    {
        using var fixture = Run(folder, out GuideManager guide, out FingerGuide finger);
        fixture.Frames(1);

        Walk(fixture, 4f);

        Assert.Equal(0, guide.joystickGuideCurCount);
        Assert.True(finger.IsActive);
    }

    // A fixture removes its folder when done: each run starts from a copy of the kept save.
    private static Save.SaveFixture Run(string folder, out GuideManager guide, out FingerGuide finger)
    {
        string runFolder = Save.SaveFixture.NewFolder();
        foreach (string file in Directory.GetFiles(folder))
        {
            File.Copy(file, Path.Combine(runFolder, Path.GetFileName(file)));
        }

        // Assigned by the callback while the fixture is constructed, which the null-forgiving read
        // after it relies on.
        GuideManager? made = null;
        var fixture = new Save.SaveFixture(runFolder, save =>
        {
            new GameObject("GuideSystem").AddComponent<GuideSystem>();
            made = new GameObject("GuideManager", save.Transform.Parent).AddComponent<GuideManager>();
            made.joystickGuideMaxCount = Limit;
        });
        guide = made!;
        guide.Init();
        finger = new GameObject("JoystickFinger").AddComponent<FingerGuide>();
        finger.id = GuideElementId.JoystickFinger;
        return fixture;
    }

    private static void KeepSave(Save.SaveFixture fixture, string folder)
    {
        foreach (string name in fixture.FileNames())
        {
            // Overwrites, because a file of the same name may be there from the run before.
            File.Copy(Path.Combine(fixture.Folder, name), Path.Combine(folder, name), true);
        }
    }

    private static void Walk(Save.SaveFixture fixture, float seconds)
    {
        Input.isJoystickActive = true;
        Input.MoveInput = new Vector2(0f, 1f);
        // Frames are whole, so the walk can differ from the time asked for by up to half a frame.
        fixture.Frames((int)MathF.Round(seconds / HeadlessHost.FrameLength));
        Input.isJoystickActive = false;
        Input.MoveInput = Vector2.Zero;
        fixture.Frames(1);
    }
}
