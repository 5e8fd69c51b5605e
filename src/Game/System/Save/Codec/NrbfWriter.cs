namespace Howlwood.Game;

/// <summary>
/// Encodes a save dictionary as an object stream in the published MS-NRBF format, the way the
/// classic .NET binary serialiser lays out these collections, so other readers of the format can
/// decode it given the same type definitions.
/// </summary>
public static class NrbfWriter
{
    /// <summary>The stream bytes, or an error when a value does not fit its type or the limits.</summary>
    public static SaveWriteResult Write(SaveDictionary root, SaveReadLimits? limits = null)
    {
        limits ??= SaveReadLimits.Default;
        try
        {
            ArgumentNullException.ThrowIfNull(root);
            NrbfClass node = SaveSectionCodec.Encode(root, new SaveCodecContext(limits.MaxDepth));
            return SaveWriteResult.Success(new NrbfStreamWriter(limits).Write(node));
        }
        catch (SaveFormatException exception)
        {
            return SaveWriteResult.Fail(exception.Message);
        }
        catch (Exception exception)
        {
            return SaveWriteResult.Fail("unexpected failure while encoding the save: " + exception.Message);
        }
    }
}
