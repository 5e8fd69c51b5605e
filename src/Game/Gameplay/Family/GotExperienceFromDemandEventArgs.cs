namespace Howlwood.Game;

/// <summary>The experience a cub got for a met demand.</summary>
public sealed class GotExperienceFromDemandEventArgs : EventArgs
{
    public readonly float experience;

    public GotExperienceFromDemandEventArgs(float experience)
    {
        this.experience = experience;
    }
}
