using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// A satiety readout the wolf has no live value for: it stays empty. A cancelled meal used to set
/// the bar to the "not defined" marker, -1 of 100; the bar now keeps what it shows instead.
/// </summary>
public class PlayerSatietyPanel : PlayerStatusPanel
{
    public const int NotDefinedSatietyPart = -1;

    public Bar? bar;
    public Text? satietyText;

    private int curSatietyValue = NotDefinedSatietyPart;

    protected override void InitializePanel()
        => Subscribe(() => PlayerEater.eatingCanceled += OnEatingCanceled, () => PlayerEater.eatingCanceled -= OnEatingCanceled);

    private void OnEatingCanceled(object? sender, EventArgs e)
    {
        if (bar != null && curSatietyValue != NotDefinedSatietyPart)
        {
            bar.SetValueInstantly(curSatietyValue, 100f);
        }
    }
}
