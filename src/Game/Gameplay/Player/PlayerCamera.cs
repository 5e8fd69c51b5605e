using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>The camera that follows the player; its following rig comes with the player camera itself.</summary>
public class PlayerCamera : Behaviour, IInitializable
{
    /// <summary>Raised by <see cref="Teleport"/> so the rig snaps behind the wolf.</summary>
    public event Action? Teleported;

    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    /// <summary>Snaps the camera behind the player at once.</summary>
    public void Teleport() => Teleported?.Invoke();
}
