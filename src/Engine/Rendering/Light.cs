using Howlwood.Engine.Core;

namespace Howlwood.Engine.Rendering;

/// <summary>A light; a directional light shines along its object's forward axis.</summary>
public sealed class Light : Behaviour
{
    private static readonly List<Light> all = new();

    public static IReadOnlyList<Light> All => all;

    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point light in world units.</summary>
    public float Range { get; set; } = 10f;

    internal static void ResetAll() => all.Clear();

    protected internal override void OnEnable() => all.Add(this);

    protected internal override void OnDisable() => all.Remove(this);
}
