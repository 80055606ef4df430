using System.Numerics;
using KnightLane.Engine;

/// <summary>
/// Base of every world object filed on the map grid: life count, sight ranges, a logical facing that only
/// changes when it moves into another 45-degree sector, and a double-precision copy of the local position.
/// </summary>
public class BaseGameObject : Component
{
    /// <summary>Life count; above 0 is alive.</summary>
    public int lives = 1000;

    /// <summary>Near sight range in world units; while 0 the unit's per-frame upkeep is skipped.</summary>
    public int eyeMinRange;

    /// <summary>Far sight range in world units.</summary>
    public int eyeMaxRange;

    protected Transform? _MyTransform;

    private SceneObject? _MyGameObject;
    private Quaternion _rotation = Quaternion.Identity;
    private double _X;
    private double _Y;
    private double _Z;

    public int Lives { get => lives; set => lives = value; }

    public int EyeMinRange
    {
        get => eyeMinRange;
        set
        {
            if (eyeMinRange != value)
            {
                eyeMinRange = value;
            }
        }
    }

    public int EyeMaxRange
    {
        get => eyeMaxRange;
        set
        {
            if (eyeMaxRange != value)
            {
                eyeMaxRange = value;
            }
        }
    }

    /// <summary>The logical facing; a new value is stored only when its yaw lies in another 45-degree sector. The model is not turned.</summary>
    public Quaternion Rotation
    {
        get => _rotation;
        set
        {
            if (SpatialUtils.GetYAngle(value) / 45 != SpatialUtils.GetYAngle(_rotation) / 45)
            {
                _rotation = value;
            }
        }
    }

    /// <summary>The facing's yaw in whole degrees, 0..359; a negative value is ignored on set.</summary>
    public int YAngle
    {
        get => SpatialUtils.GetYAngle(_rotation);
        set
        {
            if (value >= 0)
            {
                Rotation = SpatialUtils.GetRotaionByAngle(value);
            }
        }
    }

    /// <summary>Local x of the transform; setting it moves the object.</summary>
    public double X
    {
        get => MyTransform.LocalPosition.X;
        set
        {
            _X = value;
            Vector3 p = MyTransform.LocalPosition;
            MyTransform.LocalPosition = new Vector3((float)value, p.Y, p.Z);
        }
    }

    /// <summary>Local y of the transform; setting it moves the object.</summary>
    public double Y
    {
        get => MyTransform.LocalPosition.Y;
        set
        {
            _Y = value;
            Vector3 p = MyTransform.LocalPosition;
            MyTransform.LocalPosition = new Vector3(p.X, (float)value, p.Z);
        }
    }

    /// <summary>Local z of the transform; setting v puts the object at local z −v.</summary>
    public double Z
    {
        get => MyTransform.LocalPosition.Z;
        set
        {
            _Z = -value;
            Vector3 p = MyTransform.LocalPosition;
            MyTransform.LocalPosition = new Vector3(p.X, p.Y, (float)-value);
        }
    }

    /// <summary>The last logical coordinates written or taken at creation (z holds the negation of the last write).</summary>
    public (double X, double Y, double Z) LogicalPosition => (_X, _Y, _Z);

    protected SceneObject MyGameObject
    {
        get
        {
            if (!EngineObject.IsAlive(_MyGameObject))
            {
                _MyGameObject = SceneObject;
            }

            return _MyGameObject!;
        }
    }

    protected Transform MyTransform
    {
        get
        {
            if (_MyTransform is null || !EngineObject.IsAlive(_MyTransform.SceneObject))
            {
                _MyTransform = Transform;
            }

            return _MyTransform;
        }
    }

    /// <summary>Re-parents <paramref name="child"/> under <paramref name="parent"/>, keeping or resetting its local placement, on the parent's layer.</summary>
    public static void AddChild(SceneObject? parent, SceneObject? child, bool takeOldTransform)
    {
        if (!EngineObject.IsAlive(child) || !EngineObject.IsAlive(parent))
        {
            return;
        }

        Transform t = child!.Transform;
        Vector3 position = takeOldTransform ? t.LocalPosition : Vector3.Zero;
        Quaternion rotation = takeOldTransform ? t.LocalRotation : Quaternion.Identity;
        Vector3 scale = takeOldTransform ? t.LocalScale : Vector3.One;
        t.SetParent(parent!.Transform, false);
        t.LocalPosition = position;
        t.LocalRotation = rotation;
        t.LocalScale = scale;
        child.Layer = parent.Layer;
    }

    /// <summary>Adopts <paramref name="obj"/> as a child, keeping its local placement.</summary>
    public void Add(SceneObject? obj)
    {
        if (EngineObject.IsAlive(obj))
        {
            AddChild(MyGameObject, obj, true);
        }
    }

    /// <summary>Adopts the component's scene object as a child.</summary>
    public void Add(Component? component)
    {
        if (EngineObject.IsAlive(component))
        {
            Add(component!.SceneObject);
        }
    }

    /// <summary>Takes the logical coordinates from the local position when the component is created.</summary>
    protected override void Awake()
    {
        Vector3 p = MyTransform.LocalPosition;
        _X = p.X;
        _Y = p.Y;
        _Z = p.Z;
    }
}
