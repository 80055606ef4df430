using BrelGameEngine.GameEngine.Data;
using BrelGameEngine.GameEngine.Logic;
using KnightLane.Engine;
using KnightLane.Engine.Input;
using KnightLane.Engine.Physics;
using KnightLane.Engine.Rendering;

/// <summary>
/// The world's registry component: owns the current map, keeps the units by name, drives the per-frame world
/// work (storyboards, click selection, delayed callbacks), answers spatial queries and plans movement.
/// </summary>
public partial class GameManager : Component
{
    /// <summary>The registry of the current scene.</summary>
    public static GameManager? Instance
    {
        get => KnightLane.Engine.Scene.Current?.Services.Instance<GameManager>();
        set => KnightLane.Engine.Services.SceneServices.OfCurrentScene().SetInstance(value);
    }

    /// <summary>Registered units of the current scene by name.</summary>
    public static Dictionary<string, SceneObject> entityList => WorldState.Current.Entities;

    /// <summary>Callbacks of the current scene waiting for their game time; scripts add to it.</summary>
    public static List<DelayAction> delayActionList => WorldState.Current.DelayActions;

    /// <summary>"map_" followed by the map code.</summary>
    public string mapName = "";

    /// <summary>The unit selected by clicking.</summary>
    public Fighter? selEntity;

    /// <summary>Drives the random turn of <see cref="WalkToEntity"/>: the scene's seeded source.</summary>
    public KnightLane.Engine.Services.RandomSource ra => Scene.Random;

    private MapData? _mapData;

    // Reused by the per-frame counts, so that counting a side allocates nothing.
    private readonly List<SceneObject> _sideScratch = [];

    private StoryBoardCompleteEventHandler? _moveCompleted;

    // The path finder's route before it becomes the unit's path of cells.
    private readonly List<Tools.AStar.PathFinderNode> _routeScratch = [];

    private Dictionary<string, SceneObject> Entities => Scene.Services.GetOrAdd<WorldState>().Entities;

    /// <summary>The current map, or null before <see cref="InitMapData"/>.</summary>
    public MapData? MapData => _mapData;

    /// <summary>Adds a unit under its scene object's name; a name already present is an error.</summary>
    public void AddEntity(SceneObject entityObj)
    {
        ArgumentNullException.ThrowIfNull((object?)entityObj, nameof(entityObj));
        if (!Entities.TryAdd(entityObj.Name, entityObj))
        {
            throw new InvalidOperationException($"an entity named '{entityObj.Name}' is already registered");
        }
    }

    /// <summary>Removes a unit: its storyboard, its filing on the map grid and its name; an absent name is an error.</summary>
    public void RemoveEntity(string name)
    {
        if (!Entities.TryGetValue(name, out SceneObject? obj))
        {
            throw new KeyNotFoundException($"no entity named '{name}' is registered");
        }

        Fighter? unit = obj.GetComponent<Fighter>();
        if (unit is not null)
        {
            StoryBoard.RemoveStoryBoard(unit.Name);
            _mapData?._mapGrid?.RemoveObject(unit);
        }

        Entities.Remove(name);
    }

    /// <summary>Drops the storyboard of the object's unit without completion.</summary>
    public void RemoveStoryBoard(SceneObject obj)
    {
        if (UnitOf(obj) is { } unit)
        {
            StoryBoard.RemoveStoryBoard(unit.Name);
        }
    }

    public SceneObject? GetEntity(string name) => name is not null && Entities.TryGetValue(name, out SceneObject? obj) ? obj : null;

    /// <summary>Number of registered units of one type on one side.</summary>
    public int GetEntityTypeCount(string entityType, int entityCamp)
    {
        int count = 0;
        foreach (SceneObject obj in Entities.Values)
        {
            if (UnitOf(obj) is { } unit && unit.EntityType == entityType && unit.EntityCamp == entityCamp)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Living units of one side ("Knight" for camp 1, else "Enemy") standing near their goal end of the lane.</summary>
    public int EntityCountInCamp(int entityCamp, float mapLength, float range)
    {
        int count = 0;
        Scene.FindObjectsWithTag(entityCamp == 1 ? "Knight" : "Enemy", _sideScratch);
        foreach (SceneObject obj in _sideScratch)
        {
            if (obj.GetComponent<Fighter>() is not { } unit || unit.lives == 0)
            {
                continue;
            }

            float x = obj.Transform.Position.X;
            if (unit.EntityCamp == 1 ? x > mapLength - range : x < range)
            {
                count++;
            }
        }

        _sideScratch.Clear();
        return count;
    }

    /// <summary>
    /// Enters a map: forgets the registered units and makes a fresh map record with its object grid; once the
    /// scripts make and fill its walkability grid, that grid is the scene's navigation surface.
    /// </summary>
    public void InitMapData(int mapCode)
    {
        Entities.Clear();
        LeaveGrid(_mapData);
        var mapData = new MapData();
        mapData._mapGrid = new MapGrid(unchecked((uint)mapCode), 20000, 5000, 100, 100, mapData);
        _mapData = mapData;
        FollowGrid(mapData);
        mapName = "map_" + mapCode;
        LaneMirrorCells = 0;
    }

    /// <summary>The map's scene object under this component at "Root/" + <see cref="mapName"/>.</summary>
    public SceneObject? GetMapObj() => Transform.Find("Root/" + mapName)?.SceneObject;

    /// <summary>Whether the cell ((int)targetX, (int)targetY) is walkable; false outside the grid or without one.</summary>
    public bool CanMove(float targetX, float targetY) => !SpatialUtils.OnObstructionByGrid(new BrelGameEngine.Drawing.Point((int)targetX, (int)targetY), _mapData)
        && _mapData?._fixedObstruction is not null;

    public bool IsPause() => Time.TimeScale == 0f;

    public void Pause() => Time.TimeScale = 0f;

    public void Continue() => Time.TimeScale = 1f;

    /// <summary>Selects the unit under the pointer on a frame in which "Fire1" went down, unless an interface element takes the click.</summary>
    public void SelEntity()
    {
        DropDestroyedSelection();
        if (!Scene.Input.GetButtonDown("Fire1") || !WorldPointerSystem.WorldHit(Scene, Scene.Input.MousePosition, out RaycastHit hit))
        {
            return;
        }

        Transform? parent = hit.Transform.Parent;
        if (parent is null || !parent.Name.Contains("entity1", StringComparison.Ordinal) || selEntity is not null)
        {
            return;
        }

        Fighter? unit = parent.SceneObject.GetComponent<Fighter>();
        if (unit is null || unit.IsSelected || parent.Name is "Goal1" or "Goal2")
        {
            return;
        }

        float x = unit.Transform.Position.X;
        if (x < unit.MinRange || x > unit.MaxRange)
        {
            return;
        }

        unit.SetSelected = true;
        selEntity = unit;
        unit.HideShadow();
        unit.ShowSelected();
        unit.FinishMove();
        unit.PlayAction("Idle");
    }

    public SceneObject? GetSelEntity() => DropDestroyedSelection()?.SceneObject;

    /// <summary>Whether a unit is selected; a selected unit that was destroyed is no selection.</summary>
    public bool HaveSelectEntity() => DropDestroyedSelection() is not null;

    /// <summary>Gives up the selection: the shadow comes back and the ring goes.</summary>
    public void UnSelect()
    {
        if (DropDestroyedSelection() is not { } unit)
        {
            return;
        }

        unit.ShowShadow();
        unit.HideSelected();
        unit.SetSelected = false;
        selEntity = null;
    }

    /// <summary>The selected unit; a destroyed one clears the selection, so a click may select again.</summary>
    private Fighter? DropDestroyedSelection()
    {
        if (selEntity is not null && !EngineObject.IsAlive(selEntity))
        {
            selEntity = null;
        }

        return selEntity;
    }

    /// <summary>|local yaw of source − local yaw of target| in degrees, not wrapped.</summary>
    public float AngleDif(SceneObject sourceObj, SceneObject targetObj) =>
        MathF.Abs(sourceObj.Transform.LocalEulerAngles.Y - targetObj.Transform.LocalEulerAngles.Y);

    /// <summary>Records itself as the scene's registry, sets the frame rate to 30 and puts the world step in the frame.</summary>
    protected override void Awake()
    {
        Scene.Services.SetInstance(this);
        Scene.GetOrAddSystem<WorldStep>();
        Time.TargetFrameRate = 30;
    }

    protected override void OnDestroy() => Scene.Services.ClearInstance(this);

    private static Fighter? UnitOf(SceneObject? obj) => EngineObject.IsAlive(obj) ? obj!.GetComponent<Fighter>() : null;
}
