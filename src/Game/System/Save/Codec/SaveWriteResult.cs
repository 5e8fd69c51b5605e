using System.Diagnostics.CodeAnalysis;

namespace Howlwood.Game;

/// <summary>Outcome of encoding a save: the bytes, or why there are none.</summary>
public sealed class SaveWriteResult
{
    private SaveWriteResult(byte[]? bytes, string error)
    {
        Bytes = bytes;
        Error = error;
    }

    [MemberNotNullWhen(true, nameof(Bytes))]
    public bool IsSuccess => Bytes != null;

    public byte[]? Bytes { get; }

    /// <summary>English description of the failure; empty on success.</summary>
    public string Error { get; }

    internal static SaveWriteResult Success(byte[] bytes) => new(bytes, string.Empty);

    internal static SaveWriteResult Fail(string error) => new(null, error);
}
