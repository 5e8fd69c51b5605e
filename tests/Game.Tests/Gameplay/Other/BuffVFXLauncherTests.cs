/*
 * Checks when a buff launcher plays its visual effect: on the buff turning on, or at start if the
 * buff is already active. The constructor builds the managers with one buff named Cheerful and a
 * player, and Launcher attaches an effect and a launcher for that buff to a chosen owner. Tests
 * then switch the buff and read whether the effect is playing.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Tests.Combat;

namespace Howlwood.Game.Tests.Gameplay;

public sealed class BuffVFXLauncherTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly PlayerBuff buff;
    private readonly VFXManager effects;
    private readonly Player player;

    public BuffVFXLauncherTests()
    {
        // Awake is held back until the whole tree of managers stands, so none of them wakes while
        // the others are still missing.
        Runtime.SuspendAwake();
        var root = new GameObject("Managers");
        root.AddComponent<Managers>();
        PlayerManager players = new GameObject("PlayerManager", root.Transform).AddComponent<PlayerManager>();
        buff = new GameObject("Cheerful", players.Transform).AddComponent<PlayerBuff>();
        effects = new GameObject("VFXManager", root.Transform).AddComponent<VFXManager>();
        Runtime.ResumeAwake();
        player = CombatRig.Player(Vector3.Zero);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The effect plays if the owner is the player or the family setting is on. The Cub object has
    /// no Player component and stands for the second case.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    public void TheBuffTurningOnPlaysTheEffectOnTheWolfAndOnTheFamilyOnlyWhenAllowed(bool onWolf, bool onFamily, bool expected)
    {
        effects.cheerfulBuffVfxOnFamily = onFamily;
        VFXEffect effect = Launcher(onWolf ? player.GameObject : new GameObject("Cub"), false);

        buff.TurnOn();

        Assert.Equal(expected, effect.IsPlaying);
    }

    [Fact]
    public void ATurnOffPlaysNothingAndAnotherBuffIsIgnored()
    {
        VFXEffect effect = Launcher(player.GameObject, false);
        PlayerBuff other = new GameObject("Saturation").AddComponent<PlayerBuff>();

        other.TurnOn();
        Assert.False(effect.IsPlaying);
        buff.TurnOn();
        // The effect is stopped first, so that a wrong start caused by TurnOff would show.
        effect.Stop();
        buff.TurnOff();

        Assert.False(effect.IsPlaying);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ABuffAlreadyOnPlaysAtStartWhenAskedTo(bool playOnStartIfActive, bool expected)
    {
        // The buff turns on before the launcher exists, so only the start check can play the
        // effect.
        buff.TurnOn();

        VFXEffect effect = Launcher(player.GameObject, playOnStartIfActive);

        Assert.Equal(expected, effect.IsPlaying);
    }

    private VFXEffect Launcher(GameObject owner, bool playOnStartIfActive)
    {
        VFXEffect effect = new GameObject("Sparkles_VFX", owner.Transform).AddComponent<VFXEffect>();

        // A partless effect ends as it starts; a delay keeps it playing long enough to be seen.
        effect.delay = 5f;
        BuffVFXLauncher launcher = owner.AddComponent<BuffVFXLauncher>();
        launcher.buffName = "Cheerful";
        launcher.vfxEffect = effect;
        launcher.playOnStartIfActive = playOnStartIfActive;
        host.Step();
        // Proves that the launcher found the buff by name; otherwise a silent effect could pass
        // for a correct refusal.
        Assert.Same(buff, launcher.PlayerBuff);
        return effect;
    }
}
