using KnightLane.Engine;

/// <summary>Turns its object to the map camera's world rotation after the frame's updates, so it faces the view.</summary>
public class BillBoard : Component
{
    protected override void LateUpdate()
    {
        if (MapCamera.Instance is { } map && EngineObject.IsAlive(map))
        {
            Transform.Rotation = map.Transform.Rotation;
        }
    }
}
