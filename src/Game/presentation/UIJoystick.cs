using BrelGameEngine.Drawing;
using KnightLane.Engine;

/// <summary>The on-screen joystick: the direction of the current drag, or <see cref="Directions.DR_ERROR"/> while idle.</summary>
public class UIJoystick : Component
{
    private Directions _dir = Directions.DR_ERROR;

    /// <summary>The live joystick.</summary>
    public static UIJoystick? Instance => KnightLane.Engine.Scene.Current?.Services.Instance<UIJoystick>();

    /// <summary>The drag direction; <see cref="Directions.DR_ERROR"/> when the knob is not dragged.</summary>
    public Directions dir => _dir;

    protected override void Awake() => Scene.Services.SetInstance(this);

    protected override void OnDestroy()
    {
        Scene.Services.ClearInstance(this);
    }
}
