using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The lasting corpse of the last boss: its own model plays "Die" to the end, the pose is captured
/// into a static mesh in the dead colour, and it stays until a boss record is made again.
/// </summary>
public class BossDeadBody : Behaviour
{
    public const string Die = "Die";

    private const float DefaultGraphicRange = 90f;
    private const float SwitchCheckInterval = 0.5f;

    /// <summary>The animated model the pose comes from; hidden once captured.</summary>
    public GameObject? modelGO;

    /// <summary>Shows the captured pose.</summary>
    public MeshRenderer? bakedRenderer;

    private readonly EventHandler onBossDataSpawned;
    private ScaleSwitcher? switcher;

    public BossDeadBody()
    {
        onBossDataSpawned = OnBossDataSpawned;
    }

    public Animator? Animator => modelGO?.GetComponent<Animator>();

    public ScaleSwitcher Switcher => switcher ??= new ScaleSwitcher(new ScaleSwitcher.InitializeArgs(
        () => Manager<NPCManager>.InstanceOrNull?.GraphicRange ?? DefaultGraphicRange,
        Manager<FoodManager>.InstanceOrNull?.ScaleEffectDuration ?? 0.5f,
        SwitchCheckInterval,
        () => Transform.Position,
        () => 1f,
        bakedRenderer?.GameObject ?? GameObject));

    /// <summary>Freezes the end of the death, shows it in the dead colour, and leaves once a new boss is on its way.</summary>
    public void Setup()
    {
        Animator? animator = Animator;
        if (animator != null)
        {
            animator.SetTrigger(Die);
            animator.CullingMode = AnimatorCullingMode.AlwaysAnimate;
            animator.Play(Die, 0, 1f);
            animator.Update(5f);
        }

        if (modelGO != null && bakedRenderer != null)
        {
            bakedRenderer.Mesh = DeadBodyMesh.Bake(modelGO);
            bakedRenderer.SharedMaterial = DeadMaterial();
            modelGO.SetActive(false);
        }

        Switcher.Update(0f, true, true);
        Subscribe(() => EnemySpawner.BossDataSpawned += onBossDataSpawned, () => EnemySpawner.BossDataSpawned -= onBossDataSpawned);
    }

    protected override void Update() => Switcher.Update(Time.DeltaTime);


    private static Material DeadMaterial()
    {
        Color dead = Manager<EnemyManager>.InstanceOrNull?.deathEmissionColor ?? new Color(0.5f, 0.5f, 0.5f, 1f);
        EnemyScheme? boss = null;
        if (Manager<EnemyManager>.InstanceOrNull is { } enemies)
        {
            foreach (EnemyScheme scheme in enemies.Schemes)
            {
                if (scheme.Rank == EnemyRank.Boss)
                {
                    boss = scheme;
                    break;
                }
            }
        }

        int reinforce = Manager<NPCManager>.InstanceOrNull?.ReinforceMax ?? 0;
        Material material = boss?.GetMaterial(reinforce)?.Clone() ?? new Material("Boss corpse", Color.White);
        material.Color = dead;
        material.SetColor(NPCGraphic.ColorProperty, dead);
        return material;
    }

    private void OnBossDataSpawned(object? sender, EventArgs e) => Destroy(GameObject);
}
