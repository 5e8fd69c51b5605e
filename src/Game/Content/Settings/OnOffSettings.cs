namespace Howlwood.Game.Content;

/// <summary>
/// The game's declared on/off settings. A new one is one entry here (plus its terms): the saved
/// member, the applier, the input-hub event and the settings window's row follow from it.
/// </summary>
public static class OnOffSettings
{
    static OnOffSettings()
    {
        Quorvin.StaticStateReset.Register(() =>
        {
            for (int i = 0; i < All.Count; i++)
            {
                All[i].ClearHandlers();
            }
        });
    }

    public static IReadOnlyList<OnOffSetting> All { get; } = [];
}
