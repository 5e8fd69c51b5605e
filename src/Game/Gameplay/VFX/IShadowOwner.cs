using System.Numerics;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game;

/// <summary>An actor under a blob shadow: the shadow reads its renderer and its facing.</summary>
public interface IShadowOwner
{
    MeshRenderer? Renderer { get; }

    Vector3 Forward { get; }
}
