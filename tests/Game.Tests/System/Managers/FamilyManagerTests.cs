/*
 * Checks what MakeChild on FamilyManager does beyond adding a family entry: a local save, and a
 * player respawn if asked for. The constructor hangs a fresh manager under the save fixture's root
 * with one level 1 condition. Each test then calls MakeChild and reads back events, save files and
 * familySaveData.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Tests.Combat;
using Howlwood.Game.Tests.Save;

namespace Howlwood.Game.Tests.Gameplay;

public sealed class FamilyManagerTests : IDisposable
{
    private readonly SaveFixture fixture = new();
    private readonly FamilyManager family;

    public FamilyManagerTests()
    {
        family = new GameObject("FamilyManager", fixture.Root.Transform).AddComponent<FamilyManager>();
        family.getChildConditions.Add(new PlayerFamilyCreator.GetChildCondition { level = 1 });
    }

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void MakingAChildSavesToTheDeviceAtOnce()
    {
        var saves = new List<SaveManager.StorageType>();
        SaveManager.SaveStarted += (_, args) => saves.Add(args.storageType);

        family.MakeChild(false);

        // Comparing the whole list means one save exactly: a second save, or one to another
        // storage type, fails here.
        Assert.Equal(new[] { SaveManager.StorageType.Local }, saves);
        Assert.Contains("SaveData1.dat", fixture.FileNames());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void MakingAChildRespawnsThePlayerOnlyWhenAsked(bool withRespawn, bool expectAlive)
    {
        Player player = CombatRig.Player(Vector3.Zero);
        fixture.Frames(1);
        // The player is killed first, so being alive afterwards can only come from the respawn.
        player.DamageTaker!.Die(false);
        var heard = new List<string>();
        PlayerSpawner.PlayerRespawning += () => heard.Add("respawning");
        PlayerSpawner.PlayerRespawned += () => heard.Add("respawned");

        family.MakeChild(withRespawn);

        Assert.Equal(expectAlive, player.DamageTaker.CurLifeState == DamageTaker.LifeState.Alive);
        // With a respawn both events must arrive once and in this order; without one neither may
        // be heard.
        Assert.Equal(withRespawn ? new[] { "respawning", "respawned" } : Array.Empty<string>(), heard);
        Assert.Single(family.familySaveData);
    }

    [Fact]
    public void MakingAChildWithRespawnButNoPlayerStillAddsAndSaves()
    {
        family.MakeChild(true);

        Assert.Single(family.familySaveData);
        Assert.Contains("SaveData1.dat", fixture.FileNames());
    }
}
