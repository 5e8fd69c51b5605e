using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>A folding panel that shows its part while opened, switching at once.</summary>
public class SimpleFoldingPanel : FoldingPanel
{
    public GameObject? foldingPanelGo;

    protected override void UpdateFolding(float deltaTime, ref State curState)
    {
        if (curState == TargetState)
        {
            return;
        }

        foldingPanelGo?.SetActive(TargetState == State.Opened);
        curState = TargetState;
    }
}
