/*
 * Adds this talent's resources to the allies' shared gratitude list on activation and takes them
 * out again on deactivation.
 */
namespace Howlwood.Game;

/// <summary>Allies' gratitude holds more once this talent is learned.</summary>
public class ExtraGratitudeTalent : Talent
{
    public List<DropResource> extraGratitude = new();

    protected override void OnCurActiveStateChanged()
    {
        if (AllyManager.InstanceOrNull is not { } allies)
        {
            return;
        }

        if (CurActiveState)
        {
            allies.ExtraGratitude.AddRange(extraGratitude);
        }
        else
        {
            // Removes every entry equal to one of ours, whoever added it.
            allies.ExtraGratitude.RemoveAll(extraGratitude.Contains);
        }
    }
}
