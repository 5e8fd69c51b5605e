using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>How dangerous a spot is, as scenes carry it; nothing reads it.</summary>
public class DangerZonePoint : Behaviour
{
    public float _danger = 1f;

    public float Danger => _danger;
}
