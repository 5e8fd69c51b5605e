namespace Howlwood.Game;

/// <summary>An actor part set up by its actor each time the actor is spawned or set up.</summary>
public interface IInitializable
{
    void Initialize();
}
