/*
 * Boots the game to its menu in a headless host and drives the scene through the game's own
 * singletons: family records, skins, the buff, the camera and saves. The tests change that state
 * and then look at the menu wolves, often without stepping a frame, so those wolves must follow a
 * change of record, skin or buff immediately. Frames are stepped where loading, gliding or
 * dragging takes time. Meshes are compared by reference to tell which coat a wolf wears.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Menu;

/// <summary>The real menu glade behind the main menu: the pack in its group, awake or asleep, in its coats.</summary>
public sealed class MenuGladeTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private int respawns;

    public MenuGladeTests()
    {
        host.BootToMenu();
        host.Step(2);
        // Subscribed after the boot and two more frames, so the counter leaves out the placement
        // made during start-up and counts from 0 what a test causes.
        MenuFamilySpawner.Respawned += (_, _) => respawns++;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Like the three accessors below, this reads Instance on every use instead of keeping it, and
    /// it is valid only once the constructor has booted the menu.
    /// </summary>
    private static MenuFamilySpawner Spawner => MenuFamilySpawner.Instance!;

    private static FamilyManager Family => FamilyManager.Instance!;

    private static SkinManager Skins => SkinManager.Instance!;

    private static CheerfulBuff Buff => CheerfulBuff.Instance!;

    [Fact]
    public void TheGroupOfTheFamilysSizeShowsThePlayerFirstAndTheRecordsInOrder()
    {
        Assert.True(Spawner.IsMenuFamilySpawned);
        // The family count leaves out the player, hence the extra one. For the same reason wolf i
        // + 1 shows record i, as the next two checks and the cub at index 2 rely on.
        Assert.Equal(Family.FamilyMembersCount + 1, Spawner.CurActiveWolfs!.Count);
        Assert.Same(Spawner.CurActiveWolfs[0], Spawner.SpawnedPlayer);
        Assert.Same(Family.FamilyData[0], Spawner.CurActiveWolfs[1].FamilyMemberData);
        // The groups hold 1, 2, 3 and so on up to MaxFamilySize places, so each pack size has
        // exactly one group that fits.
        Assert.Equal(Enumerable.Range(1, MenuPackBuilder.MaxFamilySize), Spawner.Groups.Select(g => g.Transform.ChildCount));
        Assert.Single(Spawner.Groups, g => g.ActiveSelf);

        // A child makes the pack one larger: the next group shows it as a cub.
        Assert.True(Family.MakeChild(false));
        Assert.Equal(1, respawns);
        Assert.Equal(3, Spawner.CurActiveWolfs!.Count);
        MenuWolf cub = Spawner.CurActiveWolfs[2];
        Assert.Same(Family.FamilyData[1], cub.FamilyMemberData);
        Assert.False(cub.IsAdultShown);
        Assert.True(cub.wolfCubGO!.ActiveSelf);

        // Placing the pack again at the same size changes nothing.
        Spawner.SetupFamily();
        Assert.Equal(1, respawns);
    }

    [Fact]
    public void TheMenuCountsAsShownWhenItsWolfIsSeenOrWithNothingDrawingWhenItsWolfIsOn()
    {
        Preloader preloader = Preloader.Instance!;
        Assert.True(preloader.IsCameraReady);
        Assert.True(host.StepUntil(() => preloader.IsLoadEnded, 20f));

        // Once visibility is marked, a wolf that is merely switched on no longer counts: the
        // answer turns false until the wolf's own renderer is seen.
        MeshRenderer.IsVisibilityMarked = true;
        Assert.False(preloader.IsCameraReady);
        Spawner.SpawnedPlayer!.Renderer!.IsVisible = true;
        Assert.True(preloader.IsCameraReady);
    }

    [Fact]
    public void AFamilyLargerThanEveryGroupShowsNoGroup()
    {
        // The player takes a place as well, so this many added records are already one too many
        // for the largest group. They go directly into the save list, which is why SetupFamily is
        // called by hand afterwards.
        for (int i = 0; i < MenuPackBuilder.MaxFamilySize; i++)
        {
            Family.familySaveData.Add(new FamilyManager.FamilyMemberData { schemeId = FamilyMemberScheme.Id.ChildEndStage });
        }

        Spawner.SetupFamily();

        Assert.False(Spawner.IsMenuFamilySpawned);
        Assert.Null(Spawner.SpawnedPlayer);
        Assert.DoesNotContain(Spawner.Groups, g => g.ActiveSelf);
    }

    /// <summary>
    /// Each of the first three rows meets a single condition, and any one of them is enough to keep
    /// the pack awake. The last row meets none.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, false, true)]
    [InlineData(false, false, true, true)]
    [InlineData(false, false, false, false)]
    public void ThePackIsAwakeWhileCheerfulAndAsleepOtherwise(bool isBuffOn, bool isPoolFull, bool isMaxLevel, bool isAwake)
    {
        Buff.CurCheerful = isPoolFull ? Buff.MaxCheerful : Buff.MaxCheerful * 0.5f;
        PlayerManager.Instance!.level = isMaxLevel ? PlayerManager.Instance.endLevel : 1;
        // Turned on in every row first, so that the rows without the buff go through a real switch
        // from on to off.
        Buff.TurnOn();
        if (!isBuffOn)
        {
            Buff.TurnOff();
        }

        MenuWolf player = Spawner.SpawnedPlayer!;
        MenuWolf spouse = Spawner.CurActiveWolfs![1];
        Assert.Equal(isAwake, player.IsAwake);
        Assert.Equal((int)(isAwake ? player.adultAwakeAnimation : player.adultSleepAnimation), player.PlayedPose);
        Assert.Equal((int)(isAwake ? spouse.adultAwakeAnimation : spouse.adultSleepAnimation), spouse.PlayedPose);
        // The pose reaches the animator as a float parameter holding the number of the enum value,
        // so both must agree.
        Assert.Equal(player.PlayedPose, player.wolfAdultGO!.GetComponent<Engine.Animation.Animator>()!.GetFloat("IdleType"));

        // The dusk over the glade follows the buff alone, and never shows at the end level.
        GameObject dusk = GameObject.FindObjectOfType<MenuBack>()!.noCheerfulGradientGO!;
        // In the second row the full pool keeps the wolves awake, yet the dusk shows because the
        // buff is off. In the third the buff is off too, but the end level hides it.
        Assert.Equal(!isBuffOn && !isMaxLevel, dusk.ActiveSelf);
    }

    [Fact]
    public void GrownWolvesWearTheirSkinsCoatAndACubItsOwnLook()
    {
        Skin snow = Skins.Find("Snow")!;
        Skins.CheatGetAllSkins();
        Skins.SetSkin(PlayerManager.Instance!, snow);
        MenuWolf player = Spawner.SpawnedPlayer!;
        // Assert.Same needs BodyMeshOf to return the same mesh object whenever it is given the
        // same look; a mesh built per call would fail here.
        Assert.Same(WolfCoat.BodyMeshOf(WolfCoat.LookOf(snow)), player.Renderer!.Mesh);
        Assert.Equal(snow.scaleMult, player.Transform.LossyScale.X, 4);

        Assert.True(Family.MakeChild(false));
        MenuWolf child = Spawner.CurActiveWolfs![2];
        FamilyManager.FamilyMemberData record = child.FamilyMemberData!;
        Skins.SetSkin(record, Skins.Find("Ember")!);
        Mesh cubBody = child.Renderer!.Mesh!;
        // A cub takes the skin's scale but not its coat: the mesh differs from Ember's, while the
        // size is the record's own factor times the skin's.
        Assert.NotSame(WolfCoat.BodyMeshOf(WolfCoat.LookOf(Skins.Find("Ember")!)), cubBody);
        Assert.Equal(record.ScaleMult * Skins.Find("Ember")!.scaleMult, child.Transform.LossyScale.X, 4);

        // Grown up, the child shows the grown model in its coat.
        Family.AddExperience(1e6f, record);
        Assert.True(record.IsAdult);
        Assert.True(child.IsAdultShown);
        Assert.Same(WolfCoat.BodyMeshOf(WolfCoat.LookOf(Skins.Find("Ember")!)), child.Renderer!.Mesh);
    }

    [Fact]
    public void WhileSkinsAreBrowsedOnlyTheBrowsingWolfShowsTheBrowsedCharacter()
    {
        Skins.CheatGetAllSkins();
        FamilyManager.FamilyMemberData spouse = Family.SpouseData!;
        Skins.IsBrowsingSkins = true;
        Skins.BrowsedSkin = (PlayerManager.Instance!, Skins.Find("Midnight"));

        // This one wolf object is kept for the whole test: it stands in for the player first and
        // then for the spouse, so each new pair must dress it again.
        MenuWolf browsing = Spawner.BrowsedSkinCharacter!;
        Assert.False(Spawner.IsMenuFamilySpawned);
        Assert.True(browsing.GameObject.ActiveInHierarchy);
        Assert.True(browsing.IsPlayer);
        Assert.Same(WolfCoat.BodyMeshOf(WolfCoat.LookOf(Skins.Find("Midnight")!)), browsing.Renderer!.Mesh);

        Skins.BrowsedSkin = (spouse, Skins.Find("Sand"));
        Assert.Same(spouse, browsing.FamilyMemberData);
        Assert.True(browsing.IsAdultShown);
        Assert.Same(WolfCoat.BodyMeshOf(WolfCoat.LookOf(Skins.Find("Sand")!)), browsing.Renderer!.Mesh);
        // Here the character stays and only the skin changes, which must be enough to change the
        // coat.
        Skins.BrowsedSkin = (spouse, Skins.Find("Snow"));
        Assert.Same(WolfCoat.BodyMeshOf(WolfCoat.LookOf(Skins.Find("Snow")!)), browsing.Renderer!.Mesh);

        Skins.IsBrowsingSkins = false;
        Skins.BrowsedSkin = (null, null);
        Assert.False(browsing.GameObject.ActiveInHierarchy);
        Assert.True(Spawner.IsMenuFamilySpawned);
    }

    [Fact]
    public void TheMenuCameraGlidesToTheWatchJointAndBackToItsStartPose()
    {
        MenuCamera camera = MenuCamera.Instance!;
        Vector3 start = camera.DefaultPosition;
        Skins.IsBrowsingSkins = true;
        host.StepSeconds(2f);
        Assert.True(Vector3.Distance(camera.watchSkinJoint!.Position, camera.Transform.Position) < 0.01f);

        // Moved by hand while browsing, it still returns to where it started.
        camera.Transform.Position += new Vector3(0f, 5f, 0f);
        Skins.IsBrowsingSkins = false;
        host.StepSeconds(2f);
        Assert.True(Vector3.Distance(start, camera.Transform.Position) < 0.01f);

        // Without a joint there is nowhere to glide to, so browsing must leave the camera exactly
        // where it is, here at the origin.
        camera.watchSkinJoint = null;
        camera.Transform.Position = Vector3.Zero;
        Skins.IsBrowsingSkins = true;
        host.StepSeconds(0.5f);
        Assert.Equal(Vector3.Zero, camera.Transform.Position);
    }

    [Fact]
    public void TheGladeSwitchesOffInTheMainSceneAndBackToItsStartState()
    {
        MenuObjectsSwitcher switcher = MenuObjectsSwitcher.Instance!;
        MeshRenderer ground = switcher.Renderers[0];
        var late = new GameObject("Late", switcher.Transform).AddComponent<MeshRenderer>();
        // Switched off on purpose: had the return to the menu simply enabled every renderer below
        // the switcher, this one would come on and be noticed.
        late.Enabled = false;

        switcher.OnChangeActiveScene(SceneId.Main);
        Assert.False(switcher.GameObject.ActiveSelf);
        Assert.All(switcher.Renderers, r => Assert.False(r.Enabled));
        Assert.All(switcher.Lights, l => Assert.False(l.Enabled));

        // Back in the menu each collected part is as it was at start-up, and one added later is not touched.
        switcher.OnChangeActiveScene(SceneId.Menu);
        Assert.True(switcher.GameObject.ActiveSelf);
        Assert.True(ground.Enabled);
        // Assert.All passes on an empty collection, so this check keeps the light assertions from
        // succeeding with no lights at all.
        Assert.NotEmpty(switcher.Lights);
        Assert.All(switcher.Lights, l => Assert.True(l.Enabled));
        Assert.DoesNotContain(late, switcher.Renderers);
        Assert.False(late.Enabled);
    }

    [Fact]
    public void ALoadOfAFamilyOfTheSameSizeShowsTheLoadedRecords()
    {
        // Forces the sign-in result, so that the cloud save and load below can run without a real
        // account.
        PlayGamesService.Instance.AutomaticSignInOverride = SignInStatus.Success;
        SocialPlatformManager social = SocialPlatformManager.Instance!;
        social.Authenticate();
        Assert.True(host.StepUntil(() => social.IsAuthenticated, 5f));
        Skins.CheatGetAllSkins();
        Skins.SetSkin(Family.SpouseData!, Skins.Find("Snow"));
        SaveManager.Instance!.GameTime = 500f;
        SaveManager.Instance.SaveToCloud();
        host.Step(3);

        // The local skin and game time now differ from the saved ones, so a spouse in Snow can
        // only come from the load.
        Skins.SetSkin(Family.SpouseData!, Skins.Find("Grey"));
        SaveManager.Instance.GameTime = 10f;
        SaveManager.Instance.LoadFromCloud();
        Assert.True(host.StepUntil(() => !SaveManager.Instance.IsLoading, 5f));

        MenuWolf spouse = Spawner.CurActiveWolfs![1];
        // The record is looked up again after the load. The pack has the same size as before, so
        // the wolf must be tied to the current record even though no other group is needed.
        Assert.Same(Family.FamilyData[0], spouse.FamilyMemberData);
        Assert.Equal("Snow", spouse.DressedSkin!.Id);
        Assert.Same(WolfCoat.BodyMeshOf(WolfCoat.LookOf(Skins.Find("Snow")!)), spouse.Renderer!.Mesh);
    }

    [Fact]
    public void ADragOnTheSkinWindowTurnsTheBrowsedWolfWithInertiaAndAnotherCharacterTurnsItBack()
    {
        MenuWindow.Instance!.ShowSkins();
        host.Step();
        MenuWolf wolf = Spawner.BrowsedSkinCharacter!;
        Quaternion start = wolf.Transform.Rotation;
        SkinRotatePanel panel = GameObject.FindObjectOfType<SkinRotatePanel>()!;
        var at = new Vector2(300f, 360f);
        host.Pointer(at, Engine.Input.PointerPhase.Began);
        host.Step();
        // Five moves of 30 units make a drag of 150. A frame runs after each, so the panel sees a
        // steady movement rather than a single jump.
        for (int i = 1; i <= 5; i++)
        {
            host.Pointer(at + new Vector2(i * 30f, 0f), Engine.Input.PointerPhase.Moved);
            host.Step();
        }

        host.Pointer(at + new Vector2(150f, 0f), Engine.Input.PointerPhase.Ended);
        host.Step();
        float turned = Yaw(start, wolf.Transform.Rotation);
        Assert.True(MathF.Abs(turned) > 1f);
        // What is left in DragToApply after the release is the inertia that keeps the wolf
        // turning.
        Assert.True(panel.DragToApply > 0f);

        // The turn goes on after the finger has lifted, and dies away.
        host.StepSeconds(1.5f);
        float later = Yaw(start, wolf.Transform.Rotation);
        Assert.True(MathF.Abs(later) > MathF.Abs(turned));
        Assert.True(panel.DragToApply < 0.01f);

        // Choosing the other character must restore the starting rotation and also drop any
        // remaining drag, or the new character would go on turning.
        SkinWindow.Instance!.SelectCharacter(SkinWindow.Instance.spouseSelectButton!);
        Assert.Equal(0f, Yaw(start, wolf.Transform.Rotation), 3);
        Assert.Equal(0f, panel.DragToApply);
    }

    /// <summary>
    /// Returns the signed angle in degrees between the two forward directions, seen from above: the
    /// arctangent of their cross and dot products in the XZ plane. From facing +Z to facing +X
    /// gives atan2(1, 0), which is 90. The result wraps at 180, so comparing two turns by size
    /// holds only while both stay under half a circle.
    /// </summary>
    private static float Yaw(Quaternion from, Quaternion to)
    {
        Vector3 a = Vector3.Transform(Vector3.UnitZ, from);
        Vector3 b = Vector3.Transform(Vector3.UnitZ, to);
        return MathF.Atan2((a.Z * b.X) - (a.X * b.Z), (a.X * b.X) + (a.Z * b.Z)) * 180f / MathF.PI;
    }
}
