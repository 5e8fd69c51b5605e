/*
 * Keeps a child disc on the ground under its actor. Awake builds the child from a mesh and
 * material shared by all instances; LateUpdate then casts a ray down, takes the nearest collider
 * outside the actor's own hierarchy, and lays the disc along that surface, or hides it when there
 * is none. The result is remembered in placedFrom and placedAt, so frames that skip the ray can
 * offset the disc by the actor's movement since then.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Content;

/// <summary>
/// A soft dark disc on the ground under an actor, lying on the slope beneath it. A distant
/// creature looks for the ground only on its model's detailed frames and slides the disc along
/// with the actor in between.
/// </summary>
public sealed class BlobShadow : Behaviour
{
    private const int Segments = 14;
    private const float Lift = 0.05f;

    private static Mesh? sharedMesh;
    private static Material? sharedMaterial;
    /// <summary>
    /// Reused for each cast; its length caps a cast at four hits, the actor's own colliders
    /// included.
    /// </summary>
    private readonly RaycastHit[] hits = new RaycastHit[4];
    private Transform? disc;
    private CreatureLevelOfDetail? levelOfDetail;
    private bool isLevelOfDetailResolved;
    private bool isPlaced;
    private Vector3 placedFrom;
    private Vector3 placedAt;

    /// <summary>Radius of the disc in metres.</summary>
    public float Radius { get; set; } = 0.9f;

    /// <summary>Layers the shadow falls on.</summary>
    public int GroundMask { get; set; } = WorldLayers.GroundMask;

    /// <summary>How far below the actor ground is looked for.</summary>
    public float MaxDrop { get; set; } = 6f;

    /// <summary>The disc mesh: opaque black in the middle fading to clear at the rim.</summary>
    public static Mesh DiscMesh => sharedMesh ??= BuildDisc();

    public static Material DiscMaterial => sharedMaterial ??= new Material("BlobShadow", new Color(0f, 0f, 0f, 0.42f)) { IsTransparent = true, IsUnlit = true };

    protected override void Awake()
    {
        var shadow = new GameObject("BlobShadow", Transform);
        shadow.Layer = WorldLayers.IgnoreRaycast;
        MeshRenderer renderer = shadow.AddComponent<MeshRenderer>();
        renderer.Mesh = DiscMesh;
        renderer.SharedMaterial = DiscMaterial;
        renderer.CastsShadows = false;
        disc = shadow.Transform;
    }

    protected override void LateUpdate()
    {
        if (disc is null)
        {
            return;
        }

        if (!isLevelOfDetailResolved)
        {
            // Set even when nothing is found, so the search runs once; without a level of detail
            // the ray is cast every frame.
            isLevelOfDetailResolved = true;
            levelOfDetail = GetComponentInChildren<CreatureLevelOfDetail>(true);
        }

        Vector3 position = Transform.Position;
        // A failed cast clears isPlaced, so the ray is retried each frame until ground is found.
        if (isPlaced && levelOfDetail != null && !levelOfDetail.IsDueThisFrame)
        {
            Vector3 moved = position - placedFrom;
            // Height and tilt stay those of the last cast; only X and Z follow the actor.
            disc.Position = placedAt + new Vector3(moved.X, 0f, moved.Z);
            return;
        }

        // Starting one metre up keeps the ray from beginning below the ground at the actor's feet;
        // the length and the fade both allow for that metre.
        Vector3 origin = position + new Vector3(0f, 1f, 0f);
        int count = Physics.RaycastNonAlloc(origin, -Vector3.UnitY, hits, MaxDrop + 1f, GroundMask, QueryTriggerInteraction.Ignore);
        float best = float.PositiveInfinity;
        Vector3 point = Transform.Position;
        Vector3 normal = Vector3.UnitY;
        for (int i = 0; i < count; i++)
        {
            if (hits[i].Distance < best && !IsSelf(hits[i].Collider))
            {
                best = hits[i].Distance;
                point = hits[i].Point;
                normal = hits[i].Normal;
            }
        }

        bool isFound = !float.IsPositiveInfinity(best);
        disc.GameObject.SetActive(isFound);
        isPlaced = isFound;
        if (!isFound)
        {
            return;
        }

        placedFrom = position;
        placedAt = point + (normal * Lift);
        disc.Position = placedAt;
        disc.Rotation = Quaternions.FromToRotation(Vector3.UnitY, normal);
        // With the defaults, an actor on the ground has best 1 and size 0.9; three metres up, best
        // is 4, fade 0.5 and size 0.72.
        float fade = 1f - Math.Clamp((best - 1f) / MaxDrop, 0f, 1f);
        float size = Radius * (0.6f + (0.4f * fade));
        // The disc inherits the actor's scale, so dividing by it keeps the radius in metres; the
        // floor prevents division by zero.
        disc.LocalScale = new Vector3(size, 1f, size) / MathF.Max(0.001f, Transform.LossyScale.X);
    }

    private bool IsSelf(Collider? collider) => collider is not null && collider.Transform.IsChildOf(Transform);

    private static Mesh BuildDisc()
    {
        var vertices = new Vector3[Segments + 1];
        var colors = new Color[Segments + 1];
        var normals = new Vector3[Segments + 1];
        vertices[0] = Vector3.Zero;
        colors[0] = Color.White;
        for (int i = 0; i < Segments; i++)
        {
            float angle = MathF.Tau * i / Segments;
            vertices[i + 1] = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            colors[i + 1] = new Color(1f, 1f, 1f, 0f);
        }

        Array.Fill(normals, Vector3.UnitY);
        var triangles = new int[Segments * 3];
        for (int i = 0; i < Segments; i++)
        {
            // Clockwise seen from above: centre, next, this.
            triangles[(i * 3)] = 0;
            // The remainder closes the ring: for i = 13 the next rim vertex is 1 again.
            triangles[(i * 3) + 1] = 1 + ((i + 1) % Segments);
            triangles[(i * 3) + 2] = 1 + i;
        }

        return new Mesh("BlobShadow") { Vertices = vertices, Normals = normals, Colors = colors, Triangles = triangles };
    }
}
