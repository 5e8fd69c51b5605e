/*
 * Keeps a stack of the keys and indexes entered so far, which serves both as the location in error
 * messages and as the depth count.
 */
namespace Howlwood.Game;

/// <summary>
/// Where the typed encoders and decoders are in the value tree, so that a refusal names the
/// place ("PlayerManager.shownEffects[2]: ..."), and how deep they are.
/// </summary>
internal sealed class SaveCodecContext
{
    /// <summary>
    /// A key is stored with index -1, an element with a null name.
    /// </summary>
    private readonly List<(string? Name, int Index)> path = new();
    private readonly int maxDepth;

    public SaveCodecContext(int maxDepth)
    {
        this.maxDepth = maxDepth;
    }

    public void EnterKey(string name)
    {
        CheckDepth();
        path.Add((name, -1));
    }

    public void EnterIndex(int index)
    {
        CheckDepth();
        path.Add((null, index));
    }

    /// <summary>
    /// Must be called once for each successful Enter call, or later paths and depths are wrong.
    /// </summary>
    public void Exit() => path.RemoveAt(path.Count - 1);

    /// <summary>
    /// Only builds the exception; the caller has to throw it.
    /// </summary>
    public SaveFormatException Fail(string message)
    {
        return new SaveFormatException(path.Count == 0 ? message : DescribePath() + ": " + message);
    }

    public string DescribePath()
    {
        var text = new System.Text.StringBuilder();
        // Key "a", index 2 and key "b" give "a[2].b".
        foreach ((string? name, int index) in path)
        {
            if (name != null)
            {
                if (text.Length > 0)
                {
                    text.Append('.');
                }

                text.Append(name);
            }
            else
            {
                text.Append('[').Append(index).Append(']');
            }
        }

        return text.ToString();
    }

    private void CheckDepth()
    {
        // Runs before the new entry is added, so the message names the parent.
        if (path.Count >= maxDepth)
        {
            throw Fail("values are nested more than " + maxDepth + " levels deep");
        }
    }
}
