using System.Numerics;
using KnightLane.Engine;

/// <summary>
/// The ballistic arc shared by arrows, bolts and thrown items: aimed so that it rises for half the straight
/// flight time, it moves along the aim line at a fixed speed while gravity bends it, and its nose pitches from up
/// to down over the flight.
/// </summary>
public static class Flight
{
    public const float RadToDeg = 57.29577951308232f;

    private static readonly Vector3 Up = new(0, 1, 0);

    /// <summary>The aim of a launch from <paramref name="t"/> toward <paramref name="endPos"/>; turns <paramref name="t"/> to look there, nose raised.</summary>
    public static void Aim(Transform t, Vector3 endPos, float speed, float gravity,
        out float verticalSpeed, out float angle, out float angleSpeed, out Vector3 moveDirection)
    {
        float half = Vector3.Distance(t.Position, endPos) / speed * 0.5f;
        verticalSpeed = half * gravity;
        t.LookAt(endPos);
        angle = MathF.Atan(verticalSpeed / speed) * RadToDeg;
        Vector3 e = t.EulerAngles;
        t.EulerAngles = new Vector3(-angle, e.Y, e.Z);
        // A launch at its own aim point has no flight to pitch through; 0 / 0 would poison the rotation.
        angleSpeed = half > 0 ? angle / half : 0f;
        moveDirection = endPos - t.Position;
    }

    /// <summary>One step of <paramref name="dt"/> seconds, <paramref name="time"/> being the flight time after the step.</summary>
    public static void Step(Transform t, Vector3 moveDirection, float speed, float verticalSpeed, float gravity,
        float angleSpeed, float angle, float time, float dt)
    {
        t.Position += Direction(moveDirection) * speed * dt;
        t.Position += Up * (verticalSpeed - (time * gravity)) * dt;
        Vector3 e = t.EulerAngles;
        t.EulerAngles = new Vector3((angleSpeed * time) - angle, e.Y, e.Z);
    }

    /// <summary>The unit vector along <paramref name="v"/>, or zero for a zero vector.</summary>
    public static Vector3 Direction(Vector3 v) => v == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(v);
}
