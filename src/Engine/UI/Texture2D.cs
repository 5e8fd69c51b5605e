using Howlwood.Engine.Core;

namespace Howlwood.Engine.UI;

/// <summary>
/// A picture made by the game: RGBA bytes, rows from the bottom up. Changes reach the screen
/// after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D
{
    private readonly byte[] pixels;

    public Texture2D(int width, int height, string name = "Texture")
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Name = name;
        pixels = new byte[Width * Height * 4];
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public TextureFilterMode Filter { get; set; } = TextureFilterMode.Bilinear;

    /// <summary>Grows with every <see cref="Apply"/>, so a drawing backend knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>RGBA bytes, row 0 at the bottom.</summary>
    public ReadOnlySpan<byte> Pixels => pixels;

    /// <summary>A texture filled by a function of the texel centre in 0..1 (u right, v up).</summary>
    public static Texture2D Generate(int width, int height, Func<float, float, Color> pixel, string name = "Texture")
    {
        var texture = new Texture2D(width, height, name);
        for (int y = 0; y < texture.Height; y++)
        {
            for (int x = 0; x < texture.Width; x++)
            {
                texture.SetPixel(x, y, pixel((x + 0.5f) / texture.Width, (y + 0.5f) / texture.Height));
            }
        }

        texture.Apply();
        return texture;
    }

    public Color GetPixel(int x, int y)
    {
        if (!IsInside(x, y))
        {
            return Color.Clear;
        }

        int index = ((y * Width) + x) * 4;
        return Color.FromBytes(pixels[index], pixels[index + 1], pixels[index + 2], pixels[index + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        if (!IsInside(x, y))
        {
            return;
        }

        int index = ((y * Width) + x) * 4;
        (byte r, byte g, byte b, byte a) = color.ToBytes();
        pixels[index] = r;
        pixels[index + 1] = g;
        pixels[index + 2] = b;
        pixels[index + 3] = a;
    }

    public void Fill(Color color)
    {
        (byte r, byte g, byte b, byte a) = color.ToBytes();
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = a;
        }
    }

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => Version++;

    private bool IsInside(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;
}
