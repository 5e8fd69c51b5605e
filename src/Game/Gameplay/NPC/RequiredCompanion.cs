using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>
/// Watches for companions of one ally kind: whether one is with the wolf now, and when one joins
/// or leaves. Owners call <see cref="Initialize"/> at their start and <see cref="Release"/> when destroyed.
/// </summary>
public sealed class RequiredCompanion
{
    private readonly string id;
    private AllyScheme? scheme;
    private bool isInitialized;
    private bool isValidityChecked;

    public RequiredCompanion(string allySchemeId)
    {
        id = allySchemeId ?? string.Empty;
    }

    public event EventHandler? Joined;

    public event EventHandler? Left;

    public string Id => id;

    /// <summary>The ally kind of the id; looked up until found, then kept.</summary>
    public AllyScheme? Scheme
    {
        get
        {
            if (!isInitialized)
            {
                Log.Error("Не инициализирована проверка компаньона");
            }

            if (scheme == null && AllyManager.InstanceOrNull is { } allies && allies.IdToScheme.TryGetValue(id, out AllyScheme? found))
            {
                scheme = found;
            }

            return scheme;
        }
    }

    public bool IsValid => AllySpawner.IsSingletonInitialized && AllyManager.InstanceOrNull is { } allies && allies.IdToScheme.ContainsKey(id);

    /// <summary>A companion squad of this kind is with the wolf and its time has not run out.</summary>
    public bool IsJoined
    {
        get
        {
            if (!AllySpawner.IsSingletonInitialized || AllySpawner.Instance is not { } spawner)
            {
                return false;
            }

            foreach (KeyValuePair<Squad, Quorvin.Timer> entry in spawner.CompanionSquadTimers)
            {
                if (!entry.Value.Expired && IsOfKind(entry.Key))
                {
                    return true;
                }
            }

            return false;
        }
    }

    public void Initialize()
    {
        if (isInitialized)
        {
            return;
        }

        isInitialized = true;
        AllySpawner.CompanionJoined += OnCompanionJoined;
        AllySpawner.CompanionLeft += OnCompanionLeft;
    }

    public void Release()
    {
        if (!isInitialized)
        {
            return;
        }

        isInitialized = false;
        AllySpawner.CompanionJoined -= OnCompanionJoined;
        AllySpawner.CompanionLeft -= OnCompanionLeft;
    }

    /// <summary>The squad's first living member is of this kind.</summary>
    public bool IsOfKind(Squad squad)
    {
        AllyScheme? kind = Scheme;
        List<NPC> alive = squad.AliveMembers;
        return kind != null && alive.Count > 0 && alive[0] && ReferenceEquals(alive[0].AllyScheme, kind);
    }

    private void OnCompanionJoined(object? sender, SquadEventArgs e)
    {
        if (!isValidityChecked)
        {
            isValidityChecked = true;
            if (!IsValid)
            {
                Log.Error("Не найден союзник со схемой " + id);
            }
        }

        if (IsOfKind(e.squad))
        {
            Joined?.Invoke(this, EventArgs.Empty);
        }
    }

    private void OnCompanionLeft(object? sender, CompanionLeftEventArgs e)
    {
        if (IsOfKind(e.squad))
        {
            Left?.Invoke(this, EventArgs.Empty);
        }
    }
}
