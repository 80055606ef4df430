using System.Numerics;
using KnightLane.Engine;
using KnightLane.Engine.UI;

/// <summary>Lets pointer hits pass through its interface element to whatever lies below.</summary>
public class IgnoreRaycast : Component, IRaycastFilter
{
    public bool IsRaycastLocationValid(Vector2 screenPoint) => false;
}
