using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>One achievement in the achievements table: its name, done over target and description.</summary>
public class AchievementRow : Behaviour
{
    public Text? nameText;
    public Text? countText;
    public Text? descriptionText;

    public Achievement? Achievement { get; set; }
}
