/*
 * Keeps the player's followers spread over a grid that moves and turns with the player. Spawn and
 * join events register an agent under an integer id and give it a cell; unspawn and leave events
 * release both. While the player moves, Update runs the timer and calls Distribute at each expiry,
 * and GetFollowPosition blends a follower's previous and current cell by that same timer.
 * SetOwner, RemoveOwner and ChangeWeights keep three records in step: the owner in each cell, the
 * position of each id, and the crowding weights that steer the choice of cells.
 * OnSingletonInitialize must build the map before any cell can be given out.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// Gives every follower of the player (family members, companions) a cell of a small grid carried
/// with the player, so the pack spreads around it; while the player moves, followers drift between
/// neighbouring cells every period and their points glide from the old cell to the new one.
/// </summary>
public class FollowPositionDistributor : Singleton<FollowPositionDistributor>
{
    public const float ownerWeight = 1f;
    /// <summary>
    /// Share of the weight lost per ring of distance: 1 on the cell itself, 0.5 one ring out, 0
    /// from the second ring on.
    /// </summary>
    public const float weightDec = 0.5f;
    public const int emptyOwnerId = -1;
    public const int emptyCellPosition = -1;

    /// <summary>Along the player's forward axis.</summary>
    public int rows = 3;

    /// <summary>Along the player's right axis.</summary>
    public int columns = 7;

    /// <summary>Distance between neighbouring cell centres, metres.</summary>
    public float cellSize = 0.8f;

    /// <summary>
    /// Starts expired, so the first pass does not have to wait out a full period. Its progress is
    /// also the blend factor in GetFollowPosition.
    /// </summary>
    public Timer distributionTimer = new(2f, Timer.StartState.Expired);

    /// <summary>Cells never given to a follower.</summary>
    public List<CellPosition> excludedCells = new();

    private static readonly CellPosition EmptyPosition = new(emptyCellPosition, emptyCellPosition);

    /// <summary>
    /// Keyed by cell instance, as Cell defines no equality of its own. Filled once when the map is
    /// built, so later changes to excludedCells have no effect on that map.
    /// </summary>
    private readonly Dictionary<Cell, bool> cellToExcludeState = new();
    private readonly Dictionary<NavMeshAgent, int> ownerToId = new();
    private readonly Dictionary<int, NavMeshAgent> idToOwner = new();
    private readonly Dictionary<int, CellPosition> ownerIdToPosition = new();
    /// <summary>
    /// Where each follower's glide begins. SetOwner writes it when a cell is freed, and at the
    /// first placement.
    /// </summary>
    private readonly Dictionary<int, CellPosition> ownerIdToPrevPosition = new();
    /// <summary>
    /// Ids given back by RemoveOwner. AddOwner reuses them, oldest first, before it takes a new
    /// number from freeOwnerId.
    /// </summary>
    private readonly Queue<int> ownerIdPool = new();
    private readonly List<int> tempOwnerIds = new();
    /// <summary>
    /// Scratch list shared by the methods that choose a cell. Each clears it before and after use,
    /// so a chooser must not call another while it is collecting.
    /// </summary>
    private readonly List<CellPosition> tempCellPositions = new();
    private Cell[,] map = new Cell[0, 0];
    private int freeOwnerId;

    /// <summary>Raised after every redistribution pass that moved followers.</summary>
    public event Action? updateMapEvent;

    public int Rows => rows;

    public int Columns => columns;

    public Cell[,] Map => map;

    /// <summary>The follower's current cell; the empty position while it holds none.</summary>
    public CellPosition GetOwnerPosition(int ownerId) => ownerIdToPosition.TryGetValue(ownerId, out CellPosition position) ? position : EmptyPosition;

    public bool TryGetOwnerPrevPosition(int ownerId, out CellPosition position) => ownerIdToPrevPosition.TryGetValue(ownerId, out position);

    public bool TryGetOwnerId(NavMeshAgent agent, out int ownerId) => ownerToId.TryGetValue(agent, out ownerId);

    /// <summary>
    /// Where the follower should walk: between its previous and current cell at the period's
    /// progress; its own position while it is not registered or holds no cell.
    /// </summary>
    public Vector3 GetFollowPosition(NavMeshAgent agent)
    {
        // The empty position (-1, -1) fails the grid test, so a registered follower without a cell
        // gets its own position too and has nowhere to go.
        if (!ownerToId.TryGetValue(agent, out int id)
            || !ownerIdToPosition.TryGetValue(id, out CellPosition current)
            || !IsInGrid(current))
        {
            return agent.Transform.Position;
        }

        CellPosition previous = ownerIdToPrevPosition.TryGetValue(id, out CellPosition prev) && IsInGrid(prev) ? prev : current;
        // The timer advances only while the player moves, so when the player stops the blend stays
        // where it is, while the cells still follow the player's position and heading.
        float t = Mathf.Clamp01(distributionTimer.TimePassedNormalized);
        return Vector3.Lerp(CellToWorldPosition(previous), CellToWorldPosition(current), t);
    }

    /// <summary>
    /// Registers an agent without giving it a cell; the caller follows up with SetOwner. An agent
    /// already registered gets its existing id back, so no second id is used up.
    /// </summary>
    public int AddOwner(NavMeshAgent agent)
    {
        if (ownerToId.TryGetValue(agent, out int existing))
        {
            return existing;
        }

        int id = ownerIdPool.Count > 0 ? ownerIdPool.Dequeue() : freeOwnerId++;
        ownerToId[agent] = id;
        idToOwner[id] = agent;
        ownerIdToPosition[id] = EmptyPosition;
        return id;
    }

    /// <summary>
    /// Unknown agents are ignored, so more than one event may report the same departure.
    /// </summary>
    public void RemoveOwner(NavMeshAgent agent)
    {
        if (!ownerToId.TryGetValue(agent, out int id))
        {
            return;
        }

        // The id may go to the next agent that registers, so every record under it must be gone by
        // the end of this method; otherwise the newcomer would inherit a position and a glide
        // start.
        ownerIdPool.Enqueue(id);

        // A follower that never got a cell (the grid was full) leaves the grid alone.
        if (ownerIdToPosition.TryGetValue(id, out CellPosition position) && IsInGrid(position))
        {
            // Takes off exactly the weights that SetOwner added when the cell was occupied.
            // Skipping this would leave the area looking crowded for good.
            ChangeWeights(false, position.row, position.column);
            Cell cell = map[position.row, position.column];
            if (cell.ownerId == id)
            {
                cell.ownerId = emptyOwnerId;
            }
        }

        ownerToId.Remove(agent);
        idToOwner.Remove(id);
        ownerIdToPosition.Remove(id);
        ownerIdToPrevPosition.Remove(id);
    }

    /// <summary>Occupies a cell with the owner, or frees it with <see cref="emptyOwnerId"/>.</summary>
    public bool SetOwner(int row, int column, int newOwnerId)
    {
        // Refused requests return false and change nothing. This is what makes the (0, 0) fallback
        // of the cell choosers harmless: when no cell is free, (0, 0) is owned or excluded, and
        // the follower simply stays without a cell.
        if (!IsInGrid(row, column))
        {
            return false;
        }

        Cell cell = map[row, column];
        if (cell.IsExcluded)
        {
            Log.Error("Попытка занятия исключённой клетки");
            return false;
        }

        // Occupying does not release a cell the owner already holds, so a move takes two calls, as
        // in Distribute: first free the old cell, then take the new one.
        if (newOwnerId != emptyOwnerId)
        {
            if (cell.IsOwned)
            {
                Log.Error("Попытка занятия уже занятой клетки");
                return false;
            }

            var position = new CellPosition(row, column);
            cell.ownerId = newOwnerId;
            ownerIdToPosition[newOwnerId] = position;
            // On the first placement the glide starts in the new cell itself, so there is no blend
            // from elsewhere. On a move, freeing the old cell has already stored it as the
            // previous position, and it is kept here.
            if (!ownerIdToPrevPosition.TryGetValue(newOwnerId, out CellPosition previous) || previous.IsEqual(EmptyPosition))
            {
                ownerIdToPrevPosition[newOwnerId] = position;
            }

            ChangeWeights(true, row, column);
            return true;
        }

        if (cell.IsOwned)
        {
            int owner = cell.ownerId;
            // Must read the position before it is emptied below, as the old cell is the start of
            // the next glide.
            if (ownerIdToPosition.TryGetValue(owner, out CellPosition current) && !current.IsEqual(EmptyPosition))
            {
                ownerIdToPrevPosition[owner] = current;
            }

            ChangeWeights(false, row, column);
            ownerIdToPosition[owner] = EmptyPosition;
        }

        cell.ownerId = emptyOwnerId;
        return true;
    }

    /// <summary>Adds (or takes) 1 on the cell itself and 0.5 on its eight neighbours; weights stay at 0 or above.</summary>
    public void ChangeWeights(bool increase, int sourceRow, int sourceColumn)
    {
        for (int row = 0; row < rows; row++)
        {
            for (int column = 0; column < columns; column++)
            {
                // Distance in rings, with diagonals counting as one step. For a source at (1, 3),
                // the cell (0, 4) is at distance 1 and changes by 1 - 0.5 = 0.5, while (1, 5) is
                // at distance 2 and changes by 0.
                int distance = Math.Max(Math.Abs(row - sourceRow), Math.Abs(column - sourceColumn));
                float change = ownerWeight - MathF.Min(1f, distance * weightDec);
                Cell cell = map[row, column];
                cell.weight = Mathf.Clamp(increase ? cell.weight + change : cell.weight - change, 0f, float.MaxValue);
            }
        }
    }

    /// <summary>The free cell nearest to the point, row by row; (0, 0) when none is free.</summary>
    public CellPosition GetNearestFreeCell(Vector3 sourcePosition)
    {
        var best = new CellPosition(0, 0);
        float bestDistanceSqr = float.MaxValue;
        for (int row = 0; row < rows; row++)
        {
            for (int column = 0; column < columns; column++)
            {
                Cell cell = map[row, column];
                if (cell.IsOwned || cell.IsExcluded)
                {
                    continue;
                }

                // Cells share the player's height, so the vertical difference adds the same amount
                // to each and does not affect the order. On equal distances the earlier cell wins.
                float distanceSqr = (CellToWorldPosition(new CellPosition(row, column)) - sourcePosition).LengthSquared();
                if (distanceSqr < bestDistanceSqr)
                {
                    bestDistanceSqr = distanceSqr;
                    best = new CellPosition(row, column);
                }
            }
        }

        return best;
    }

    /// <summary>A random one of the least crowded free cells; (0, 0) when none is free.</summary>
    public CellPosition GetMostFreeCell()
    {
        tempCellPositions.Clear();
        float least = float.MaxValue;
        for (int row = 0; row < rows; row++)
        {
            for (int column = 0; column < columns; column++)
            {
                Cell cell = map[row, column];
                if (!cell.IsOwned && !cell.IsExcluded)
                {
                    // Keeps a list of the cells tied for the lowest weight, so the random pick
                    // below is among equals only.
                    CollectLeast(cell.weight, new CellPosition(row, column), ref least);
                }
            }
        }

        CellPosition chosen = tempCellPositions.Count > 0 ? tempCellPositions[GameRandom.Range(0, tempCellPositions.Count)] : new CellPosition(0, 0);
        tempCellPositions.Clear();
        return chosen;
    }

    /// <summary>
    /// Turns a cell into a world point around the player, at the player's height. Without a player
    /// the grid lies unrotated around the world origin.
    /// </summary>
    public Vector3 CellToWorldPosition(CellPosition position)
    {
        // Integer division picks the centre column: with 7 columns it is 3, so at a cell size of
        // 0.8 column 6 lies 2.4 to the right and column 0 lies 2.4 to the left. An even count has
        // no middle, and the grid then extends one cell further on the positive side.
        float x = cellSize * (position.column - ((columns - 1) / 2));
        float z = cellSize * (position.row - ((rows - 1) / 2));
        Player? player = PlayerSpawner.Player;
        Vector3 origin = Vector3.Zero;
        float heading = 0f;
        if (player != null)
        {
            origin = player.Transform.Position;
            // The heading comes from the movement's rotation when there is one, and from the
            // transform's otherwise. Only the turn about the vertical is used, so the grid stays
            // level.
            Quaternion rotation = player.Movement != null ? player.Movement.Rotation : player.Transform.Rotation;
            heading = Quaternions.ToEuler(rotation).Y;
        }

        float radians = heading * Mathf.Deg2Rad;
        float cos = MathF.Cos(radians);
        float sin = MathF.Sin(radians);
        // Turns the offset about the vertical. At a heading of 90 degrees a cell 0.8 ahead, (0,
        // 0.8), ends up at (0.8, 0) in world x and z.
        return origin + new Vector3((x * cos) + (z * sin), 0f, (-x * sin) + (z * cos));
    }

    /// <summary>One redistribution pass: a random follower with a free side neighbour moves into it, the others drift to less crowded neighbours.</summary>
    public void Distribute()
    {
        int chosenId = GetRandomOwnerWithFreeNeigbor();
        if (chosenId == emptyOwnerId)
        {
            return;
        }

        CellPosition from = ownerIdToPosition[chosenId];
        if (!CalculateRandomFreeNeighborCell(from.row, from.column, out CellPosition to))
        {
            return;
        }

        // Freed before the new cell is taken, so the weights never count the follower twice and
        // the old cell is recorded as its glide start.
        SetOwner(from.row, from.column, emptyOwnerId);
        SetOwner(to.row, to.column, chosenId);

        // SetOwner changes positions and cells but not ownerToId, so it may be called inside this
        // loop. Followers are handled one after another: each sees the cells and weights left by
        // those before it, and may take a cell just vacated.
        foreach (KeyValuePair<NavMeshAgent, int> entry in ownerToId)
        {
            int id = entry.Value;
            if (id == chosenId || !ownerIdToPosition.TryGetValue(id, out CellPosition current) || !IsInGrid(current))
            {
                continue;
            }

            CellPosition next = GetNextPosition(id);
            if (!next.IsEqual(current))
            {
                // The cell comes from GetNextPosition and is still free, since nothing else has
                // moved in between.
                SetOwner(current.row, current.column, emptyOwnerId);
                SetOwner(next.row, next.column, id);
            }
        }

        updateMapEvent?.Invoke();
    }

    protected override void Update()
    {
        if (ownerToId.Count == 0 || !PlayerSpawner.IsPlayerSpawned)
        {
            return;
        }

        // Returning before the tick pauses the period while the player stands, so no
        // redistribution happens and a half-finished glide resumes when the player moves again.
        PlayerManager? playerManager = Manager<PlayerManager>.Instance;
        if (playerManager == null || playerManager.speedForwardCurrent == 0f)
        {
            return;
        }

        distributionTimer.Tick(Time.DeltaTime);
        if (distributionTimer.Expired)
        {
            // Restarted before the pass, so followers that move begin their glide at the start of
            // the new period.
            distributionTimer.Restart();
            Distribute();
        }
    }

    protected override void OnSingletonInitialize()
    {
        // Negative sizes become 0, which gives an empty map instead of an exception.
        map = new Cell[Math.Max(0, rows), Math.Max(0, columns)];
        cellToExcludeState.Clear();
        for (int row = 0; row < rows; row++)
        {
            for (int column = 0; column < columns; column++)
            {
                var cell = new Cell(this);
                map[row, column] = cell;
                cellToExcludeState[cell] = IsListedAsExcluded(row, column);
            }
        }

        // Family members spawned before this point raised their event with no handler attached, so
        // they are placed here. This has to come after the map is filled, because placing them
        // reads its cells.
        if (FamilySpawner.Exists && FamilySpawner.Instance != null)
        {
            List<FamilyMember> family = FamilySpawner.Instance.SpawnedFamily;
            for (int i = 0; i < family.Count; i++)
            {
                OnSpawnFamilyMember(family[i]);
            }
        }

        Subscribe(AddHandlers, RemoveHandlers);
    }

    protected override void OnSingletonDestroy()
    {
    }

    private bool IsInGrid(CellPosition position) => IsInGrid(position.row, position.column);

    /// <summary>
    /// Checks the public sizes and the real map as well, since the fields can be changed after the
    /// map was allocated. Before initialization the map is 0 by 0, so no cell counts as inside.
    /// </summary>
    private bool IsInGrid(int row, int column) => row >= 0 && row < rows && column >= 0 && column < columns && row < map.GetLength(0) && column < map.GetLength(1);

    private bool IsListedAsExcluded(int row, int column)
    {
        for (int i = 0; i < excludedCells.Count; i++)
        {
            if (excludedCells[i].row == row && excludedCells[i].column == column)
            {
                return true;
            }
        }

        return false;
    }

    private bool IsFree(int row, int column)
    {
        if (!IsInGrid(row, column))
        {
            return false;
        }

        Cell cell = map[row, column];
        return !cell.IsOwned && !cell.IsExcluded;
    }

    private void CollectLeast(float weight, CellPosition position, ref float least)
    {
        // The nearly equal case is tested first, so tiny rounding differences left by adding and
        // taking weights do not break a tie. For weights 0.5, 0.5, 0 the list grows to two cells
        // and is then replaced by the third alone.
        if (weight.NearlyEqual(least))
        {
            tempCellPositions.Add(position);
        }
        else if (weight < least)
        {
            least = weight;
            tempCellPositions.Clear();
            tempCellPositions.Add(position);
        }
    }

    /// <summary>
    /// Draws ids at random and discards each unsuitable one, so suitable followers have equal
    /// chances and the loop ends after at most one draw per follower. Returns emptyOwnerId when
    /// none is suitable.
    /// </summary>
    private int GetRandomOwnerWithFreeNeigbor()
    {
        tempOwnerIds.Clear();
        foreach (KeyValuePair<NavMeshAgent, int> entry in ownerToId)
        {
            tempOwnerIds.Add(entry.Value);
        }

        int answer = emptyOwnerId;
        while (tempOwnerIds.Count > 0 && answer == emptyOwnerId)
        {
            int index = GameRandom.Range(0, tempOwnerIds.Count);
            int id = tempOwnerIds[index];
            if (ownerIdToPosition.TryGetValue(id, out CellPosition position) && IsInGrid(position) && HasFreeNeighbour(position))
            {
                answer = id;
            }
            else
            {
                tempOwnerIds.RemoveAt(index);
            }
        }

        tempOwnerIds.Clear();
        return answer;
    }

    private bool HasFreeNeighbour(CellPosition position)
    {
        for (int dr = -1; dr <= 1; dr++)
        {
            for (int dc = -1; dc <= 1; dc++)
            {
                if ((dr != 0 || dc != 0) && IsFree(position.row + dr, position.column + dc))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Looks only at the four side neighbours, so a follower moves one cell along a row or a
    /// column. Returns false with the empty position when all four are taken, excluded or outside
    /// the grid.
    /// </summary>
    private bool CalculateRandomFreeNeighborCell(int row, int column, out CellPosition result)
    {
        tempCellPositions.Clear();
        AddIfFree(row - 1, column);
        AddIfFree(row + 1, column);
        AddIfFree(row, column - 1);
        AddIfFree(row, column + 1);
        bool isFound = tempCellPositions.Count > 0;
        result = isFound ? tempCellPositions[GameRandom.Range(0, tempCellPositions.Count)] : EmptyPosition;
        tempCellPositions.Clear();
        return isFound;
    }

    private void AddIfFree(int row, int column)
    {
        if (IsFree(row, column))
        {
            tempCellPositions.Add(new CellPosition(row, column));
        }
    }

    /// <summary>The least crowded free side neighbour of the follower's cell, or the cell itself.</summary>
    private CellPosition GetNextPosition(int ownerId)
    {
        CellPosition current = ownerIdToPosition[ownerId];
        tempCellPositions.Clear();
        float least = float.MaxValue;
        // The follower still owns its cell here and adds the same 0.5 to all four side neighbours,
        // so its own weight does not sway the choice. The current cell's weight is not compared:
        // if a side neighbour is free, the follower moves.
        CollectLeastIfFree(current.row - 1, current.column, ref least);
        CollectLeastIfFree(current.row + 1, current.column, ref least);
        CollectLeastIfFree(current.row, current.column - 1, ref least);
        CollectLeastIfFree(current.row, current.column + 1, ref least);
        CellPosition next = tempCellPositions.Count > 0 ? tempCellPositions[GameRandom.Range(0, tempCellPositions.Count)] : current;
        tempCellPositions.Clear();
        return next;
    }

    private void CollectLeastIfFree(int row, int column, ref float least)
    {
        if (IsFree(row, column))
        {
            CollectLeast(map[row, column].weight, new CellPosition(row, column), ref least);
        }
    }

    private void OnSpawnFamilyMember(FamilyMember member)
    {
        NavMeshAgent? agent = member.NavMeshAgent;
        if (agent == null)
        {
            return;
        }

        int id = AddOwner(agent);
        // A family member takes the free cell closest to where it stands, which keeps its first
        // walk short.
        CellPosition cell = GetNearestFreeCell(member.Transform.Position);
        SetOwner(cell.row, cell.column, id);
    }

    private void OnUnspawnFamilyMember(FamilyMember member)
    {
        NavMeshAgent? agent = member.NavMeshAgent;
        if (agent is not null)
        {
            RemoveOwner(agent);
        }
    }

    private void OnCompanionJoined(object? sender, SquadEventArgs args)
    {
        List<NPC> members = args.squad.AliveMembers;
        for (int i = 0; i < members.Count; i++)
        {
            NavMeshAgent? agent = members[i].NavMeshAgent;
            if (agent == null)
            {
                continue;
            }

            int id = AddOwner(agent);
            // Chosen anew for each member, after the previous one's weights were added, so a squad
            // joining together spreads out instead of gathering in one spot.
            CellPosition cell = GetMostFreeCell();
            SetOwner(cell.row, cell.column, id);
        }
    }

    private void OnCompanionLeft(object? sender, CompanionLeftEventArgs args)
    {
        List<NPC> members = args.squad.AliveMembers;
        for (int i = 0; i < members.Count; i++)
        {
            NavMeshAgent? agent = members[i].NavMeshAgent;
            // This pattern tests the reference alone and bypasses any overloaded equality
            // operator, so the dictionary entry is removed whatever state the agent is in.
            if (agent is not null)
            {
                RemoveOwner(agent);
            }
        }
    }

    // A companion's creature can go back to the pool without its squad leaving (unspawned far away,
    // or dead): its cell is freed then, or the creature would keep it when it comes back as another's.
    private void OnNpcUnspawned(NPC npc)
    {
        // Creatures that are not followers can arrive here as well; RemoveOwner ignores agents it
        // does not know.
        NavMeshAgent? agent = npc.NavMeshAgent;
        if (agent is not null)
        {
            RemoveOwner(agent);
        }
    }

    /// <summary>One grid cell.</summary>
    public sealed class Cell
    {
        /// <summary>The owning follower's id; <see cref="emptyOwnerId"/> when free.</summary>
        public int ownerId = emptyOwnerId;

        /// <summary>Crowding of the cell; never below 0.</summary>
        public float weight;

        private readonly FollowPositionDistributor distributor;

        internal Cell(FollowPositionDistributor distributor)
        {
            this.distributor = distributor;
        }

        public bool IsOwned => ownerId != emptyOwnerId;

        /// <summary>
        /// Looked up through the distributor that built the cell; a cell missing from its table
        /// counts as not excluded.
        /// </summary>
        public bool IsExcluded => distributor.cellToExcludeState.TryGetValue(this, out bool isExcluded) && isExcluded;
    }

    /// <summary>A cell's row and column.</summary>
    public struct CellPosition
    {
        public int row;
        public int column;

        public CellPosition(int row, int column)
        {
            this.row = row;
            this.column = column;
        }

        public readonly bool IsEqual(CellPosition other) => row == other.row && column == other.column;

        public override readonly string ToString() => "(" + row + ", " + column + ")";
    }

    private void AddHandlers()
    {
        FamilySpawner.spawnEvent += OnSpawnFamilyMember;
        FamilySpawner.unspawnEvent += OnUnspawnFamilyMember;
        AllySpawner.CompanionJoined += OnCompanionJoined;
        AllySpawner.CompanionLeft += OnCompanionLeft;
        EnemySpawner.NpcUnspawned += OnNpcUnspawned;
    }

    /// <summary>
    /// Must mirror AddHandlers line for line. The events are static, so a handler left attached
    /// would keep this distributor alive and still receiving calls.
    /// </summary>
    private void RemoveHandlers()
    {
        FamilySpawner.spawnEvent -= OnSpawnFamilyMember;
        FamilySpawner.unspawnEvent -= OnUnspawnFamilyMember;
        AllySpawner.CompanionJoined -= OnCompanionJoined;
        AllySpawner.CompanionLeft -= OnCompanionLeft;
        EnemySpawner.NpcUnspawned -= OnNpcUnspawned;
    }
}
