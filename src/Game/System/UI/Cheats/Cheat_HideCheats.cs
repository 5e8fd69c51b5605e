using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Folds and unfolds the cheat panel: flips every other child of its parent, itself staying.</summary>
public class Cheat_HideCheats : CheatButton
{
    public override void Press()
    {
        Transform? parent = Transform.Parent;
        if (parent == null)
        {
            return;
        }

        for (int i = 0; i < parent.ChildCount; i++)
        {
            GameObject sibling = parent.GetChild(i).GameObject;
            if (!ReferenceEquals(sibling, GameObject))
            {
                sibling.SetActive(!sibling.ActiveSelf);
            }
        }
    }
}
