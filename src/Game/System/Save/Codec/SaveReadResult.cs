using System.Diagnostics.CodeAnalysis;

namespace Howlwood.Game;

/// <summary>Outcome of reading a save: the root dictionary, or why there is none.</summary>
public sealed class SaveReadResult
{
    private SaveReadResult(SaveDictionary? root, SaveReadFailure failure, string error)
    {
        Root = root;
        Failure = failure;
        Error = error;
    }

    [MemberNotNullWhen(true, nameof(Root))]
    public bool IsSuccess => Root != null;

    public SaveDictionary? Root { get; }

    public SaveReadFailure Failure { get; }

    /// <summary>English description of the failure; empty on success.</summary>
    public string Error { get; }

    internal static SaveReadResult Success(SaveDictionary root) => new(root, SaveReadFailure.None, string.Empty);

    internal static SaveReadResult Fail(SaveReadFailure failure, string error) => new(null, failure, error);
}
