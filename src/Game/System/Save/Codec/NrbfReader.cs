namespace Howlwood.Game;

/// <summary>
/// Decodes an object stream written by <see cref="NrbfWriter"/> into a save dictionary, giving
/// each key the type its schema names. Anything else, and anything malformed or over the limits,
/// is refused with an error; no exception leaves this class.
/// </summary>
public static class NrbfReader
{
    public static SaveReadResult Read(ReadOnlySpan<byte> body, SaveSchema schema, SaveReadLimits? limits = null)
    {
        limits ??= SaveReadLimits.Default;
        try
        {
            ArgumentNullException.ThrowIfNull(schema);
            if (body.Length > limits.MaxBodyBytes)
            {
                return SaveReadResult.Fail(
                    SaveReadFailure.InvalidBody,
                    "the save is " + body.Length + " bytes, over the limit of " + limits.MaxBodyBytes);
            }

            var names = new HashSet<string>();
            schema.CollectNames(names);
            NrbfNode root = new NrbfStreamReader(limits, new NrbfTypeVocabulary(names)).Read(body);
            SaveDictionary result = SaveSectionCodec.Decode(root, schema, new SaveCodecContext(limits.MaxDepth));
            return SaveReadResult.Success(result);
        }
        catch (SaveFormatException exception)
        {
            return SaveReadResult.Fail(SaveReadFailure.InvalidBody, exception.Message);
        }
        catch (Exception exception)
        {
            return SaveReadResult.Fail(SaveReadFailure.InvalidBody, UnexpectedFailure + exception.Message);
        }
    }

    /// <summary>Start of the message of a failure no check foresaw.</summary>
    internal const string UnexpectedFailure = "unexpected failure while reading the save: ";
}
