namespace Howlwood.Game;

/// <summary>Developer cheats; for now only the switch that the remote settings control.</summary>
public class CheatManager : Manager<CheatManager>
{
    /// <summary>Cheats allowed in this build; the remote setting of the same name overwrites it.</summary>
    public bool allowCheatsInBuild;

    protected override void OnManagerInitialize()
    {
    }

    protected override void OnManagerDestroy()
    {
    }
}
