using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Localization;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// A barrier with a label at an entrance of the boss zone: while the current boss is out but the
/// wolf's level is below the one it may be fought at, the label shows that level and, while the
/// wolf is outside, the barrier is solid. A wolf already inside is never shut in.
/// </summary>
public class BossBlock : Behaviour
{
    public const string LabelTerm = "BossZone/BlockLabel";
    public const string LevelParameter = "var";

    private static readonly List<BossBlock> instances = new();

    /// <summary>Fully opaque up to the first distance, gone from the second.</summary>
    public Vector2 visibilityLerpRange = new(20f, 80f);

    private readonly LocalizationParams labelParams = new();
    private WorldLabel? label;
    private GameObject? barrier;
    private int prevLevel;
    private float labelAlpha = -1f;
    private bool isListed;

    static BossBlock()
    {
        StaticStateReset.Register(instances.Clear);
    }

    public static IReadOnlyList<BossBlock> Instances => instances;

    /// <summary>The level at which the current boss may be fought; 0 without the enemy spawner.</summary>
    public virtual int BlockLevel => EnemySpawner.Exists ? EnemySpawner.Instance?.Population?.BossUnlockLevel ?? 0 : 0;

    public int PlayerLevel => PlayerManager.InstanceOrNull?.level ?? 0;

    public virtual bool IsBossSpawned => EnemySpawner.Exists && (EnemySpawner.Instance?.IsBossSpawned ?? false);

    public bool IsPlayerInsideBossZone => BossZone.Exists && (BossZone.Instance?.IsPlayerInside ?? false);

    public PlayerCamera? PlayerCamera => PlayerSpawner.Player?.PersonCamera;

    /// <summary>Horizontal distance from the wolf's camera to the block.</summary>
    public float DistanceToCamera
    {
        get
        {
            PlayerCamera? camera = PlayerCamera;
            if (camera == null)
            {
                return float.PositiveInfinity;
            }

            Vector3 offset = Transform.Position - camera.Transform.Position;
            offset.Y = 0f;
            return offset.Length();
        }
    }

    public bool IsVisibleByCamera => PlayerCamera is { } camera && DistanceToCamera < camera.ViewDistance;

    public bool NeedsToBeActive => PlayerSpawner.IsPlayerSpawned && IsVisibleByCamera && PlayerLevel < BlockLevel && IsBossSpawned;

    public WorldLabel? Label => label;

    public GameObject? Barrier => barrier;

    public LocalizationParams LabelParams => labelParams;

    /// <summary>The label's opacity as last written; -1 before the first write.</summary>
    public float LabelAlpha => labelAlpha;

    public void UpdateBlock()
    {
        int blockLevel = BlockLevel;
        if (blockLevel != prevLevel)
        {
            labelParams.Set(LevelParameter, blockLevel);
            prevLevel = blockLevel;
            if (label != null)
            {
                label.Text = LocalizationManager.GetTranslation(LabelTerm, labelParams);
            }
        }

        bool needsToBeActive = NeedsToBeActive;
        if (label != null && label.Enabled != needsToBeActive)
        {
            label.Enabled = needsToBeActive;
        }

        bool isSolid = needsToBeActive && !IsPlayerInsideBossZone;
        if (barrier != null && barrier.ActiveSelf != isSolid)
        {
            barrier.SetActive(isSolid);
        }

        if (PlayerSpawner.IsPlayerSpawned)
        {
            float near = visibilityLerpRange.X;
            float far = visibilityLerpRange.Y;
            float t = far == near ? 0f : Mathf.Clamp01((DistanceToCamera - near) / (far - near));
            SetAlpha(1f - t);
        }
    }

    protected override void Start()
    {
        label = GetComponentInChildren<WorldLabel>(true);
        barrier = GetComponentInChildren<Collider>(true)?.GameObject;
        instances.Add(this);
        isListed = true;
        prevLevel = 0;
        UpdateBlock();
    }

    protected override void Update() => UpdateBlock();

    protected override void OnDestroy()
    {
        if (isListed)
        {
            instances.Remove(this);
            isListed = false;
        }
    }

    private void SetAlpha(float alpha)
    {
        if (label == null || alpha == labelAlpha)
        {
            return;
        }

        labelAlpha = alpha;
        Color text = label.TextColor;
        Color back = label.BackgroundColor;
        label.TextColor = new Color(text.r, text.g, text.b, alpha);
        label.BackgroundColor = new Color(back.r, back.g, back.b, alpha * 0.8f);
    }
}
