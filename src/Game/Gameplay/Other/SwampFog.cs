using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game;

/// <summary>
/// Thickens the scene's distance fog as the wolf nears the heart of the swamp: the scene's own fog
/// outside the outer sphere, the swamp's inside the inner one, linear in the horizontal distance between.
/// </summary>
public class SwampFog : Behaviour
{
    public float startDistance;
    public float endDistance = 50f;
    public SphereCollider? fogZoneCollider;
    public SphereCollider? thickestFogZoneCollider;

    private float initialFogStartDistance;
    private float initialFogEndDistance;

    public bool IsPlayerSpawned => PlayerSpawner.IsPlayerSpawned;

    public Vector3 PlayerPosition => PlayerSpawner.Player?.Transform.Position ?? Vector3.Zero;

    public float InitialFogStartDistance => initialFogStartDistance;

    public float InitialFogEndDistance => initialFogEndDistance;

    /// <summary>0 at the outer sphere and beyond, 1 in the inner sphere.</summary>
    public float Thickness(Vector3 position)
    {
        if (fogZoneCollider == null || thickestFogZoneCollider == null)
        {
            return 0f;
        }

        Vector3 heart = thickestFogZoneCollider.Transform.TransformPoint(thickestFogZoneCollider.Center);
        Vector3 offset = position - heart;
        offset.Y = 0f;
        float d = offset.Length();
        float outer = fogZoneCollider.Radius * fogZoneCollider.Transform.LossyScale.X;
        float inner = thickestFogZoneCollider.Radius * thickestFogZoneCollider.Transform.LossyScale.X;
        return outer == inner ? 0f : Mathf.Clamp01((d - outer) / (inner - outer));
    }

    protected override void Start()
    {
        initialFogStartDistance = RenderSettings.FogStart;
        initialFogEndDistance = RenderSettings.FogEnd;
    }

    protected override void Update()
    {
        if (!IsPlayerSpawned)
        {
            return;
        }

        float t = Thickness(PlayerPosition);
        RenderSettings.FogStart = initialFogStartDistance + (t * (startDistance - initialFogStartDistance));
        RenderSettings.FogEnd = initialFogEndDistance + (t * (endDistance - initialFogEndDistance));
    }
}
