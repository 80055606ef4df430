using System.Numerics;
using Tools.AStar;

namespace BrelGameEngine.GameEngine.Logic;

/// <summary>
/// Moves one unit along a list of grid cells at constant speed, turning it toward its legs, and reports the end
/// of the move once. Storyboards live in their scene's registry keyed by the unit's name.
/// </summary>
public class StoryBoard
{
    /// <summary>Lifetime used when a move is started with lifetime 0, in milliseconds.</summary>
    public const long DefaultLifeTime = 99999999000;

    private readonly string _Name;
    private int originPosX;
    private int originPosY;
    private int _PathIndex;
    private double _LastTargetX;
    private double _LastTargetY;
    private double _CurrentX;
    private double _CurrentY;
    private int _CellSizeX = 100;
    private int _CellSizeY = 100;
    private List<ANode>? _Path;
    private long _LastRunTicks;
    private IPathMover? _MovingObj;
    private bool _Started;
    private bool _CompletedState;
    private long _lifeTime;
    private long _startTime;
    private StoryBoardRegistry? registry;

    /// <summary>Where the registry holds this board in its list; -1 when it is not registered.</summary>
    internal int RegistrySlot { get; set; } = -1;

    /// <summary>A new storyboard, neither started nor registered.</summary>
    public StoryBoard(string name)
    {
        _Name = name;
    }

    /// <summary>Called once with the result code when the move ends.</summary>
    public event StoryBoardCompleteEventHandler? Completed;

    public string Name => _Name;

    /// <summary>The cells being visited (shared with the caller, never modified).</summary>
    public List<ANode>? Path => _Path;

    /// <summary>Base speed in map units per second.</summary>
    public double MovingSpeedPerSec { get; set; } = 500;

    /// <summary>The unit being moved.</summary>
    public IPathMover? MoveingObj => _MovingObj;

    /// <summary>When set, the next advance reports arrival.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Whether the move has ended.</summary>
    public bool IsCompleted => _CompletedState;

    /// <summary>The unit's map position when the move started.</summary>
    public int OriginPosX => originPosX;

    public int OriginPosY => originPosY;

    /// <summary>Number of storyboards registered in the current scene.</summary>
    internal static int RegisteredCount => StoryBoardRegistry.Current.Count;

    /// <summary>Whether a storyboard is registered under the name in the current scene.</summary>
    public static bool ContainStoryBoard(string name) => StoryBoardRegistry.Current.Contains(name);

    /// <summary>The storyboard registered under the name, or null for a name that is not registered.</summary>
    public static StoryBoard? FindStoryBoard(string name) => StoryBoardRegistry.Current.Find(name);

    /// <summary>Drops the storyboard registered under the name without reporting its completion.</summary>
    public static void RemoveStoryBoard(string name)
    {
        StoryBoard? board = FindStoryBoard(name);
        if (board is not null)
        {
            board.Completed = null;
            board.Clear();
        }
    }

    /// <summary>Advances every storyboard of the current scene once; the world step calls it once per frame.</summary>
    public static void runStoryBoards(bool shiftIsPressed) => StoryBoardRegistry.Current.RunAll(WorldClock.CorrectLocalTime(), shiftIsPressed);

    /// <summary>Registers this storyboard under its name in the current scene, replacing any storyboard registered under it before.</summary>
    public void Binding()
    {
        registry = StoryBoardRegistry.Current;
        registry.Bind(this);
    }

    /// <summary>Takes this storyboard out of its registry, if it is the one registered under its name.</summary>
    public void Clear() => registry?.Unbind(this);

    /// <summary>
    /// Starts moving <paramref name="obj"/> along <paramref name="path"/> from node <paramref name="pathIndex"/>;
    /// false when there is no unit, no node, or the storyboard was started before.
    /// </summary>
    public bool Start(IPathMover? obj, List<ANode>? path, int cellSizeX, int cellSizeY, long timeTick, int pathIndex, long lifeTime)
    {
        if (obj is null || !obj.IsAlive || _Started || path is null || path.Count == 0)
        {
            return false;
        }

        originPosX = obj.cx;
        originPosY = obj.cy;
        _lifeTime = lifeTime == 0 ? DefaultLifeTime : lifeTime;
        _startTime = WorldClock.GameTime();
        _MovingObj = obj;
        _CellSizeX = cellSizeX;
        _CellSizeY = cellSizeY;
        _LastRunTicks = timeTick;
        _LastTargetX = _CurrentX = originPosX;
        _LastTargetY = _CurrentY = originPosY;
        _Path = path;
        IsStopped = false;
        _Started = true;
        _CompletedState = false;
        _PathIndex = pathIndex;
        return true;
    }

    /// <summary>One advance to the clock value <paramref name="currentTicks"/> (ms of the corrected local clock).</summary>
    public void Run(long currentTicks, bool shiftIsPressed) => Run(currentTicks, shiftIsPressed, null);

    /// <summary>
    /// <see cref="Run(long, bool)"/> with the world clock the lifetime is read from, when the caller has it at
    /// hand (the registry's pass looks it up once for all its boards); null looks it up when it is needed.
    /// </summary>
    internal void Run(long currentTicks, bool shiftIsPressed, IWorldClock? clock)
    {
        if (!_Started)
        {
            WorldLog.Info((_MovingObj?.Name ?? _Name) + " error2");
            return;
        }

        if (_CompletedState)
        {
            return;
        }

        if (_LastRunTicks > currentTicks)
        {
            WorldLog.Info(_MovingObj!.Name + " error1");
            return;
        }

        int elapsed = (int)(currentTicks - _LastRunTicks);
        _LastRunTicks = currentTicks;
        double speed = _MovingObj is { IsAlive: true } mover ? mover.MoveSpeed : 0;
        int result = StepMove(elapsed / 1000.0 * MovingSpeedPerSec * speed, clock);
        if (result >= 1)
        {
            _CompletedState = true;
            Completed?.Invoke(this, result);
        }
    }

    /// <summary>Moves the unit by up to <paramref name="toMoveDist"/> map units; 0 still moving, 1 arrived, 2 lifetime exceeded.</summary>
    public int StepMove(double toMoveDist) => StepMove(toMoveDist, null);

    private int StepMove(double toMoveDist, IWorldClock? clock)
    {
        if (IsStopped)
        {
            return 1;
        }

        IPathMover? unit = _MovingObj;
        if (unit is null || !unit.IsAlive || _Path is null)
        {
            return 0;
        }

        // Each pass of the loop is one leg; the rest of a step that reaches a node is spent on the next leg.
        while (true)
        {
            _PathIndex = Math.Min(_PathIndex, _Path.Count - 1);
            if (_PathIndex < 0)
            {
                return 1;
            }

            if (ReachedApproachTarget(unit))
            {
                return 1;
            }

            ANode node = _Path[_PathIndex];
            int targetX = (_CellSizeX * node.x) + (_CellSizeX / 2);
            int targetY = (_CellSizeY * node.y) + (_CellSizeY / 2);
            // From where the unit really is, not that place truncated toward -x (which put a unit walking toward +x
            // behind itself and one walking toward -x ahead, so at every node the latter went on farther).
            double dx = targetX - _LastTargetX;
            double dy = targetY - _LastTargetY;
            double dist = Math.Sqrt((dx * dx) + (dy * dy));
            double step = unit.MoveRadio * toMoveDist;
            double move = Math.Min(dist, step);
            // Along the leg by its own ratios (not an angle's cosine and sine), so that a leg and its mirror image
            // across x move by exactly opposite amounts along x.
            if (dist > 0)
            {
                _CurrentX += move * dx / dist;
                _CurrentY += move * dy / dist;
            }

            if ((clock ?? WorldClock.Current).GameTime() - _startTime > _lifeTime)
            {
                return 2;
            }

            int halfCell = _CellSizeX / 2;
            if ((Math.Abs(dx) >= halfCell || Math.Abs(dy) >= halfCell) && (dx != 0 || dy != 0))
            {
                unit.Rotation = KnightLane.Engine.EulerMath.LookRotation(new Vector3((float)(dx / 100), 0f, (float)(dy / 100)));
            }

            if (dist >= step)
            {
                unit.cx = (int)Math.Round(_CurrentX);
                unit.cy = (int)Math.Round(_CurrentY);
                _LastTargetX = _CurrentX;
                _LastTargetY = _CurrentY;
                return 0;
            }

            _PathIndex++;
            if (_PathIndex >= _Path.Count)
            {
                unit.cx = targetX;
                unit.cy = targetY;
                return 1;
            }

            _LastTargetX = targetX;
            _LastTargetY = targetY;
            toMoveDist = step - dist;
        }
    }

    /// <summary>Stops at the follow range of the approached unit, turning toward it, when that unit stands on a walkable cell.</summary>
    private bool ReachedApproachTarget(IPathMover unit)
    {
        IPathMover? target = unit.TargetMover;
        if (target is null || !target.IsAlive)
        {
            return false;
        }

        byte[,]? grid = CurrentMap.Data?._fixedObstruction;
        int tcx = target.cx, tcy = target.cy;
        int tX = tcx / _CellSizeX, tY = tcy / _CellSizeY;
        if (!BrelGameEngine.GameEngine.Data.MapCells.IsWalkable(grid, tX, tY))
        {
            return false;
        }

        double range = unit.TargetMoveRange * 100.0;
        if ((int)range < 1)
        {
            return false;
        }

        double dx = tcx - unit.cx, dy = tcy - unit.cy;
        if ((range * range) < (dx * dx) + (dy * dy))
        {
            return false;
        }

        unit.Rotation = KnightLane.Engine.EulerMath.LookRotation(new Vector3((float)(dx / 100), 0f, (float)(dy / 100)));
        return true;
    }
}
