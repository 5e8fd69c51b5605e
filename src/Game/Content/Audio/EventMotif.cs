namespace Howlwood.Game.Content;

/// <summary>
/// The short motifs of the game's events: rising for good news, falling for bad, fuller and longer
/// for the bigger moments. Notes in hertz, start times in seconds.
/// </summary>
public sealed class EventMotif
{
    // A few notes of A minor / C major around the fourth and fifth octaves.
    private const float A3 = 220f, C4 = 261.6f, D4 = 293.7f, E4 = 329.6f, F4 = 349.2f, G4 = 392f, A4 = 440f, B4 = 493.9f;
    private const float C5 = 523.3f, D5 = 587.3f, E5 = 659.3f, G5 = 784f, A5 = 880f, C6 = 1046.5f, E6 = 1318.5f;

    private EventMotif(string name, float[] notes, float[] starts, float ring, float brightness)
    {
        Name = name;
        Notes = notes;
        Starts = starts;
        Ring = ring;
        Brightness = brightness;
    }

    public static EventMotif FightEnter { get; } = new("event.fight", new[] { A3, E4, A3, E4 }, new[] { 0f, 0.12f, 0.3f, 0.42f }, 0.6f, 0.4f);

    public static EventMotif Victory { get; } = new("event.victory", new[] { C5, E5, G5, C6 }, new[] { 0f, 0.1f, 0.2f, 0.34f }, 1.2f, 1f);

    public static EventMotif Escaped { get; } = new("event.escaped", new[] { E5, C5, A4 }, new[] { 0f, 0.12f, 0.24f }, 0.8f, 0.6f);

    public static EventMotif DefendLose { get; } = new("event.defendlose", new[] { D5, B4, G4 }, new[] { 0f, 0.16f, 0.32f }, 1f, 0.5f);

    public static EventMotif MinibossVictory { get; } = new("event.miniboss", new[] { G4, C5, E5, G5, C6 }, new[] { 0f, 0.1f, 0.2f, 0.3f, 0.44f }, 1.4f, 1f);

    public static EventMotif BossVictory { get; } = new("event.boss", new[] { C5, G4, C5, E5, G5, C6, E6 }, new[] { 0f, 0.12f, 0.24f, 0.36f, 0.48f, 0.6f, 0.8f }, 1.8f, 1f);

    public static EventMotif GameOver { get; } = new("event.gameover", new[] { A4, F4, D4, A3 }, new[] { 0f, 0.3f, 0.6f, 0.95f }, 1.6f, 0.3f);

    public static EventMotif QuestReceive { get; } = new("event.quest", new[] { G4, D5 }, new[] { 0f, 0.14f }, 1f, 0.8f);

    public static EventMotif QuestCancel { get; } = new("event.questcancel", new[] { D5, G4 }, new[] { 0f, 0.14f }, 0.7f, 0.4f);

    public static EventMotif Achievement { get; } = new("event.achievement", new[] { E5, G5, C6, E6 }, new[] { 0f, 0.07f, 0.14f, 0.24f }, 1.3f, 1.2f);

    public static EventMotif AllyHelped { get; } = new("event.allyhelped", new[] { C5, E5, G5 }, new[] { 0f, 0.02f, 0.04f }, 1.3f, 0.6f);

    public static EventMotif CompanionJoin { get; } = new("event.companionjoin", new[] { C5, E5, G5, A5 }, new[] { 0f, 0.12f, 0.24f, 0.36f }, 1.3f, 0.8f);

    public static EventMotif CompanionLeave { get; } = new("event.companionleave", new[] { A5, G5, E5 }, new[] { 0f, 0.14f, 0.28f }, 1f, 0.5f);

    public static EventMotif SpellEnd { get; } = new("event.spellend", new[] { E5, B4 }, new[] { 0f, 0.1f }, 0.7f, 0.5f);

    public static EventMotif ChildBorn { get; } = new("event.childborn", new[] { C5, E5, G5, C6, G5, C6 }, new[] { 0f, 0.15f, 0.3f, 0.45f, 0.7f, 0.85f }, 1.6f, 0.9f);

    /// <summary>A chest's loot: a quick sparkling rise that rings on.</summary>
    public static EventMotif ChestOpen { get; } = new("event.chest", new[] { G4, C5, E5, G5, C6, E6 }, new[] { 0f, 0.05f, 0.1f, 0.15f, 0.2f, 0.3f }, 1.4f, 1.1f);

    /// <summary>The child asks for something: a short questioning lift, soft enough to hear again and again.</summary>
    public static EventMotif Demand { get; } = new("event.demand", new[] { E5, A5, G5, A5 }, new[] { 0f, 0.09f, 0.3f, 0.38f }, 0.6f, 0.5f);

    public static EventMotif DemandComplete { get; } = new("event.demanddone", new[] { G5, C6 }, new[] { 0f, 0.08f }, 0.8f, 1f);

    /// <summary>The slow tune of the making of a cub: up, a turn, and home again.</summary>
    public static EventMotif Lullaby { get; } = new(
        "event.lullaby",
        new[] { C5, E5, G5, E5, A5, G5, E5, D5, C5 },
        new[] { 0f, 0.36f, 0.72f, 1.08f, 1.44f, 1.8f, 2.16f, 2.52f, 2.9f },
        1.2f,
        0.5f);

    public static IReadOnlyList<EventMotif> All { get; } = new[]
    {
        FightEnter, Victory, Escaped, DefendLose, MinibossVictory, BossVictory, GameOver, QuestReceive, QuestCancel,
        Achievement, AllyHelped, CompanionJoin, CompanionLeave, SpellEnd, ChildBorn, DemandComplete, ChestOpen, Demand, Lullaby,
    };

    /// <summary>The clip's name among the game's sounds.</summary>
    public string Name { get; }

    public float[] Notes { get; }

    public float[] Starts { get; }

    /// <summary>How long the notes ring, 1 for a usual chime.</summary>
    public float Ring { get; }

    /// <summary>The level of the bright partials, 1 for a usual chime.</summary>
    public float Brightness { get; }
}
