/*
 * Plays the main scene headless to check what a companion switches on: its kind's buff, the
 * learned talents that require it, and the icon and window that explain them. Each test creates a
 * companion through AllySpawner, steps a few frames so the effects can settle, then reads the
 * managers' current values. The static helpers find a kind's talents and buff and turn them into
 * numbers that can be compared before, during and after the stay. The managers are singletons of
 * the running scene, so the constructor must reach that scene before any helper is used.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Content;

/// <summary>The real main scene with the game's talents and ally kinds: companion buffs and learned companion talents act while their companion runs with the pack.</summary>
public sealed class CompanionTalentsInPlayTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts in a newly entered main scene
    /// with no talents carried over from another test.
    /// </summary>
    public CompanionTalentsInPlayTests()
    {
        host.BootToMenu();
        host.PlayToMainScene();
        host.Step(5);

        // Level-ups would open the talent window and stop time.
        TalentManager.Instance!.lastTalentChooseLevel = PlayerManager.Instance!.endLevel;
    }

    public void Dispose() => host.Dispose();

    private static AllySpawner Allies => AllySpawner.Instance!;

    private static List<CompanionTalent> TalentsOf(AllyScheme scheme)
        => TalentManager.Instance!.Talents.OfType<CompanionTalent>().Where(t => t.requiredCompanionId == scheme.Id).ToList();

    /// <summary>
    /// Assert.Single returns the one match and fails on none or several, so a kind without its own
    /// buff, or with two, stops the test here.
    /// </summary>
    private static CompanionBuff BuffOf(AllyScheme scheme)
        => Assert.Single(AllyManager.Instance!.GetComponentsInChildren<CompanionBuff>(), b => b.BuffName == scheme.Id);

    // What the kind's buff raises: the gems of a hare's kill, the fox's pull on enemies, the wolf's healing by a deer, its armour by a boar.
    private static float BuffValue(AllyScheme scheme) => scheme.Id switch
    {
        AllyCatalogue.HareAlly => EnemyManager.Instance!.GetArchetypeExtraGems(NPCManager.Instance!.Archetypes.First(a => a.Id == CreatureCatalogue.Fox)),
        AllyCatalogue.FoxAlly => AllyManager.Instance!.allySchemeToDistractCount[scheme].CurValue,
        AllyCatalogue.DeerAlly => PlayerManager.Instance!.healthRegen.CurValue,
        _ => PlayerManager.Instance!.armor.CurValue,
    };

    /// <summary>
    /// Values come in the order of the talent's modifiers, so index i in two snapshots means the
    /// same modifier.
    /// </summary>
    private static float[] Values(Talent talent) => talent.Modifiers.Select(m => ModChar.NameToModChar[m.name].CurValue).ToArray();

    [Fact]
    public void EachAllyKindsBuffAndLearnedTalentsActWhileItsCompanionStaysAndStopWhenItIsLetGo()
    {
        PlayerManager players = PlayerManager.Instance!;
        foreach (CompanionTalent talent in TalentManager.Instance!.Talents.OfType<CompanionTalent>())
        {
            // The talents are learned before any companion exists, which lets the loop below show
            // that learning alone does not activate them.
            talent.LevelUp(Talent.LevelUpCause.PlayerLevelUp);
        }

        // Low on health, so that the talents that wait for it act too; out of any fight.
        players.HealthCurrent = players.HealthMaximum.CurValue * 0.2f;
        // The shield talent is expected to stay off in this test, which holds only while the wolf
        // is out of combat.
        Assert.False(PlayerSpawner.Player!.DamageDealer!.IsInCombat);

        foreach (AllyScheme scheme in AllyManager.Instance!.Schemes)
        {
            List<CompanionTalent> talents = TalentsOf(scheme);
            Assert.NotEmpty(talents);
            // Taken after learning but before the companion joins, this snapshot is the baseline
            // for both the change and the return.
            Dictionary<CompanionTalent, float[]> before = talents.ToDictionary(t => t, Values);
            Assert.All(talents, t => Assert.False(t.CurActiveState, t.Name + " acts before its companion joins"));

            CompanionBuff buff = BuffOf(scheme);
            float buffValue = BuffValue(scheme);
            Assert.False(buff.IsActive);

            Squad squad = Assert.IsType<Squad>(Allies.CreateCompanion(scheme));
            host.Step(3);
            Assert.True(buff.IsActive, scheme.Id + "'s buff is on while it stays");
            Assert.True(BuffValue(scheme) > buffValue, scheme.Id + "'s buff raises what it names");

            foreach (CompanionTalent talent in talents)
            {
                // The shield is worn in the wolf's fights only.
                bool isActing = talent is not CompanionShieldTalent;
                Assert.Equal(isActing, talent.CurActiveState);
                if (talent is AttackSpeedByHealthTalent)
                {
                    Assert.True(players.attackSpeed.HasModifier(talent.Name, ModChar.ModLevel.Base), "the frenzy speeds the wolf up");
                }

                float[] now = Values(talent);
                for (int i = 0; i < now.Length; i++)
                {
                    // The two sides must agree: for an acting talent each modifier has to differ
                    // from the baseline, while for the shield talent none may.
                    Assert.True(isActing == (now[i] != before[talent][i]), $"{talent.Name}: {talent.Modifiers[i].name} {before[talent][i]} -> {now[i]}");
                }
            }

            Allies.ReleaseCompanion(squad);
            // Letting go is not instant. The squad keeps its timer entry until it has left, so the
            // checks wait for that entry to disappear, for at most 5 seconds.
            Assert.True(host.StepUntil(() => !Allies.CompanionSquadTimers.ContainsKey(squad), 5f), scheme.Id + " should leave");
            Assert.False(buff.IsActive);
            // Exact equality is intended: a modifier left behind would show here, and would also
            // slip into the next kind's baseline.
            Assert.Equal(buffValue, BuffValue(scheme));
            foreach (CompanionTalent talent in talents)
            {
                Assert.False(talent.CurActiveState, talent.Name);
                Assert.False(players.attackSpeed.HasModifier(talent.Name, ModChar.ModLevel.Base), talent.Name);
                Assert.Equal(before[talent], Values(talent));
            }
        }

        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AFoxsIconShowsTheUpgradeAndItsExplanationTheLearnedTalent()
    {
        AllyScheme fox = AllyManager.Instance!.IdToScheme[AllyCatalogue.FoxAlly];
        CompanionTalent cunning = Assert.Single(TalentsOf(fox));
        // Learned through the manager's choice, not by a direct LevelUp as in the other tests.
        TalentManager.Instance!.ChooseTalent(cunning, null);

        Squad squad = Assert.IsType<Squad>(Allies.CreateCompanion(fox));
        host.Step(3);
        EffectPanel icon = CompanionsPanel.Instance!.SquadToPanel[squad];
        Assert.True(icon.improveBuffIcon!.GameObject.ActiveSelf);
        Assert.Same(InterfaceIcons.Upgrade, icon.improveBuffIcon.Sprite);

        // The click goes to the icon's rectangle, and the next step gives the interface a frame to
        // handle it before the window is read.
        host.Click(icon.Transform.GetComponent<RectTransform>()!);
        host.Step();

        EffectWindow window = EffectWindow.Instance!;
        Assert.True(window.IsOpened);
        Assert.True(window.upgradePanel!.ActiveSelf);
        Assert.Equal(TalentTexts.DescriptionTerm(cunning), window.upgradeLoc!.Term);
        Assert.True(window.companionIcon!.improveBuffIcon!.GameObject.ActiveSelf);
        // The term alone would not show that the number was filled in, so the displayed text is
        // checked for the talent's percentage.
        Assert.Contains("8%", window.upgradeLoc.GameObject.GetComponent<Text>()!.Content, StringComparison.Ordinal);
    }

    [Fact]
    public void InTheWolfsFightTheBoarAtItsSideWearsTheShieldAndItsArmour()
    {
        AllyScheme boar = AllyManager.Instance!.IdToScheme[AllyCatalogue.ShieldAlly];
        // Filtered by type because the boar's talents may include others, and only the shield
        // depends on combat.
        CompanionShieldTalent tuskguard = Assert.Single(TalentsOf(boar).OfType<CompanionShieldTalent>());
        tuskguard.LevelUp(Talent.LevelUpCause.PlayerLevelUp);
        Squad squad = Assert.IsType<Squad>(Allies.CreateCompanion(boar));
        NPCDamageTaker hide = Assert.IsType<NPCDamageTaker>(squad.AliveMembers[0].DamageTaker);
        host.Step(3);
        Assert.False(tuskguard.CurActiveState);
        // Zero armour outside a fight is the baseline. The same damage taker must read 10 once the
        // wolf is in combat.
        Assert.Equal(0f, hide.Armor);

        NPC? enemy = null;
        // The search is repeated as the world runs, since FirstEnemy gives null until a suitable
        // creature has spawned.
        Assert.True(host.StepUntil(() => (enemy = FirstEnemy()) != null, 60f), "enemy creatures should appear near the wolf");
        Assert.True(FightShowcase.Stage(PlayerSpawner.Player!, enemy!));
        Assert.True(host.StepUntil(() => PlayerSpawner.Player!.DamageDealer!.IsInCombat, 5f), "the wolf should be in a fight");

        Assert.True(tuskguard.CurActiveState);
        Assert.Equal(10f, hide.Armor);
    }

    /// <summary>
    /// Returns the first living enemy whose squad is not already in a skirmish, or null. The
    /// patterns also reject a creature with no squad or no damage taker.
    /// </summary>
    private static NPC? FirstEnemy()
    {
        foreach (NPC npc in EnemySpawner.Instance!.SpawnedNPCs)
        {
            if (npc.Squad is { IsEnemy: true, IsInSkirmish: false } && npc.DamageTaker is { CurLifeState: DamageTaker.LifeState.Alive })
            {
                return npc;
            }
        }

        return null;
    }
}
