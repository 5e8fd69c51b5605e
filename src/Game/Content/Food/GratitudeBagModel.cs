/*
 * Builds the bag's mesh from a squashed ball, a short cord and a cone with the food model builder,
 * and returns a prefab that shows it on a child object.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Content;

/// <summary>The bag an ally's thanks fly in: a tied leather pouch.</summary>
public static class GratitudeBagModel
{
    public static Prefab Create()
    {
        var leather = new Color(0.55f, 0.36f, 0.20f, 1f);
        var cord = new Color(0.85f, 0.72f, 0.35f, 1f);
        Mesh mesh = new FoodModelBuilder()
            .Add(MeshBuilder.Sphere(1f, 9, 6), new Vector3(0f, 0.22f, 0f), new Vector3(0.24f, 0.22f, 0.24f), leather)
            .Add(MeshBuilder.Cylinder(1f, 1f, 8), new Vector3(0f, 0.45f, 0f), new Vector3(0.07f, 0.06f, 0.07f), cord)
            .Add(MeshBuilder.Cone(1f, 1f, 8), new Vector3(0f, 0.53f, 0f), new Vector3(0.12f, 0.1f, 0.12f), leather)
            .ToMesh("GratitudeBag");
        // Mesh and material are made once per Create call and shared by all bags from that prefab.
        // The material is white because the leather and cord colours are in the mesh's vertices.
        var material = new Material("GratitudeBag", Color.White);
        return new Prefab("GratitudeBag", go =>
        {
            var graphic = new GameObject("Graphic", go.Transform);
            MeshRenderer renderer = graphic.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.SharedMaterial = material;
        });
    }
}
