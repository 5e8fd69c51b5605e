using BenchmarkDotNet.Attributes;
using Howlwood.Engine.Core;
using Howlwood.Game;
using Howlwood.Game.Quorvin;
using Howlwood.Testing;

namespace Howlwood.Bench;

/// <summary>
/// The menu's frame over the real boot: the glade with the wolf, its mate and three children resting
/// in their group behind the main menu (awake, then asleep under the dusk veil), and the skin window
/// browsing the mate's coats with the camera by the browsing wolf while a drag's turn dies away.
/// A frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class MenuSceneBenchmarks
{
    private HeadlessHost? host;

    [Params("awake", "asleep", "skins")]
    public string Shown { get; set; } = "awake";

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.BootToMenu();
        host.Step(5);
        FamilyManager family = FamilyManager.Instance!;
        for (int i = 0; i < 3; i++)
        {
            family.MakeChild(false);
            if (i < 2 && family.GrowingChild is { } child)
            {
                family.AddExperience(1e7f, child);
            }
        }

        if (Shown == "asleep" && CheerfulBuff.Instance is { } buff)
        {
            buff.CurCheerful = buff.MaxCheerful * 0.5f;
            buff.TurnOn();
            buff.TurnOff();
        }

        if (Shown == "skins")
        {
            SkinManager.Instance!.CheatGetAllSkins();
            MenuWindow.Instance!.ShowSkins();
            SkinWindow window = SkinWindow.Instance!;
            window.SelectCharacter(window.spouseSelectButton!);
            window.ScrollSkin(true);
        }

        host.Step(200);
        if (MenuFamilySpawner.Instance is not { } spawner || (Shown == "skins" ? spawner.BrowsedSkinCharacter?.GameObject.ActiveInHierarchy != true : spawner.CurActiveWolfs?.Count != 5))
        {
            throw new InvalidOperationException("The glade does not show what the case asks for.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(Description = "Menu: one frame of the glade and the menu's interface")]
    public void Frame() => Runtime.Step(HeadlessHost.FrameLength);
}
