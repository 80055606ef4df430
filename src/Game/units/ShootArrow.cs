using System.Numerics;
using KnightLane.Engine;

/// <summary>A stand-alone ballistic mover: launched at <see cref="Power"/> and <see cref="Angle"/> degrees above +x in the x-y plane, pulled by <see cref="Gravity"/>, nose along its path.</summary>
public class ShootArrow : Component
{
    public float Power = 10f;

    /// <summary>Launch angle in degrees above +x.</summary>
    public float Angle = 45f;

    public float Gravity = -10f;

    /// <summary>Kept for the scripts; the mover does not read it.</summary>
    public bool IsOne;

    /// <summary>Launch velocity.</summary>
    public Vector3 MoveSpeed;

    /// <summary>Velocity gained from gravity so far.</summary>
    public Vector3 GritySpeed;

    /// <summary>Time flown.</summary>
    public float dTime;

    /// <summary>Euler angles applied.</summary>
    public Vector3 currentAngle;

    protected override void Start()
    {
        MoveSpeed = Vector3.Transform(Vector3.UnitX, EulerMath.FromEuler(0, 0, Angle)) * Power;
        currentAngle = Vector3.Zero;
    }

    protected override void FixedUpdate()
    {
        float h = Time.FixedDeltaTime;
        dTime += h;
        GritySpeed.Y = Gravity * dTime;
        Transform.Position += (MoveSpeed + GritySpeed) * h;
        currentAngle.Z = MathF.Atan((MoveSpeed.Y + GritySpeed.Y) / MoveSpeed.X) * 57.29578f;
        Transform.EulerAngles = currentAngle;
    }
}
