using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// When the guide opens a hint: the introduction at the first game window, and queued hints (the
/// companion, the first boss's escape, the last boss) one per step, only over the game window.
/// </summary>
public partial class GuideManager
{
    private const float WatchCompanionAngle = 30f;

    private static bool IsGameWindowOpen => Window.CurWindow is GameWindow;

    private void UpdateHints(float deltaTime)
    {
        WatchCompanion(deltaTime);
        if (scheduledHints.Count == 0 || !IsGameWindowOpen || EnemySpawner.IsBossDefeatShowing)
        {
            return;
        }

        OpenHint(scheduledHints.Dequeue());
    }

    // A name no hint carries opens nothing, and still counts as shown.
    private void OpenHint(string hintName)
    {
        HintsWindow.Instance?.Open(hintName);
        shownHints.Add(hintName);
    }

    /// <summary>Two seconds in all of looking at a hungry ally within gift range bring the companion hint.</summary>
    private void WatchCompanion(float deltaTime)
    {
        if (HadCompanionsBefore || shownHints.Contains(companionHint ?? string.Empty) || CurPlayer is not { } player
            || !AllySpawner.IsSingletonInitialized || AllySpawner.Instance is not { } allies)
        {
            return;
        }

        float range = Manager<AllyManager>.InstanceOrNull?.GiftRange ?? 0f;
        Vector3 playerPosition = player.Transform.Position;
        NPC? watched = null;
        foreach (Squad squad in allies.HungryAllySquads)
        {
            if (squad.AliveMembers.Count == 0)
            {
                continue;
            }

            NPC member = squad.AliveMembers[0];
            Vector3 position = member.NavMeshAgent is { } agent ? agent.Transform.Position : member.Transform.Position;
            if (Vector3.DistanceSquared(position, playerPosition) < range * range)
            {
                watched = member;
                break;
            }
        }

        if (watched == null || Camera.Main is not { } camera)
        {
            return;
        }

        Vector3 memberPosition = watched.NavMeshAgent is { } navAgent ? navAgent.Transform.Position : watched.Transform.Position;
        float angle = HorizontalAngle(camera.Transform.Forward, memberPosition - camera.Transform.Position);
        watchCompanionTimer.Tick(angle < WatchCompanionAngle ? deltaTime : -deltaTime);
        if (watchCompanionTimer.Expired)
        {
            ScheduleHint(companionHint ?? string.Empty);
        }
    }

    /// <summary>Degrees between two directions seen from above; 0 when either is vertical or zero.</summary>
    public static float HorizontalAngle(Vector3 from, Vector3 to)
    {
        var flatFrom = new Vector2(from.X, from.Z);
        var flatTo = new Vector2(to.X, to.Z);
        if (flatFrom.LengthSquared() < 1e-10f || flatTo.LengthSquared() < 1e-10f)
        {
            return 0f;
        }

        float cos = Vector2.Dot(Vector2.Normalize(flatFrom), Vector2.Normalize(flatTo));
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * (180f / MathF.PI);
    }

    private void OnWindowOpened(Window? prevWindow)
    {
        if (Window.CurWindow is TalentsWindow)
        {
            wasTalentsButtonPressed = true;
            UpdateTalentsButton();
        }

        string introduction = introductionHint ?? string.Empty;
        if (IsGameWindowOpen && !shownHints.Contains(introduction))
        {
            OpenHint(introduction);
        }

        // Read again: the introduction may just have covered the game window.
        if (IsGameWindowOpen && endGameTalentLootDelayed)
        {
            endGameTalentLootDelayed = false;
            ChestWindow.Instance?.ShowEndGameTalent();
        }
    }

    private void OnBossEscaped(object? sender, EventArgs args)
    {
        string hint = bossFirstWinHint ?? string.Empty;
        if (!shownHints.Contains(hint) && Manager<EnemyManager>.InstanceOrNull?.curBossNumber == 1)
        {
            ScheduleHint(hint);
        }
    }

    // The end-game talent waits until the game window comes back after the hint.
    private void OnLastBossDied(object? sender, EventArgs args)
    {
        ScheduleHint(bossLastHint ?? string.Empty);
        endGameTalentLootDelayed = true;
    }
}
