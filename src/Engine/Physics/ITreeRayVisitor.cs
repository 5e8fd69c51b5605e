namespace Howlwood.Engine.Physics;

/// <summary>
/// Receives the items whose boxes a ray crosses, nearest box first; returns the new maximum
/// distance of the ray (shorter once something was hit), or a negative value to stop.
/// </summary>
internal interface ITreeRayVisitor
{
    float Visit(int item, float maxDistance);
}
