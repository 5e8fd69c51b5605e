using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Content;

/// <summary>
/// The root of a built world. While it is enabled its navigation is the active one and its
/// terrain's box is the active terrain's.
/// </summary>
public sealed class WorldRoot : Behaviour
{
    static WorldRoot()
    {
        StaticStateReset.Register(() => Current = null);
    }

    /// <summary>The enabled world, or null.</summary>
    public static WorldRoot? Current { get; private set; }

    public WorldData? World { get; set; }

    protected override void OnEnable()
    {
        if (World == null)
        {
            return;
        }

        Current = this;
        ActiveTerrain.Set(World.Bounds);
        if (World.Navigation != null)
        {
            NavMesh.SetData(World.Navigation);
        }
    }

    protected override void OnDisable()
    {
        if (!ReferenceEquals(Current, this))
        {
            return;
        }

        Current = null;
        if (World?.Navigation != null && ReferenceEquals(NavMesh.ActiveData, World.Navigation))
        {
            NavMesh.SetData(null);
        }
    }
}
