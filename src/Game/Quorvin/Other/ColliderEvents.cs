using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// Relays the contacts of the collider on this object as events, since the engine tells only the
/// collider's own object about them.
/// </summary>
public sealed class ColliderEvents : Behaviour
{
    public delegate void CollisionHandler(ColliderEvents sender, Collision collision);

    public event CollisionHandler? CollisionStarted;

    public event CollisionHandler? CollisionStopped;

    protected override void OnCollisionEnter(Collision collision) => CollisionStarted?.Invoke(this, collision);

    protected override void OnCollisionExit(Collision collision) => CollisionStopped?.Invoke(this, collision);
}
