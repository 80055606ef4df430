using System.Numerics;

namespace KnightLane.Engine;

/// <summary>Position, rotation and scale of a scene object relative to its parent, and the object tree.</summary>
public class Transform
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => children;

    /// <summary>Room for <paramref name="count"/> children, so that a copy of a known tree does not grow its list.</summary>
    internal void ReserveChildren(int count) => children.EnsureCapacity(count);

    public int ChildCount => children.Count;

    public string Name => SceneObject.Name;

    public Vector3 LocalPosition { get => localPosition; set => localPosition = value; }

    public Quaternion LocalRotation { get => localRotation; set => localRotation = Quaternion.Normalize(value); }

    public Vector3 LocalScale { get => localScale; set => localScale = value; }

    /// <summary>Local Euler angles in degrees (x pitch, y yaw, z roll).</summary>
    public Vector3 LocalEulerAngles { get => EulerMath.ToEuler(localRotation); set => localRotation = EulerMath.FromEuler(value); }

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Vector3.Transform(localPosition, Parent.LocalToWorld);
        set => localPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    /// <summary>The world position in parts: scripts that read or place many objects each frame make no vector value for the collector.</summary>
    public void GetPosition(out float x, out float y, out float z)
    {
        var p = Position;
        (x, y, z) = (p.X, p.Y, p.Z);
    }

    /// <inheritdoc cref="GetPosition"/>
    public void SetPosition(float x, float y, float z) => Position = new Vector3(x, y, z);

    /// <summary>The local position in parts, for scripts that place many objects each frame.</summary>
    public void SetLocalPosition(float x, float y, float z) => localPosition = new Vector3(x, y, z);

    /// <summary>The local scale in parts, for scripts that size many objects each frame.</summary>
    public void SetLocalScale(float x, float y, float z) => localScale = new Vector3(x, y, z);

    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World Euler angles in degrees; yaw 0 faces +z, yaw 90 faces +x.</summary>
    public Vector3 EulerAngles { get => EulerMath.ToEuler(Rotation); set => Rotation = EulerMath.FromEuler(value); }

    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(new Vector3(0, 1, 0), Rotation);

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 LocalToWorld => Parent is null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Turns the object by <paramref name="degrees"/> about the world axis <paramref name="axis"/> through <paramref name="point"/>: its position moves on the circle and its rotation turns with it.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        if (axis.LengthSquared() < 1e-12f)
        {
            return;
        }
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        Position = point + Vector3.Transform(Position - point, turn);
        Rotation = turn * Rotation;
    }

    /// <summary>Turns the object so that its forward axis points at <paramref name="target"/>, keeping it upright.</summary>
    public void LookAt(Vector3 target)
    {
        Vector3 dir = target - Position;
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }
        Rotation = EulerMath.LookRotation(dir);
    }

    /// <summary>Re-parents this transform; with <paramref name="keepWorld"/> the world pose stays as it was.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == this || (parent is not null && parent.IsChildOf(this)))
        {
            throw new ArgumentException($"cannot parent '{Name}' under itself or its descendant '{parent?.Name}'", nameof(parent));
        }
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, parentScale.X), Div(worldScale.Y, parentScale.Y), Div(worldScale.Z, parentScale.Z));
        }
        SceneObject.OnParentChanged();
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }
        return false;
    }

    public Transform GetChild(int index) => children[index];

    /// <summary>Finds a descendant by a path of child names separated by "/" ("a/b/c"); null when absent.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Transform? current = this;
        // Walked a name at a time without splitting the path: scripts look up parts of units as they spawn.
        foreach (var range in path.AsSpan().Split('/'))
        {
            var part = path.AsSpan(range);
            if (part.IsEmpty)
            {
                continue;
            }
            current = current.FindChild(part);
            if (current is null)
            {
                return null;
            }
        }
        return current;
    }

    public Transform? FindChild(string name) => FindChild(name.AsSpan());

    private Transform? FindChild(ReadOnlySpan<char> name)
    {
        for (int i = 0; i < children.Count; i++)
        {
            if (name.SequenceEqual(children[i].Name))
            {
                return children[i];
            }
        }
        return null;
    }

    /// <summary>The path of names from the root to this transform, joined by "/".</summary>
    public string GetPath() => Parent is null ? Name : Parent.GetPath() + "/" + Name;

    public Transform Root => Parent is null ? this : Parent.Root;

    internal void DetachChild(Transform child) => children.Remove(child);

    private static float Div(float a, float b) => b == 0 ? a : a / b;
}
