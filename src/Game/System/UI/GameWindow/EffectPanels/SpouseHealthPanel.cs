/*
 * Follows the spawned spouse's DamageTaker and redraws the bar and number when it is hurt or
 * healed. The panel either holds a spouse or waits for the spawn event; unspawning the spouse
 * brings it back to waiting. Health is read only on these events and on taking a spouse, not every
 * frame.
 */
using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The spouse's health as a bar and a whole number, rounded up.</summary>
public class SpouseHealthPanel : Behaviour, IInitializableUI
{
    public const int NotDefinedHealth = -1;

    public Text? healthText;
    public Bar? bar;

    /// <summary>
    /// Starts at a value that health does not reach, so the first update writes the text even at 0.
    /// </summary>
    private int prevHealth = NotDefinedHealth;
    /// <summary>
    /// True exactly while OnFamilyMemberSpawned is attached. Both must change together, or the
    /// handler is attached twice or left behind.
    /// </summary>
    private bool isWaitingForSpawn;
    private DamageTaker? spouse;

    public DamageTaker? DamageTaker => spouse;

    public void OnInitializeUI()
    {
        // Attached for the panel's whole life, while the spawn event is attached only during a
        // wait.
        FamilySpawner.unspawnEvent += OnFamilyMemberUnspawned;
        if (FamilySpawner.Exists && FamilySpawner.Instance?.SpawnedSpouse is { } spawned)
        {
            Take(spawned);
            return;
        }

        isWaitingForSpawn = true;
        FamilySpawner.spawnEvent += OnFamilyMemberSpawned;
    }

    protected override void OnDestroy()
    {
        FamilySpawner.unspawnEvent -= OnFamilyMemberUnspawned;
        if (isWaitingForSpawn)
        {
            isWaitingForSpawn = false;
            FamilySpawner.spawnEvent -= OnFamilyMemberSpawned;
        }

        if (spouse != null)
        {
            spouse.DamageTaken -= OnDamageTaken;
            spouse.healEvent -= OnHealed;
            spouse = null;
        }
    }

    private void OnFamilyMemberSpawned(FamilyMember member)
    {
        // The event fires for other family members too; only the one the spawner names as spouse
        // ends the wait.
        if (FamilySpawner.Exists && FamilySpawner.Instance?.SpawnedSpouse is { } spawned && ReferenceEquals(spawned, member))
        {
            isWaitingForSpawn = false;
            FamilySpawner.spawnEvent -= OnFamilyMemberSpawned;
            Take(member);
        }
    }

    // The spouse leaves with its scene; the one spawned next is taken again.
    private void OnFamilyMemberUnspawned(FamilyMember member)
    {
        // The panel keeps the DamageTaker and not the member, so the leaving member is recognized
        // by its taker.
        if (spouse == null || !ReferenceEquals(member.DamageTaker, spouse))
        {
            return;
        }

        // Detached before the reference is dropped, since afterwards there is nothing left to
        // detach from.
        spouse.DamageTaken -= OnDamageTaken;
        spouse.healEvent -= OnHealed;
        spouse = null;
        if (!isWaitingForSpawn)
        {
            isWaitingForSpawn = true;
            FamilySpawner.spawnEvent += OnFamilyMemberSpawned;
        }
    }

    private void Take(FamilyMember member)
    {
        if (member.DamageTaker is not { } taker)
        {
            return;
        }

        spouse = taker;
        taker.DamageTaken += OnDamageTaken;
        taker.healEvent += OnHealed;
        UpdateHealthBar();
    }

    private void UpdateHealthBar()
    {
        if (spouse == null)
        {
            return;
        }

        bar?.SetValue(spouse.CurHealth, spouse.MaxHealth);
        // Rounding up keeps a barely living spouse from reading 0: a health of 0.2 shows as 1, and
        // 57.3 as 58.
        int health = (int)MathF.Ceiling(spouse.CurHealth);
        // The bar moves with every change, but the text is rebuilt only when the whole number
        // differs. Without a text, prevHealth stays as it was.
        if (health != prevHealth && healthText != null)
        {
            prevHealth = health;
            healthText.Content = health.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void OnDamageTaken(object? sender, DamageTaker.DamageTakenEventArgs e) => UpdateHealthBar();

    private void OnHealed(DamageTaker taker, float delta) => UpdateHealthBar();
}
