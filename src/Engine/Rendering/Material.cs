using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Rendering;

/// <summary>Surface look: a colour (alpha with transparency), lit or unlit, and named colours effects can tint.</summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }

    public Color Color { get; set; }

    /// <summary>Drawn after the opaque pass, blended by alpha, without depth writes.</summary>
    public bool IsTransparent { get; set; }

    /// <summary>Left out where the camera's <see cref="Camera.SeeThrough"/> says (foliage in front of what it follows).</summary>
    public bool IsSeeThrough { get; set; }

    /// <summary>Ignores lights and fog (effects, sky, interface in the world).</summary>
    public bool IsUnlit { get; set; }

    /// <summary>Colour added on top of lighting (glowing things).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Shift of the main texture's coordinates (u, v); scrolling water and clouds move it.</summary>
    public Vector2 MainTextureOffset { get; set; }

    /// <summary>Per-triangle colours of a heightfield, multiplied with the vertex colours where set.</summary>
    public FaceColorGrid? FaceColors { get; set; }

    public Material Clone() => CopyTo(new Material(Name, Color));

    public bool HasColor(string property) => colors.ContainsKey(property);

    public Color GetColor(string property) => colors.TryGetValue(property, out Color value) ? value : Color;

    public void SetColor(string property, Color value) => colors[property] = value;

    private Material CopyTo(Material copy)
    {
        copy.IsTransparent = IsTransparent;
        copy.IsUnlit = IsUnlit;
        copy.IsSeeThrough = IsSeeThrough;
        copy.Emission = Emission;
        copy.MainTextureOffset = MainTextureOffset;
        copy.FaceColors = FaceColors;
        foreach (KeyValuePair<string, Color> pair in colors)
        {
            copy.colors[pair.Key] = pair.Value;
        }

        return copy;
    }
}
