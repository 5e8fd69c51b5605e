using System.Numerics;
using Howlwood.Engine.Core;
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
    }

    // One journey, as building the world is the slow part: Play, the player in the world, the save
    // written on quit, and a second run of the program that starts from it.
    [Fact]
    public void PlayPutsThePlayerInTheWorldAndWhatItGainedIsSavedOnQuitAndLoadedByTheNextRun()
    {
        host.BootToMenu();
        host.PlayToMainScene();

        GameObject player = HeadlessHost.FindPlayer()!;
        Vector3 offset = player.Transform.Position - MainSceneBuilder.GetWorld().PlayerSpawn;
        Assert.True(new Vector2(offset.X, offset.Z).Length() < 3f, $"the player stands {offset} from the spawn");
        Assert.NotNull(Camera.Main);
        Assert.Equal(SceneId.Main, SceneChanger.Instance!.CurActiveScene.Id);
        Assert.Equal(1f, Time.TimeScale);

        int gems = ResourceManager.Instance!.GetResourceCount(ResourceType.Gem) + 7;
        ResourceManager.Instance.AddResource(ResourceType.Gem, 7, ResourceOrigin.Other);
        host.Quit();
        Assert.NotEmpty(Directory.GetFiles(host.DataFolder, "SaveData*.dat"));

        host.Restart();
        host.BootToMenu();
        Assert.Equal(gems, ResourceManager.Instance!.GetResourceCount(ResourceType.Gem));
        Assert.Empty(host.Errors);
    }
}
