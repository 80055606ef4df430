/// <summary>The eight map directions; direction d has bearing and yaw d × 45 degrees.</summary>
public enum Directions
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
