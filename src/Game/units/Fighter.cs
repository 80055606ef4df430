using System.Numerics;
using Base;
using BrelGameEngine.Drawing;
using BrelGameEngine.GameEngine.Logic;
using KnightLane.Engine;
using KnightLane.Engine.Navigation;
using KnightLane.Engine.Rendering;
using Tools.AStar;

/// <summary>
/// The component on every combat unit and on the two bases ("Goal1", "Goal2"): the unit's record of identity,
/// side, lane bounds, targets, movement state and markers. Storyboards move it through <see cref="IPathMover"/>.
/// </summary>
public partial class Fighter : BaseGameObject, IPathMover
{
    /// <summary>The normal material set of each skinned-mesh renderer.</summary>
    [NonSerialized]
    public Dictionary<SkinnedMeshRenderer, List<Material>> originSkinnedMeshRendererList = new(ReferenceEqualityComparer.Instance);

    /// <summary>The tinted material set of each skinned-mesh renderer.</summary>
    [NonSerialized]
    public Dictionary<SkinnedMeshRenderer, List<Material>> transparentSkinnedMeshRendererList = new(ReferenceEqualityComparer.Instance);

    /// <summary>The normal material set of each mesh renderer.</summary>
    [NonSerialized]
    public Dictionary<MeshRenderer, List<Material>> originMeshRendererList = new(ReferenceEqualityComparer.Instance);

    /// <summary>The tinted material set of each mesh renderer.</summary>
    [NonSerialized]
    public Dictionary<MeshRenderer, List<Material>> transparentMeshRendererList = new(ReferenceEqualityComparer.Instance);

    public float startSpeed;
    public float startAngularSpeed;
    public float startAcceleration;

    /// <summary>Object the navigation agent chases.</summary>
    public SceneObject? navTargetObj;

    /// <summary>Spawn position; (0,0,0) means none.</summary>
    public Vector3 initPos;

    /// <summary>The unit's navigation agent; absent on bases.</summary>
    public NavAgent? agent;

    public float defaultStoppingDistance;

    /// <summary>Scratch path of the feasibility tests of <see cref="NavRun"/> and <see cref="NavQuickRun"/>.</summary>
    [NonSerialized]
    public NavPath? path;

    /// <summary>Length of a stun in milliseconds.</summary>
    public long DizzyCD;

    /// <summary>Start of the current stun on the game-time clock (ms).</summary>
    public long dizzyTime;

    /// <summary>Makes a "Guardian" targetable by ranged units.</summary>
    public bool guardianReady;

    public Transform? hipTrans;
    public Transform? headTrans;
    public Transform? eqBackTrans;
    public Transform? hipRoot;

    /// <summary>Arrows stuck in this unit.</summary>
    public List<SceneObject> ArrowList = [];

    /// <summary>Follow target of grid movement, read by the storyboard's range stop.</summary>
    public SceneObject? targetMoveObj;

    /// <summary>Follow distance in world units.</summary>
    public float targetMoveRange;

    public bool isSelected;

    /// <summary>Lane bounds along world x.</summary>
    public float minRange;

    public float maxRange;

    /// <summary>Selects the spreading target rule.</summary>
    public bool spread;

    public sCurve? _sCurveInfo;

    /// <summary>The scene object's name, taken at setup.</summary>
    public string _name = "";

    public bool isDistantAttack = true;

    /// <summary>Unit type: "Archers", "Archmage", "Guardian", "PowerGiant", "Giant", "Servants" and others.</summary>
    public string _entityType = "";

    /// <summary>Side: 1 has "Goal2" as its enemy base, any other value "Goal1".</summary>
    public int _entityCamp = 1;

    public bool isTranspatent;

    /// <summary>The ground shadow (child "shadow").</summary>
    public SceneObject? shadowObj;

    /// <summary>The selection ring (child "selected").</summary>
    public SceneObject? selectedObj;

    /// <summary>Multiplier of the path-following speed.</summary>
    public double _moveSpeed = 1;

    /// <summary>Multiplier of the path-following step length.</summary>
    public double _moveRadio = 1;

    /// <summary>Cells of the last planned walk, without the start cell (shared with its storyboard).</summary>
    public List<ANode>? aPath;

    /// <summary>Corrected local clock (ms) when <see cref="aPath"/> was planned.</summary>
    public long aTime;

    public Transform? bowEffect;

    /// <summary>Tag of this unit's enemies ("Enemy" or "Knight"); empty disables targeting.</summary>
    public string attackTag = "";

    public int maxAlliesPerEnemy;

    public Transform? currentTarget;
    public Transform? seeTarget;

    /// <summary>Grid cells per run.</summary>
    public int _speed = 2;

    /// <summary>Knock-back destination; (0,0,0) means none.</summary>
    public Vector3 forceNavPosition;

    /// <summary>Last destination given to the navigation agent.</summary>
    public Vector3 nextNavPosition;

    /// <summary>Last animation action requested.</summary>
    public string lastActionName = "";

    public long DizzyTime { get => dizzyTime; set => dizzyTime = value; }

    public bool GuardianReady { get => guardianReady; set => guardianReady = value; }

    public SceneObject? TargetMoveObj { get => targetMoveObj; set => targetMoveObj = value; }

    public float TargetMoveRange { get => targetMoveRange; set => targetMoveRange = value; }

    public float MinRange { get => minRange; set => minRange = value; }

    public float MaxRange { get => maxRange; set => maxRange = value; }

    /// <summary>The unit's name (its scene object's name from setup on), the key of its storyboard and registry entry.</summary>
    public new string Name { get => _name; set => _name = value; }

    public bool IsDistantAttack { get => isDistantAttack; set => isDistantAttack = value; }

    public string EntityType { get => _entityType; set => _entityType = value; }

    public int EntityCamp { get => _entityCamp; set => _entityCamp = value; }

    public double MoveSpeed { get => _moveSpeed; set => _moveSpeed = value; }

    public double MoveRadio { get => _moveRadio; set => _moveRadio = value; }

    public List<ANode>? APath { get => aPath; set => aPath = value; }

    public long ATime { get => aTime; set => aTime = value; }

    public Transform? CurrentTarget { get => currentTarget; set => currentTarget = value; }

    public int Speed { get => _speed; set => _speed = value; }

    public bool SetSelected { set => isSelected = value; }

    public bool IsSelected => isSelected;

    public sCurve? sCurveInfo { set => _sCurveInfo = value; }

    public string AttackTag { set => attackTag = value; }

    public Transform? BowEffect => bowEffect;

    public Transform? SeeTarget => seeTarget;

    public float NavPosX => nextNavPosition.X;

    public float NavPosY => nextNavPosition.Z;

    /// <summary>The unit's map position (cx, cy).</summary>
    public Point Coordinate => new(cx, cy);

    /// <summary>Map X: whole world units of x × 100; setting it moves the unit to x = v / 100.</summary>
    public int cx
    {
        get => (int)Transform.Position.X * 100;
        set
        {
            Vector3 p = Transform.Position;
            Transform.Position = new Vector3((float)(value / 100.0), p.Y, p.Z);
        }
    }

    /// <summary>Map Y: whole world units of z × 100; setting it moves the unit to z = v / 100.</summary>
    public int cy
    {
        get => (int)Transform.Position.Z * 100;
        set
        {
            Vector3 p = Transform.Position;
            Transform.Position = new Vector3(p.X, p.Y, (float)(value / 100.0));
        }
    }

    /// <summary>The facing of the model as a direction 0..7.</summary>
    public int Dir
    {
        get
        {
            float yaw = Transform.LocalEulerAngles.Y;
            return (int)SpatialUtils.GetDirByEuler(yaw > 180f ? yaw - 360f : yaw);
        }
    }

    IPathMover? IPathMover.TargetMover => EngineObject.IsAlive(targetMoveObj) ? targetMoveObj!.GetComponent<Fighter>() : null;

    bool IPathMover.IsAlive => EngineObject.IsAlive(this);

    /// <summary>The direction 0..7 from (currentX, currentY) toward (targetX, targetY).</summary>
    public int GetDirectionByTan(double targetX, double targetY, double currentX, double currentY) =>
        (int)SpatialUtils.GetDirectionByTan(targetX, targetY, currentX, currentY);

    /// <summary>
    /// How far a straight rush of up to <paramref name="distance"/> cells in <paramref name="dir"/> gets over walkable
    /// cells, without moving; a step off the walkability grid counts as blocked.
    /// </summary>
    public void RushTo(int dir, int distance, out int xGrid, out int yGrid)
    {
        xGrid = cx / 100;
        yGrid = cy / 100;
        byte[,]? walk = GameManager.Instance?.MapData?._fixedObstruction;
        if (walk is null || !Walkable(walk, xGrid, yGrid) || distance <= 0)
        {
            return;
        }

        for (int i = 0; i < distance; i++)
        {
            int nx = xGrid + DirectionOffsets.Dx(dir), ny = yGrid + DirectionOffsets.Dy(dir);
            if (!Walkable(walk, nx, ny))
            {
                return;
            }

            xGrid = nx;
            yGrid = ny;
        }
    }

    public void HideShadow() => SetMarkerActive(shadowObj, false);

    public void ShowShadow() => SetMarkerActive(shadowObj, true);

    public void HideSelected() => SetMarkerActive(selectedObj, false);

    public void ShowSelected() => SetMarkerActive(selectedObj, true);

    /// <summary>Passes an animation action to the unit's script and remembers it.</summary>
    public void PlayAction(string actionType)
    {
        GetComponent<LuaBehaviour>()?.PlayAction(actionType);
        lastActionName = actionType;
    }

    private static bool Walkable(byte[,] walk, int x, int y) => BrelGameEngine.GameEngine.Data.MapCells.IsWalkable(walk, x, y);

    private static void SetMarkerActive(SceneObject? marker, bool active)
    {
        if (EngineObject.IsAlive(marker))
        {
            marker!.SetActive(active);
        }
    }
}
