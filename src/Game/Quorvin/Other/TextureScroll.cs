using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Quorvin;

/// <summary>Slides the main texture of its object's material at a constant speed (water, clouds).</summary>
public sealed class TextureScroll : Behaviour
{
    /// <summary>Scroll in the fixed physics step, so the speed does not depend on the frame rate.</summary>
    public bool useFixedStep = true;

    /// <summary>Texture offset added per second along u.</summary>
    public float speedX = 0.05f;

    /// <summary>Texture offset added per second along v.</summary>
    public float speedY = 0.05f;

    private MeshRenderer? renderer;
    private Material? material;

    protected override void OnEnable()
    {
        renderer = GetComponent<MeshRenderer>();
        material = renderer != null ? renderer.Material : null;
    }

    protected override void Update()
    {
        if (!useFixedStep)
        {
            Scroll(Time.DeltaTime);
        }
    }

    protected override void FixedUpdate()
    {
        if (useFixedStep)
        {
            Scroll(Time.FixedDeltaTime);
        }
    }

    private void Scroll(float deltaTime)
    {
        if (renderer)
        {
            // Someone may have given the renderer another material since.
            Material? current = renderer!.Material;
            if (!ReferenceEquals(current, material))
            {
                material = current;
            }
        }

        if (material == null)
        {
            return;
        }

        material.MainTextureOffset += new Vector2(speedX, speedY) * deltaTime;
    }
}
