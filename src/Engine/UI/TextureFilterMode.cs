namespace Howlwood.Engine.UI;

public enum TextureFilterMode
{
    /// <summary>Hard texel edges (pixel art, masks).</summary>
    Point,
    Bilinear,
}
