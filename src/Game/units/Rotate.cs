using System.Numerics;
using KnightLane.Engine;

/// <summary>Spins its object about the vertical axis at 100 degrees a second.</summary>
public class Rotate : Component
{
    /// <summary>Degrees a second about the vertical axis.</summary>
    public const float DegreesPerSecond = 100f;

    /// <summary>Euler angles being applied.</summary>
    public Vector3 angle;

    protected override void Start() => angle = Transform.EulerAngles;

    protected override void Update()
    {
        angle.Y += Time.DeltaTime * DegreesPerSecond;
        Transform.EulerAngles = angle;
    }
}
