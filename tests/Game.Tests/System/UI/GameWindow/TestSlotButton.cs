namespace Howlwood.Game.Tests.Frame;

/// <summary>A slot button whose rule the test sets; it counts how often the rule was asked.</summary>
public sealed class TestSlotButton : XORButton
{
    public bool isNeeded;

    public int asked;

    public override bool NeedToBeEnabled()
    {
        asked++;
        return isNeeded;
    }

    public override void OnInitializeUI()
    {
    }
}
