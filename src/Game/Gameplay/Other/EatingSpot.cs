using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;

namespace Howlwood.Game;

/// <summary>
/// Where a pack member (a family member or a companion) stands to eat: back from the food by half
/// again the deepest overlap of another body with the food's point, so it does not push into the
/// wolf or another eater; and the turn in place toward the food.
/// </summary>
public static class EatingSpot
{
    public const float OverlapMult = 1.5f;

    /// <summary>How far a body of <paramref name="radius"/> at <paramref name="position"/> reaches over the point, horizontally.</summary>
    public static float OverlapWith(Vector3 position, float radius, Vector3 point)
    {
        Vector3 offset = point - position;
        offset.Y = 0f;
        return Math.Clamp(radius - offset.Length(), 0f, MathF.Max(radius, 0f));
    }

    /// <summary>The eater's own reach, and half again the overlap when another body stands on the food.</summary>
    public static float EatingDistance(float ownRadius, float offset, float overlap)
        => overlap > 0f ? ownRadius + offset + (OverlapMult * overlap) : ownRadius + offset;

    /// <summary>The deepest overlap with the point of the wolf, every family member and every companion's leader but the eater itself.</summary>
    public static float DeepestOverlap(Vector3 point, Behaviour eater)
    {
        float deepest = 0f;
        Player? player = PlayerSpawner.Player;
        if (player != null)
        {
            deepest = MathF.Max(deepest, OverlapWith(player.Transform.Position, player.NavObstacleScaledRadius, point));
        }

        if (FamilySpawner.Exists && FamilySpawner.Instance is { } family)
        {
            List<FamilyMember> members = family.SpawnedFamily;
            for (int i = 0; i < members.Count; i++)
            {
                FamilyMember other = members[i];
                if (!ReferenceEquals(other, eater) && other)
                {
                    deepest = MathF.Max(deepest, OverlapWith(other.Transform.Position, other.NavAgentScaledRadius, point));
                }
            }
        }

        if (AllySpawner.Exists && AllySpawner.Instance is { } allies)
        {
            foreach (Squad squad in allies.CompanionSquadTimers.Keys)
            {
                if (squad.AliveMembers.Count > 0 && squad.AliveMembers[0] is { } first && !ReferenceEquals(first, eater))
                {
                    deepest = MathF.Max(deepest, OverlapWith(first.Transform.Position, first.NavAgentScaledRadius, point));
                }
            }
        }

        return deepest;
    }

    /// <summary>Stops the agent and turns the body about the vertical toward a horizontal direction at the agent's angular speed.</summary>
    public static void TurnToward(Transform body, NavMeshAgent agent, Vector3 direction, float deltaTime)
    {
        agent.IsStopped = true;
        agent.Velocity = Vector3.Zero;
        direction.Y = 0f;
        if (direction.LengthSquared() < 1e-10f)
        {
            return;
        }

        direction = Vector3.Normalize(direction);
        Vector3 forward = body.Forward;
        forward.Y = 0f;
        Vector3 next = direction;
        if (forward.LengthSquared() > 1e-10f)
        {
            forward = Vector3.Normalize(forward);
            next = VectorMath.RotateTowards(forward, direction, agent.AngularSpeed * deltaTime * (MathF.PI / 180f), 0f);

            // A step that changed nothing (no angular speed) snaps to the food.
            if (next.LengthSquared() < 1e-10f || next == forward)
            {
                next = direction;
            }
        }

        body.Rotation = Quaternions.LookRotation(next, VectorMath.Up);
    }
}
