/*
 * Plays the family windows in the real main scene, from the child offer after a level-up through
 * the making scene to the new member, along with the extra child window and the skins worn by the
 * wolf and its mate. The constructor enters the main scene, turns automatic making off and adds
 * gems, so a making starts only where a test asks for it. LevelUpTo raises the offer, and
 * StepDismissingTalents clears the level window that would stand before it. Most checks compare
 * the window's state with the family's member count before and after the scene.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.Input;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Frame;

/// <summary>The real main scene: the child offer after a level-up, the making scene, and the full pack's trade.</summary>
public sealed class FamilyWindowsInPlayTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public FamilyWindowsInPlayTests()
    {
        host.BootToMenu();
        host.PlayToMainScene();
        host.StepSeconds(1f);

        // The button leads to the making here, as the offer does: no making starts by itself.
        Family._autoChildMaking = false;
        ResourceManager.Instance!.AddResource(ResourceType.Gem, 5000, ResourceOrigin.Cheat);
    }

    public void Dispose() => host.Dispose();

    private static FamilyManager Family => FamilyManager.Instance!;

    private static PlayerManager Player => PlayerManager.Instance!;

    private static ChildOfferWindow Offer => ChildOfferWindow.Instance!;

    private static MakingChildWindow Making => MakingChildWindow.Instance!;

    [Fact]
    public void TheOfferOpensAfterALevelUpOnceTheWolfIsFreeAndMakesTheChildThroughTheScene()
    {
        LevelUpTo(Family.LevelForNewChild);
        Assert.True(Offer.NeedToBeShown);
        // Taken right after the experience is gained, this is the moment from which the wolf's
        // waiting time is measured below.
        float gained = (float)Time.GameTime;

        // Just after gaining experience the wolf is not free yet.
        host.StepSeconds(1f);
        Assert.False(Offer.IsOpened);
        Assert.True(StepDismissingTalents(() => Offer.IsOpened, 20f));
        // The offer may not open before the wolf has been free for the default time; 0.05 seconds
        // allow for the length of a frame.
        Assert.True(Time.GameTime - gained >= GuideManager.Instance!.PlayerFreeDefaultTime - 0.05f);
        Assert.False(Offer.NeedToBeShown);

        int members = Family.FamilyMembersCount;
        host.Click("ChildOfferWindow/Panel/MakeChildButton");
        Assert.True(Making.IsOpened);
        Assert.True(Making.IsAnimationPlaying);
        host.StepSeconds(1f);
        Assert.True(MSXManager.Instance!.IsMusicPaused);
        // The member count must not change while the scene plays, because the child joins only
        // when the making ends.
        Assert.Equal(members, Family.FamilyMembersCount);

        Assert.True(host.StepUntil(() => !Making.IsOpened, FamilyWindowsBuilder.SceneLength + 1f));
        Assert.Equal(members + 1, Family.FamilyMembersCount);
        Assert.False(MSXManager.Instance.IsMusicPaused);
        Assert.True(HintsWindow.Instance!.IsOpened);
        Assert.Equal(HintCatalogue.MakingChild, HintsWindow.Instance.CurSimpleHint!.Name);
        // One more second after the end shows that the finished scene does not make a second
        // child.
        host.StepSeconds(1f);
        Assert.Equal(members + 1, Family.FamilyMembersCount);
    }

    [Fact]
    public void ALevelUpWhileAChildGrowsOrWithEveryChildMadeOffersNothing()
    {
        // One low level for each condition keeps the wolf's level from holding back the children
        // made below.
        foreach (PlayerFamilyCreator.GetChildCondition condition in Family.getChildConditions)
        {
            condition.level = 3;
        }

        Assert.True(Family.MakeChild(false));
        LevelUpTo(Family.LevelForNewChild + 1);
        Assert.False(Offer.NeedToBeShown);

        // A growing child blocks the offer, so each pass first grows the current one up and then
        // makes the next. The child made in the last pass is grown up after the loop, which leaves
        // the maximum as the thing that stops the offer.
        for (int i = Family.CurChildCount; i < Family.MaxChildCount; i++)
        {
            Family.AddExperience(1e7f, Family.GrowingChild!);
            Assert.True(Family.MakeChild(false));
        }

        Family.AddExperience(1e7f, Family.GrowingChild!);
        Assert.False(Family.HasGrowingChild);
        LevelUpTo(Player.level + 1);
        // CanMakeChild stays true at the maximum, so it alone does not decide the offer;
        // IsChildMaximumReached has to be looked at as well.
        Assert.True(ChildOfferWindow.CanMakeChild);
        Assert.True(ChildOfferWindow.IsChildMaximumReached);
        Assert.False(Offer.NeedToBeShown);

        // A child made before the wolf was free cancels the offer.
        Family.familySaveData.RemoveAt(Family.familySaveData.Count - 1);
        // Removing the last saved member has put the family below its maximum again, so this
        // level-up raises the offer.
        LevelUpTo(Player.level + 1);
        Assert.True(Offer.NeedToBeShown);
        Assert.True(Family.MakeChild(false));
        Assert.False(Offer.NeedToBeShown);
    }

    [Fact]
    public void ClosingTheMakingWindowEarlyStillMakesTheChildOnceAndShowsTheHint()
    {
        int members = Family.FamilyMembersCount;
        PlayerSpawner.Player!.FamilyCreator!.StartMakingChild();
        Assert.True(Making.IsOpened);
        host.StepSeconds(1f);

        // Opening the game window closes the making window before its scene is over. The child
        // must be there straight after this call, with no frame stepped.
        GameWindow.Instance!.Open();
        Assert.Equal(members + 1, Family.FamilyMembersCount);
        Assert.False(Making.IsAnimationPlaying);
        Assert.False(MSXManager.Instance!.IsMusicPaused);
        host.Step(2);
        Assert.True(HintsWindow.Instance!.IsOpened);
        Assert.False(GameWindow.Instance.IsOpened);

        HintsWindow.Instance.CloseWindow();
        // Waiting a whole scene length passes the moment when the scene would have ended by
        // itself, which must not add another child.
        host.StepSeconds(FamilyWindowsBuilder.SceneLength);
        Assert.Equal(members + 1, Family.FamilyMembersCount);
        Assert.True(GameWindow.Instance.IsOpened);
    }

    [Fact]
    public void AChildTheFamilyRefusesAtTheEndOfTheMakingStillEndsTheMaking()
    {
        int members = Family.FamilyMembersCount;
        PlayerFamilyCreator creator = PlayerSpawner.Player!.FamilyCreator!;
        creator.StartMakingChild();
        Assert.True(creator.IsMakingChild);
        host.StepSeconds(1f);

        // The price rose beyond the wallet while the scene played.
        foreach (PlayerFamilyCreator.GetChildCondition condition in Family.getChildConditions)
        {
            // No wallet can meet this price, so the family refuses the child when the making ends.
            // IsMakingChild must be cleared all the same, or the creator would stay in the making.
            condition.cost = int.MaxValue;
        }

        GameWindow.Instance!.Open();

        Assert.Equal(members, Family.FamilyMembersCount);
        Assert.False(creator.IsMakingChild);
    }

    [Fact]
    public void AMakingWhoseHintIsUnknownReturnsToTheGameAtTheEnd()
    {
        // With no hint to open at the end, the making window has to hand over to the game window
        // instead.
        Making.hint = "NoSuchHint";
        PlayerSpawner.Player!.FamilyCreator!.StartMakingChild();
        Assert.True(host.StepUntil(() => !Making.IsAnimationPlaying, FamilyWindowsBuilder.SceneLength + 1f));
        host.Step();
        Assert.False(Making.IsOpened);
        Assert.True(GameWindow.Instance!.IsOpened);
    }

    [Fact]
    public void TheMelodyRisesFromSilenceAndFadesOutWithTheScene()
    {
        PlayerSpawner.Player!.FamilyCreator!.StartMakingChild();
        Engine.Audio.AudioSource melody = Making.audioSource!;
        host.StepSeconds(0.5f);
        // At a rise of 0.33 a second, half a second gives about 0.165; the range leaves room for
        // frame timing.
        Assert.InRange(melody.Volume, 0.1f, 0.25f);
        host.StepSeconds(1.3f);
        Assert.Equal(0.5f, melody.Volume, 3);
        // 1.8 seconds have been stepped so far, so this stops half a second before the end, where
        // the fading melody is again near 0.165.
        host.StepSeconds(FamilyWindowsBuilder.SceneLength - 1.8f - 0.5f);
        Assert.InRange(melody.Volume, 0.05f, 0.25f);
    }

    /// <summary>
    /// The volume is the least of the rise, the fall and the 0.5 ceiling. At 0.75 seconds the rise
    /// gives 0.75 * 0.33 = 0.2475; at 1.6 it would be 0.528 and is held at 0.5; at 6.25 of 7
    /// seconds, 0.75 remain and give 0.2475 again.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.75f, 0.75f, 0.2475f)]
    [InlineData(1.6f, 1.6f, 0.5f)]
    [InlineData(5f, 5f, 0.5f)]
    [InlineData(6.25f, 6.25f, 0.2475f)]
    [InlineData(7f, 7f, 0f)]
    public void TheMelodysVolumeAtAHalfVolumeTakesAboutASecondAndAHalfEachWay(float t, float real, float expected)
        => Assert.Equal(expected, MakingChildWindow.MelodyVolume(t, 7f, real, 0.5f, 0.33f), 3);

    [Fact]
    public void TheExtraChildWindowAnnouncesTheGemsAndItsButtonStartsTheMaking()
    {
        ExtraChildWindow extra = ExtraChildWindow.Instance!;
        extra.Open();
        Assert.Equal("+" + Family.ExtraChildCoins, extra.bonusCoinsText!.Content);
        host.PressKey(Key.Escape);
        Assert.True(GameWindow.Instance!.IsOpened);

        int pressed = 0;
        Howlwood.Game.Quorvin.Input.makeChildPressedEvent += () => pressed++;
        extra.Open();
        host.Click("ExtraChildWindow/Panel/GetChildButton");
        Assert.Equal(1, pressed);
        // The click may lead into the making or back to the game, so either window passes; what is
        // fixed is that the event fires once.
        Assert.True(Making.IsOpened || GameWindow.Instance.IsOpened);
    }

    [Fact]
    public void InPlayTheWolfAndItsGrownMateWearTheCoatsOfTheirSkins()
    {
        SkinManager skins = SkinManager.Instance!;
        skins.CheatGetAllSkins();
        skins.SetSkin(Player, skins.Find("Snow"));
        // Same compares mesh instances, so the coat must hand out one shared mesh for equal looks
        // and not build another on each call.
        Assert.Same(WolfCoat.BodyMeshOf(WolfCoat.LookOf(skins.Find("Snow")!)), ChestOf(PlayerSpawner.Player!.GraphicGO!));

        FamilyManager.FamilyMemberData spouse = Family.SpouseData!;
        // The mate's data exists before its body does, so the test waits for the spawner to link
        // the two before looking at the model.
        Assert.True(host.StepUntil(() => FamilySpawner.Instance!.SaveDataToFamilyMember.ContainsKey(spouse), 5f));
        FamilyMember member = FamilySpawner.Instance!.SaveDataToFamilyMember[spouse];
        skins.SetSkin(spouse, skins.Find("Ember"));
        Assert.Same(WolfCoat.BodyMeshOf(WolfCoat.LookOf(skins.Find("Ember")!)), ChestOf(member.WolfAdultGO!));
    }

    [Fact]
    public void InPlayALargerSkinSizesTheWolfWithItsControllerAndItsMateAndTheWolfsStridesLengthen()
    {
        SkinManager skins = SkinManager.Instance!;
        skins.CheatGetAllSkins();
        // The 1.01 bound picks a skin that is plainly larger, so a size left unchanged cannot pass
        // within the tolerances. First throws if no such skin exists.
        Skin large = skins.Skins.First(skin => skin.scaleMult > 1.01f);
        Player wolf = PlayerSpawner.Player!;
        System.Numerics.Vector3 normal = wolf.Graphic!.DefaultScale;
        float controller = wolf.Movement!.CharControllerScale;

        skins.SetSkin(Player, large);
        Assert.Equal(normal * large.scaleMult, wolf.Transform.LocalScale);
        Assert.Equal(controller * large.scaleMult, wolf.Movement.CharControllerScale, 4);

        // Running, the animation's pace is the speed over the skin's size.
        host.HoldKey(Engine.Input.Key.W);
        host.StepSeconds(1f);
        float speed = wolf.Movement.CurForwardMoveSpeed;
        Assert.True(speed > 0.5f);
        // Dividing by the size keeps the feet in step with the ground: a speed of 6 at size 1.2
        // plays at a pace of 5.
        Assert.Equal(speed / large.scaleMult, wolf.AnimatorComponent!.GetFloat("MovementSpeed"), 2);
        host.ReleaseKey(Engine.Input.Key.W);

        FamilyManager.FamilyMemberData spouse = Family.SpouseData!;
        Assert.True(host.StepUntil(() => FamilySpawner.Instance!.SaveDataToFamilyMember.ContainsKey(spouse), 5f));
        FamilyMember member = FamilySpawner.Instance!.SaveDataToFamilyMember[spouse];
        skins.SetSkin(spouse, large);
        host.Step();
        // The mate's own ScaleMult comes on top of the skin's, whereas the wolf's size above
        // follows from the skin alone.
        Assert.Equal(normal * large.scaleMult * (spouse.ScaleMult), member.Transform.LocalScale);

        // Back in the plain coat, the wolf has its own size again.
        skins.SetSkin(Player, skins.DefaultSkin);
        Assert.Equal(normal, wolf.Transform.LocalScale);
    }

    /// <summary>
    /// The chest's mesh stands for the whole coat here, so the model must carry a CreatureRig whose
    /// chest has a MeshRenderer.
    /// </summary>
    private static Engine.Rendering.Mesh? ChestOf(GameObject model) => model.GetComponent<CreatureRig>()!.Chest.GameObject.GetComponent<Engine.Rendering.MeshRenderer>()!.Mesh;

    /// <summary>
    /// Sets the level to one below the goal and adds just the experience still missing, so the last
    /// step is a real level-up that the offer can react to. For level 3 the wolf is put at 2 and
    /// then gains LevelUpExperience minus what it already has.
    /// </summary>
    private void LevelUpTo(int level)
    {
        Player.level = level - 1;
        Player.AddExperience(Player.LevelUpExperience - Player.curExperience, false, PlayerManager.ExperienceOrigin.Other);
        Assert.Equal(level, Player.level);
    }

    // The level window offers its talents first; the first one is taken each time.
    private bool StepDismissingTalents(Func<bool> condition, float seconds)
        => host.StepUntil(
            () =>
            {
                // The talents are taken before the condition is tested, so an open level window
                // cannot keep the awaited window shut for the whole wait.
                if (LevelWindow.Instance is { IsOpened: true } level)
                {
                    level.GetTalent1();
                    level.GetSingleTalent();
                }

                return condition();
            },
            seconds);
}
