using System.Numerics;
using BrelGameEngine.GameEngine.Logic;

/// <summary>A curved flight that scripts attach to a unit; nothing in the library evaluates it.</summary>
public class sCurve
{
    /// <summary>Corrected local clock (ms) when the record was created.</summary>
    public long startTime = WorldClock.CorrectLocalTime();
    public Vector3 vecStart;
    public Vector3 vecEnd;
    public Vector3 vecControl1;
    public Vector3 vecControl2;
    public float speed = 1f;
}
