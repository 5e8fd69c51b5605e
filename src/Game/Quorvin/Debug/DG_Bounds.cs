using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Quorvin;

/// <summary>A debug marker that editing tools draw as a renderer's bounds.</summary>
public class DG_Bounds : DebugBase
{
    public MeshRenderer? renderer;
    public Color color = Color.White;

    /// <summary>Bounds in the object's own frame rather than the world's.</summary>
    public bool local = true;

    /// <summary>Shown to the editing tools, not set by them.</summary>
    public Vector3 boundsSize;
}
