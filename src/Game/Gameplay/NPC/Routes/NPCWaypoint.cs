using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>A scene point of a scripted walk: where it is and how long to stand there.</summary>
public class NPCWaypoint : Behaviour, RouteSolver.IWaypoint
{
    /// <summary>Seconds; 0 passes through.</summary>
    public float _waitTime;

    public float WaitTime => _waitTime;

    public Vector3 Position => Transform.Position;
}
