using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>A place where one squad lives, made of patrol zones; one squad record owns it at a time.</summary>
public sealed class HabitatArea : IDistributablePoint
{
    private readonly NPCPatrolZone[] patrolZones;
    private SquadSpawnData? owner;

    /// <summary>A habitat without zones has no centre (zero here); the catalogue check refuses it.</summary>
    public HabitatArea(string name, NPCPatrolZone[] patrolZones)
    {
        Name = name;
        this.patrolZones = patrolZones;
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < patrolZones.Length; i++)
        {
            sum += patrolZones[i].Position;
        }

        Center = patrolZones.Length > 0 ? sum / patrolZones.Length : Vector3.Zero;
    }

    public string Name { get; }

    public IReadOnlyList<NPCPatrolZone> PatrolZones => patrolZones;

    /// <summary>The mean of the zones' positions.</summary>
    public Vector3 Center { get; }

    public Vector3 Position => Center;

    public SquadSpawnData? Owner => owner;

    public bool IsFree => owner == null;

    /// <summary>Takes the habitat; an owned one keeps its owner.</summary>
    public void SetOwner(SquadSpawnData newOwner)
    {
        if (owner != null)
        {
            Log.Error("Попытка занять уже занятый объект");
            return;
        }

        owner = newOwner;
    }

    public void Free() => owner = null;

    public NPCPatrolZone GetRandomZone(RandomSource random) => patrolZones[random.Next(0, patrolZones.Length)];

    public Vector3 GetRandomPoint(RandomSource random) => GetRandomZone(random).GetRandomPoint(random);

    public override string ToString() => Name;
}
