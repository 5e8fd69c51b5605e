/*
 * Plays the shield effect on companions of the required kind while the talent is learned, the
 * companion is joined and the wolf is in combat. Joining and leaving are watched by the base
 * class, combat by the handler here; both end in UpdateActiveState, and OnCurActiveStateChanged
 * then plays or stops the effect. The armour is not worked out here: AllyManager is only told
 * which scheme carries the shield.
 */
namespace Howlwood.Game;

/// <summary>In the wolf's fights its companion of one kind carries the ice shield and the armour it gives.</summary>
public class CompanionShieldTalent : CompanionTalent
{
    protected override bool TargetActiveState => base.TargetActiveState && PlayerSpawner.Player?.DamageDealer is { IsInCombat: true };

    private static string ShieldTag
    {
        // The first ShieldData in the spell list decides the tag.
        get
        {
            if (SpellManager.InstanceOrNull is { } spells)
            {
                IReadOnlyList<SpellData> datas = spells.SpellDatas;
                for (int i = 0; i < datas.Count; i++)
                {
                    if (datas[i] is ShieldData shield)
                    {
                        return shield.vFXTag;
                    }
                }
            }

            return string.Empty;
        }
    }

    protected override void OnCompanionStart()
    {
        // The base call must come first, as it creates the RequiredCompanion whose scheme is read
        // below.
        base.OnCompanionStart();
        if (AllyManager.InstanceOrNull is { } allies)
        {
            allies.companionWithShieldScheme = RequiredCompanion?.Scheme;
        }

        Subscribe(AddHandlers, RemoveHandlers);
    }

    protected override void OnCompanionTeardown()
    {
        base.OnCompanionTeardown();
        Unsubscribe(RemoveHandlers);
    }

    private void AddHandlers()
    {
        PlayerDamageDealer.InCombatStateChanged += OnInCombatStateChanged;
        AllySpawner.CompanionLeft += OnCompanionLeft;
    }

    private void RemoveHandlers()
    {
        // These events are static, so a handler left on them would keep this talent referenced and
        // called after its teardown.
        PlayerDamageDealer.InCombatStateChanged -= OnInCombatStateChanged;
        AllySpawner.CompanionLeft -= OnCompanionLeft;
    }


    protected override void OnCurActiveStateChanged()
    {
        if (!AllySpawner.IsSingletonInitialized || AllySpawner.Instance is not { } spawner || RequiredCompanion is not { } required)
        {
            return;
        }

        bool isOn = CurActiveState && PlayerSpawner.Player?.DamageDealer is { IsInCombat: true };
        string tag = ShieldTag;
        foreach (Squad squad in spawner.CompanionSquadTimers.Keys)
        {
            if (required.IsOfKind(squad) && squad.AliveMembers[0].VfxTarget is { } target)
            {
                if (isOn)
                {
                    target.Play(tag);
                }
                else
                {
                    target.Stop(tag);
                }
            }
        }
    }

    private void OnInCombatStateChanged(object? sender, PlayerDamageDealer.InCombatStateChangedArgs e) => UpdateActiveState();

    private void OnCompanionLeft(object? sender, CompanionLeftEventArgs e)
    {
        // Stops the effect directly on the squad that left, without looking for it in
        // CompanionSquadTimers.
        if (RequiredCompanion is { } required && required.IsOfKind(e.squad) && e.squad.AliveMembers[0].VfxTarget is { } target)
        {
            target.Stop(ShieldTag);
        }
    }
}
