using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Input;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Content;

/// <summary>The program's real start-up, run headless: menu, Play, the world with the player, quit and a second run.</summary>
public sealed class GameBootTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheStartUpEndsInTheMenuOverTheMenuScene()
    {
        host.BootToMenu();

        Assert.True(MenuWindow.Instance!.IsOpened);
        Assert.Equal(SceneData.menuSceneName, SceneManager.GetActiveScene().Name);
        Assert.Equal(SceneId.Menu, SceneChanger.Instance!.CurActiveScene.Id);
        Assert.NotNull(SceneManager.GetSceneByName(CoreSceneBuilder.Name));
        Assert.Empty(host.Errors);

        // The scene sets the debug mode by the kind of build: players of a release build see no
        // developer information (the version text shows only the version).
#if DEBUG
        Assert.Equal(DebugManager.Mode.Development, DebugManager.Instance!.DebugMode);
#else
        Assert.Equal(DebugManager.Mode.Release, DebugManager.Instance!.DebugMode);
        Assert.Equal("v" + Application.Version, GameObject.FindObjectOfType<VersionText>()!.versionText!.Content);
#endif
    }

    // One journey, as building the world is the slow part: Play, the player in the world, the save
    // written on quit, and a second run of the program that starts from it.
    [Fact]
    public void PlayPutsThePlayerInTheWorldAndWhatItGainedIsSavedOnQuitAndLoadedByTheNextRun()
    {
        host.BootToMenu();
        host.PlayToMainScene();

        GameObject player = HeadlessHost.FindPlayer()!;
        Assert.Single(GameObject.FindObjectsOfType<Player>());
        Cave cave = NearestCave(player.Transform.Position, out float distance);
        Assert.True(distance < 3f, $"the player stands {distance} m from the nearest cave's spawn point");
        Assert.InRange(cave.minPlayerLevel, 0, PlayerManager.Instance!.level);
        Assert.NotNull(Camera.Main);
        Assert.True(Vector3.Distance(Camera.Main!.Transform.Position, player.Transform.Position) < 15f, "the camera should stand behind the wolf");
        Assert.Equal(SceneId.Main, SceneChanger.Instance!.CurActiveScene.Id);
        Assert.Equal(1f, Time.TimeScale);

        // Back to the menu and into the world again: still the one wolf.
        Input.OnToMainMenuPressed();
        Assert.True(host.StepUntil(() => SceneChanger.Instance!.CurActiveScene.Id == SceneId.Menu, 10f));
        Input.OnStartGamePressed();
        Assert.True(host.StepUntil(() => SceneChanger.Instance!.CurActiveScene.Id == SceneId.Main, 10f));
        Assert.Same(player, Assert.Single(GameObject.FindObjectsOfType<Player>()).GameObject);

        // The stand-in walk goes through the input handler; a bite plays and ends.
        Vector3 start = player.Transform.Position;
        host.HoldKey(Key.W);
        host.StepSeconds(1f);
        host.ReleaseKey(Key.W);
        host.Step();
        Assert.True(Vector3.Distance(start, player.Transform.Position) > 1f, "holding W should walk the wolf");
        PlayerInputHandler handler = player.GetComponent<PlayerInputHandler>()!;
        Input.OnAttack();
        Assert.Same(handler.AttackCommand, handler.CurCommand);
        Assert.True(host.StepUntil(() => handler.CurCommand == null, 3f), "the bite should end with its animation");

        int gems = ResourceManager.Instance!.GetResourceCount(ResourceType.Gem) + 7;
        ResourceManager.Instance.AddResource(ResourceType.Gem, 7, ResourceOrigin.Other);
        host.Quit();
        Assert.NotEmpty(Directory.GetFiles(host.DataFolder, "SaveData*.dat"));

        host.Restart();
        host.BootToMenu();
        Assert.Equal(gems, ResourceManager.Instance!.GetResourceCount(ResourceType.Gem));
        Assert.Empty(host.Errors);
    }

    private static Cave NearestCave(Vector3 position, out float distance)
    {
        Cave? nearest = null;
        distance = float.MaxValue;
        foreach (Cave cave in Cave.SimpleCaves)
        {
            Vector3 offset = cave.playerSpawnPoint!.Position - position;
            float flat = new Vector2(offset.X, offset.Z).Length();
            if (flat < distance)
            {
                distance = flat;
                nearest = cave;
            }
        }

        return nearest!;
    }
}
