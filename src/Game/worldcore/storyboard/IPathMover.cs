using System.Numerics;

namespace BrelGameEngine.GameEngine.Logic;

/// <summary>What a storyboard reads and writes on the unit it moves.</summary>
public interface IPathMover
{
    /// <summary>The unit's name, the key of its storyboard.</summary>
    string Name { get; }

    /// <summary>Map X; reading truncates to whole world units × 100.</summary>
    int cx { get; set; }

    /// <summary>Map Y; reading truncates to whole world units × 100.</summary>
    int cy { get; set; }

    /// <summary>Multiplier of the path-following speed.</summary>
    double MoveSpeed { get; }

    /// <summary>Multiplier of the path-following step length.</summary>
    double MoveRadio { get; }

    /// <summary>The unit being approached, or null.</summary>
    IPathMover? TargetMover { get; }

    /// <summary>Follow distance in world units.</summary>
    float TargetMoveRange { get; }

    /// <summary>The logical facing.</summary>
    Quaternion Rotation { get; set; }

    /// <summary>False once the unit's scene object has been destroyed.</summary>
    bool IsAlive { get; }
}
