namespace Howlwood.Game;

/// <summary>An actor part told when its actor goes back to its pool.</summary>
public interface IReleasable
{
    void Release();
}
