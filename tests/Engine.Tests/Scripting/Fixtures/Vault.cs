using KnightLane.Engine.Scripting;

namespace KnightLane.Engine.Tests.Scripting.Fixtures;

/// <summary>Holds a secret scripts must not see, next to a member they may use, and hands out a reflection object.</summary>
public sealed class Vault
{
    [ScriptHidden]
    public string Secret { get; set; } = "s3cr3t";

    [ScriptHidden]
    public string Ticket = "ticket";

    public string Name { get; set; } = "vault";

    /// <summary>A delegate whose Method property is reflection.</summary>
    public Action Callback { get; } = () => { };
}
