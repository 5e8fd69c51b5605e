/*
 * Walks from cell to cell by comparing the ray distances at which the next x and z grid lines are
 * crossed. The constructor finds the first cell and those two distances; each Next reports the
 * current cell, then moves across the nearer line. The struct changes as it walks, so a copy
 * continues separately.
 */
namespace Howlwood.Engine.Physics;

/// <summary>
/// Steps a ray through the cells of a 2D grid (x and z, unit cells) in order, giving each cell
/// with the stretch of the ray inside it.
/// </summary>
internal struct GridWalker
{
    private readonly int stepX;
    private readonly int stepZ;
    private readonly int countX;
    private readonly int countZ;
    private readonly float deltaX;
    private readonly float deltaZ;
    private readonly float end;
    private int x;
    private int z;
    private float nextX;
    private float nextZ;
    private float t;
    private bool isDone;

    public GridWalker(float originX, float originZ, float directionX, float directionZ, float start, float end, int countX, int countZ)
    {
        this.countX = countX;
        this.countZ = countZ;
        this.end = end;
        t = start;
        isDone = countX <= 0 || countZ <= 0 || start > end;
        float px = originX + (directionX * start);
        float pz = originZ + (directionZ * start);
        // Clamping puts a start on the far border into the last cell: px = 4 with countX = 4 gives
        // 3.
        x = Math.Clamp((int)MathF.Floor(px), 0, Math.Max(0, countX - 1));
        z = Math.Clamp((int)MathF.Floor(pz), 0, Math.Max(0, countZ - 1));
        stepX = directionX > 0f ? 1 : (directionX < 0f ? -1 : 0);
        stepZ = directionZ > 0f ? 1 : (directionZ < 0f ? -1 : 0);
        // An axis without motion gets infinity, so its line is never the nearer one.
        deltaX = stepX != 0 ? 1f / MathF.Abs(directionX) : float.PositiveInfinity;
        deltaZ = stepZ != 0 ? 1f / MathF.Abs(directionZ) : float.PositiveInfinity;
        // With px = 2.25 and directionX = 0.5 the line at 3 is 0.75 / 0.5 = 1.5 past start.
        nextX = stepX > 0 ? start + ((x + 1 - px) / directionX) : (stepX < 0 ? start + ((x - px) / directionX) : float.PositiveInfinity);
        nextZ = stepZ > 0 ? start + ((z + 1 - pz) / directionZ) : (stepZ < 0 ? start + ((z - pz) / directionZ) : float.PositiveInfinity);
    }

    public bool Next(out int cellX, out int cellZ, out float enter, out float exit)
    {
        cellX = x;
        cellZ = z;
        enter = t;
        if (isDone)
        {
            exit = t;
            return false;
        }

        float leave = MathF.Min(MathF.Min(nextX, nextZ), end);
        exit = leave;
        // isDone takes effect on the next call; the current cell is still returned.
        if (leave >= end)
        {
            isDone = true;
        }
        else if (nextX < nextZ)
        {
            x += stepX;
            nextX += deltaX;
            isDone = x < 0 || x >= countX;
        }
        else
        {
            // Equal distances step z first, and the following cell then has a stretch of zero
            // length.
            z += stepZ;
            nextZ += deltaZ;
            isDone = z < 0 || z >= countZ;
        }

        t = leave;
        return true;
    }
}
