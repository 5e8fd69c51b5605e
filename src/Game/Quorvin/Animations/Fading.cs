using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// Makes an object faint near the camera and fully shown from <see cref="appearRadius"/> on, by
/// the alpha of a named colour of its renderers' own materials.
/// </summary>
public sealed class Fading : Behaviour
{
    public const string DefaultColorProperty = "Tint";

    public float fadeRadius = 10f;
    public float appearRadius = 20f;
    public float minAlpha;
    public float maxAlpha = 1f;

    /// <summary>The material colour whose alpha is driven; materials without it are left alone.</summary>
    public string shaderColorProperty = DefaultColorProperty;

    private readonly List<MeshRenderer> renderers = new();
    private float alpha = 1f;

    public float Alpha => alpha;

    protected override void Start()
    {
        GetComponentsInChildren(true, renderers);
    }

    protected override void Update()
    {
        Camera? camera = CameraUtils.MainCamera;
        if (camera == null)
        {
            return;
        }

        float distance = Vector3.Distance(camera.Transform.Position, Transform.Position);
        float t = appearRadius.NearlyEqual(fadeRadius)
            ? 0f
            : Mathf.Clamp01((distance - fadeRadius) / (appearRadius - fadeRadius));
        alpha = minAlpha + (t * (maxAlpha - minAlpha));

        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer renderer = renderers[i];
            if (renderer == null || renderer.SharedMaterial == null || !renderer.SharedMaterial.HasColor(shaderColorProperty))
            {
                continue;
            }

            // The renderer's own copy, so objects sharing a material fade independently.
            Material material = renderer.Material!;
            material.SetColor(shaderColorProperty, material.GetColor(shaderColorProperty).WithAlpha(alpha));
        }
    }
}
