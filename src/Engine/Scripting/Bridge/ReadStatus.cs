namespace KnightLane.Engine.Scripting.Bridge;

/// <summary>Outcome of converting one Lua value to a native type.</summary>
internal enum ReadStatus
{
    Ok,
    WrongType,
    NotInteger,
    OutOfRange,
    UnknownName,
}
