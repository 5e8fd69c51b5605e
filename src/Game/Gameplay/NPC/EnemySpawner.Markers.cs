using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Miniboss markers: one object per miniboss member that carries its panel, spawned or not.</summary>
public partial class EnemySpawner
{
    public Dictionary<GameObject, Guid> NPCFakeGOToGuid { get; } = new();

    public Dictionary<Guid, GameObject> NPCGuidToFakeGO { get; } = new();

    private void MakeMarker(Guid guid, EnemyScheme scheme, Vector3 position)
    {
        if (NPCGuidToFakeGO.ContainsKey(guid))
        {
            return;
        }

        var marker = new GameObject(scheme.Id + " (fake)");
        marker.Transform.SetParent(spawnedParent ?? Transform);
        marker.Transform.Position = position;
        NPCFakeGOToGuid[marker] = guid;
        NPCGuidToFakeGO[guid] = marker;
        NPCFakeGOSpawned?.Invoke(this, new NPCFakeGOEventArgs(marker));
    }

    private void RemoveMarker(Guid guid)
    {
        if (!NPCGuidToFakeGO.Remove(guid, out GameObject? marker))
        {
            return;
        }

        NPCFakeGOToGuid.Remove(marker);
        NPCFakeGOUnspawned?.Invoke(this, new NPCFakeGOEventArgs(marker));
        Destroy(marker);
    }

    /// <summary>A marker follows its miniboss while the miniboss is in the world, and stays where it was last otherwise.</summary>
    private void MoveMarkers()
    {
        foreach (KeyValuePair<Guid, GameObject> entry in NPCGuidToFakeGO)
        {
            if (GuidToNPC.TryGetValue(entry.Key, out NPC? npc))
            {
                entry.Value.Transform.Position = npc.Transform.Position;
            }
        }
    }
}
