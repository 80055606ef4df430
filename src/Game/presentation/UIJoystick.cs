using BrelGameEngine.Drawing;
using KnightLane.Engine;

/// <summary>The on-screen joystick: the direction of the current drag, or <see cref="Directions.DR_ERROR"/> while idle.</summary>
public class UIJoystick : Component
{
    private static UIJoystick? _instance;

    private Directions _dir = Directions.DR_ERROR;

    /// <summary>The live joystick.</summary>
    public static UIJoystick? Instance => _instance;

    /// <summary>The drag direction; <see cref="Directions.DR_ERROR"/> when the knob is not dragged.</summary>
    public Directions dir => _dir;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }
}
