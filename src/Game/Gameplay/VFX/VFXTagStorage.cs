using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The tag database: every valid effect tag name with its editor colour, read once from the data
/// file "VFXTags" that ships inside the game (one "name, tab, #rrggbb" a line, # starts a comment).
/// A missing or damaged file is logged and leaves the database empty (every tag is then reported).
/// </summary>
public sealed class VFXTagStorage
{
    public const string ResourceName = "VFXTags";

    private static VFXTagStorage? instance;

    private readonly HashSet<string> names = new(StringComparer.Ordinal);

    static VFXTagStorage()
    {
        StaticStateReset.Register(() => instance = null);
    }

    public VFXTagStorage(IEnumerable<Tag> tags)
    {
        this.tags = new List<Tag>(tags);
        foreach (Tag entry in this.tags)
        {
            names.Add(entry.value);
        }
    }

    public readonly List<Tag> tags;

    /// <summary>The database, loaded on first use.</summary>
    public static VFXTagStorage Instance => instance ??= Load();

    public bool Contains(string name) => names.Contains(name);

    /// <summary>Reads the lines of a tag file; bad lines are logged and skipped.</summary>
    public static VFXTagStorage Parse(string text, string source)
    {
        var entries = new List<Tag>();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            string[] cells = line.Split('\t');
            string name = cells[0].Trim();
            if (name.Length == 0)
            {
                Log.Warning($"{source}, line {i + 1}: a tag without a name is skipped.");
                continue;
            }

            entries.Add(new Tag(name, cells.Length > 1 ? ParseColor(cells[1].Trim()) : Color.White));
        }

        return new VFXTagStorage(entries);
    }

    private static VFXTagStorage Load()
    {
        using Stream? stream = typeof(VFXTagStorage).Assembly.GetManifestResourceStream(ResourceName);
        if (stream == null)
        {
            Log.Error($"The effect tag database '{ResourceName}' is missing; every tag will be reported as unknown.");
            return new VFXTagStorage(Array.Empty<Tag>());
        }

        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), ResourceName);
    }

    private static Color ParseColor(string text)
    {
        if (text.Length == 7 && text[0] == '#' && uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint rgb))
        {
            return new Color(((rgb >> 16) & 0xff) / 255f, ((rgb >> 8) & 0xff) / 255f, (rgb & 0xff) / 255f, 1f);
        }

        return Color.White;
    }

    /// <summary>One entry: a valid tag name and its colour in the editor.</summary>
    public readonly struct Tag
    {
        public readonly string value;
        public readonly Color color;

        public Tag(string value, Color color)
        {
            this.value = value;
            this.color = color;
        }
    }
}
