/*
 * Pins down how Color converts to and from hex text, bytes and HSV, and how its arithmetic treats
 * the four channels. Channels are floats where 0 to 1 maps to the bytes 0 to 255. Arithmetic may
 * leave that range, and the limit is applied on conversion to bytes.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tests.Core;

public class ColorTests
{
    /// <summary>
    /// The leading # is optional, outer spaces are dropped, and six digits imply an alpha of 255.
    /// With eight digits the last pair is alpha, so 80 gives 128.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 255, 0, 0, 255)]
    [InlineData("#00FF0080", 0, 255, 0, 128)]
    [InlineData("ff8000", 255, 128, 0, 255)]
    [InlineData(" #12345678 ", 0x12, 0x34, 0x56, 0x78)]
    public void FromHexReadsSixOrEightDigits(string hex, int r, int g, int b, int a)
    {
        Assert.True(Color.TryFromHex(hex, out Color color));
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), color.ToBytes());
        Assert.Equal(color, Color.FromHex(hex));
    }

    /// <summary>
    /// "#-12345" has six characters after the #, so a length check alone would let the sign
    /// through. A refused text leaves the out color white.
    /// </summary>
    [Theory]
    [InlineData("#FFF")]
    [InlineData("#GG0000")]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#-12345")]
    [InlineData(null)]
    public void FromHexRefusesAnythingElse(string? hex)
    {
        Assert.False(Color.TryFromHex(hex, out Color color));
        Assert.Equal(Color.White, color);
    }

    [Fact]
    public void BytesRoundTripAndClamp()
    {
        Color color = Color.FromBytes(12, 200, 255, 7);
        Assert.Equal(((byte)12, (byte)200, (byte)255, (byte)7), color.ToBytes());
        // Out-of-range channels are clamped, and 0.5 × 255 = 127.5 rounds up to 128.
        Assert.Equal(((byte)255, (byte)0, (byte)128, (byte)255), new Color(1.5f, -1f, 0.5f, 2f).ToBytes());
        Assert.Equal("#0CC8FF07", color.ToHex());
    }

    /// <summary>
    /// Hue is a fraction of a full turn, so 1 comes round to red again. In the last row the weaker
    /// channels are 0.8 × (1 - 0.5) = 0.4.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(1f / 3f, 1f, 1f, 0f, 1f, 0f)]
    [InlineData(2f / 3f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(1f / 6f, 1f, 1f, 1f, 1f, 0f)]
    [InlineData(1f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(0.4f, 0f, 0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(0f, 0.5f, 0.8f, 0.8f, 0.4f, 0.4f)]
    public void FromHsvGivesTheExpectedRgb(float h, float s, float v, float r, float g, float b)
    {
        Color color = Color.FromHsv(h, s, v);

        MathAssert.Near(r, color.r);
        MathAssert.Near(g, color.g);
        MathAssert.Near(b, color.b);
        Assert.Equal(1f, color.a);
    }

    /// <summary>
    /// Saturation and value stay above zero here, because a grey or black color has no hue to get
    /// back.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.7f, 0.3f)]
    [InlineData(0.9f, 0.2f, 0.6f)]
    [InlineData(0.55f, 1f, 1f)]
    public void HsvRoundTrips(float h, float s, float v)
    {
        Color.FromHsv(h, s, v).ToHsv(out float hue, out float saturation, out float value);

        MathAssert.Near(h, hue);
        MathAssert.Near(s, saturation);
        MathAssert.Near(v, value);
    }

    [Fact]
    public void LerpClampsAndOperatorsWorkPerChannel()
    {
        Color from = new(0f, 0.5f, 1f, 1f);
        Color to = new(1f, 0.5f, 0f, 0f);

        Assert.Equal(to, Color.Lerp(from, to, 3f));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), Color.Lerp(from, to, 0.5f));
        // Without the clamp, t = 2 overshoots: red 0 + 2 × 1 = 2, blue and alpha 1 - 2 × 1 = -1.
        Assert.Equal(new Color(2f, 0.5f, -1f, -1f), Color.LerpUnclamped(from, to, 2f));
        Assert.Equal(new Color(0f, 0.25f, 0f, 0f), from * to);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), from + to);
        Assert.Equal(new Color(0f, 1f, 2f, 2f), from * 2f);
        Assert.Equal(new Color(0f, 0.5f, 1f, 0.25f), from.WithAlpha(0.25f));
    }
}
