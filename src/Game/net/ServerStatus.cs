namespace XNetWork;

/// <summary>Stage of the one connection to the game servers.</summary>
public enum ServerStatus
{
    /// <summary>Line exchange with the login server.</summary>
    Validate = 1,

    /// <summary>Authentication with the gate server.</summary>
    Auth = 2,

    /// <summary>Framed game messages.</summary>
    Normal = 3,
}
