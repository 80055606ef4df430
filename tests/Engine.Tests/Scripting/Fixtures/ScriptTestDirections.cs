// Deliberately in the global namespace: scripts reach global types directly under Native.
#pragma warning disable CA1050
#pragma warning disable CA1707

/// <summary>Eight-way direction codes as scripts see them, by name or number.</summary>
public enum ScriptTestDirections
{
    DR_ERROR = -1,
    DR_UP = 0,
    DR_UPRIGHT = 1,
    DR_RIGHT = 2,
    DR_DOWNRIGHT = 3,
    DR_DOWN = 4,
    DR_DOWNLEFT = 5,
    DR_LEFT = 6,
    DR_UPLEFT = 7,
}
