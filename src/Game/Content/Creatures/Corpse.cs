using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Content;

/// <summary>
/// Freezes a creature's pose into a static object: one flat level of parts with the same meshes
/// and materials at their final world poses, without animator, poser or rig, so bodies left on the
/// ground cost only their draws.
/// </summary>
public static class Corpse
{
    private static readonly List<MeshRenderer> renderers = new();

    /// <summary>Bakes <paramref name="creature"/>'s visible parts into a new object placed where it lies.</summary>
    public static GameObject Bake(GameObject creature, string? name = null, Transform? parent = null)
    {
        // The pose shown must be the animator's latest, also when it was advanced by hand this frame.
        creature.GetComponent<CreaturePoser>()?.PoseNow();

        Transform source = creature.Transform;
        var corpse = new GameObject(name ?? creature.Name + " (Corpse)", parent);
        corpse.Transform.SetPositionAndRotation(source.Position, source.Rotation);
        corpse.Transform.LocalScale = parent == null ? source.LossyScale : Divide(source.LossyScale, parent.LossyScale);
        Vector3 rootScale = corpse.Transform.LossyScale;

        creature.GetComponentsInChildren(false, renderers);
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer from = renderers[i];
            if (from.Mesh == null || !from.Enabled)
            {
                continue;
            }

            Transform part = from.Transform;
            var piece = new GameObject(part.GameObject.Name, corpse.Transform);
            piece.Transform.SetPositionAndRotation(part.Position, part.Rotation);
            piece.Transform.LocalScale = Divide(part.LossyScale, rootScale);
            MeshRenderer to = piece.AddComponent<MeshRenderer>();
            to.Mesh = from.Mesh;
            to.SharedMaterial = from.SharedMaterial;
            to.CastsShadows = from.CastsShadows;
        }

        renderers.Clear();
        return corpse;
    }

    private static Vector3 Divide(Vector3 value, Vector3 by) => new(Divide(value.X, by.X), Divide(value.Y, by.Y), Divide(value.Z, by.Z));

    private static float Divide(float value, float by) => MathF.Abs(by) < 1e-12f ? value : value / by;
}
