using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>
/// The base of the panels over a friendly squad (ally, companion, defend). A squad can be left with
/// no living member while its panel still fades: the panel then stays at the squad's last centre,
/// invisible, and reads nothing of a member.
/// </summary>
public abstract class SquadPanel : ExternalPanel
{
    /// <summary>The panel's height over the squad's tallest living member, in its scale.</summary>
    public Vector3 infoPanelOffset = new(0f, 0.6f, 0f);

    private Squad? squad;

    public Squad? Squad => squad;

    public override int ColliderLayerMask => PlayerManager.InstanceOrNull?.ColliderLayerMask ?? 0;

    protected static float NPCGraphicRange => NPCManager.InstanceOrNull?.GraphicRange ?? 90f;

    public static Squad? SquadOf(GameObject? targetGO)
        => targetGO != null && EnemySpawner.Exists && EnemySpawner.Instance is { } spawner && spawner.GOToSquad.TryGetValue(targetGO, out Squad? found) ? found : null;

    /// <summary>The squad's first living member; none once all have fallen.</summary>
    public static NPC? FirstAliveMember(Squad? squad) => squad is { AliveMembers.Count: > 0 } ? squad.AliveMembers[0] : null;

    public override Vector3 GetTargetPosition(GameObject targetGO)
    {
        Squad? target = SquadOf(targetGO);
        if (FirstAliveMember(target) is not { } member)
        {
            return target?.Center ?? targetGO.Transform.Position;
        }

        Vector3 graphic = (member.GraphicGO ?? member.GameObject).Transform.Position;
        return graphic + new Vector3(0f, member.NavAgentScaledHeight, 0f);
    }

    public override Vector3 GetWorldPositionOffset(GameObject targetGO)
    {
        Squad? target = SquadOf(targetGO);
        if (target == null || target.AliveMembers.Count == 0)
        {
            return Vector3.Zero;
        }

        float scale = 0f;
        List<NPC> members = target.AliveMembers;
        for (int i = 0; i < members.Count; i++)
        {
            scale = MathF.Max(scale, members[i].ScaleMult);
        }

        return infoPanelOffset * scale;
    }

    /// <summary>Invisible while the squad has no living member; dimmed while the wolf fights elsewhere.</summary>
    public override float GetCustomAlphaMultiplier(GameObject targetGO)
    {
        Squad? target = SquadOf(targetGO);
        if (FirstAliveMember(target) == null)
        {
            return 0f;
        }

        return NPCPanel.NeedFightAlphaMultiplier && target is { IsInCombat: false } ? NPCPanel.FightAlphaMultiplier : 1f;
    }

    public override void Spawn(GameObject targetGO)
    {
        base.Spawn(targetGO);
        squad = SquadOf(targetGO);
        OnSquadBound(squad);
        if (Camera != null)
        {
            Position = CalculatePosition(targetGO);
        }
    }

    public override void Unspawn()
    {
        base.Unspawn();
        OnSquadBound(null);
        squad = null;
    }

    protected virtual void OnSquadBound(Squad? bound)
    {
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Unspawn();
    }
}
