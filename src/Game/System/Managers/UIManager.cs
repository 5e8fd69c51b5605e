using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The interface's look-up tables and panel ranges.</summary>
public class UIManager : Manager<UIManager>
{
    public ModChar chestPanelRange = new(20f);
    public ModChar heapPanelRange = new(20f);

    public override IEnumerable<(string Name, ModChar Value)> GetModChars() =>
        [
            (nameof(chestPanelRange), chestPanelRange),
            (nameof(heapPanelRange), heapPanelRange),
        ];

    protected override void OnManagerInitialize()
    {
    }

    protected override void OnManagerDestroy()
    {
    }
}
