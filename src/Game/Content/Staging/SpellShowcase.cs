using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>
/// A debug aid for looking at the spells in the real game: once the wolf has spawned it raises
/// the named spells as if scrolls had been found ("fireball:3,shield"), and "hurt" leaves the wolf
/// at 40 % health so that the nature spirits have someone to heal; "always" lets the raised spells
/// act whatever the situation, for a look at them outside a fight.
/// </summary>
public sealed class SpellShowcase : Behaviour
{
    private const float WaitSeconds = 1.5f;

    private static readonly (string Word, string Id)[] Words =
    {
        ("fireball", SpellCatalogue.Fireball),
        ("lightning", SpellCatalogue.Lightning),
        ("spirits", SpellCatalogue.NatureSpirits),
        ("shield", SpellCatalogue.IceShield),
        ("wings", SpellCatalogue.WingsOfLight),
    };

    private static string request = string.Empty;
    private float waited;
    private bool isDone;

    /// <summary>Whether every word of the request names a spell (with an optional ":level"), "all" or "hurt".</summary>
    public static bool IsKnown(string list)
    {
        foreach (string part in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string word = part.Split(':')[0];
            bool isLevelOk = !part.Contains(':') || int.TryParse(part.Split(':')[1], out _);
            if (!isLevelOk || (word != "all" && word != "hurt" && word != "always" && Array.FindIndex(Words, w => w.Word == word) < 0))
            {
                return false;
            }
        }

        return true;
    }

    public static void Begin(string list)
    {
        request = list;
        PlayerSpawner.PlayerSpawned += OnPlayerSpawned;
    }

    protected override void Update()
    {
        waited += Time.UnscaledDeltaTime;
        if (isDone || waited < WaitSeconds || PlayerSpawner.Player is not { SpellController: { } spells } player)
        {
            return;
        }

        isDone = true;
        bool isAlways = Array.IndexOf(request.Split(',', StringSplitOptions.TrimEntries), "always") >= 0;
        foreach (string part in request.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] pieces = part.Split(':');
            int level = pieces.Length > 1 && int.TryParse(pieces[1], out int parsed) ? parsed : 3;
            if (pieces[0] == "hurt")
            {
                if (player.DamageTaker is { } taker)
                {
                    taker.CurHealthPart = 0.7f;
                }

                continue;
            }

            if (pieces[0] == "always")
            {
                continue;
            }

            foreach ((string word, string id) in Words)
            {
                if (pieces[0] != "all" && pieces[0] != word)
                {
                    continue;
                }

                for (int i = 0; i < spells.Spells.Count; i++)
                {
                    if (spells.Spells[i].Id == id)
                    {
                        if (isAlways)
                        {
                            spells.Spells[i].SpellData.conditions = SpellCondition.None;
                        }

                        spells.Spells[i].LevelUp(level, ResourceOrigin.Cheat);
                    }
                }
            }
        }

        Log.Info($"Spell showcase: {request}.");
    }

    private static void OnPlayerSpawned()
    {
        PlayerSpawner.PlayerSpawned -= OnPlayerSpawned;
        new GameObject(nameof(SpellShowcase)).AddComponent<SpellShowcase>();
    }
}
