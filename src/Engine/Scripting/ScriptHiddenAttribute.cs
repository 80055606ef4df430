namespace KnightLane.Engine.Scripting;

/// <summary>A public member the object bridge never binds: scripts cannot read or write it (secrets of the session).</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Method, Inherited = true)]
public sealed class ScriptHiddenAttribute : Attribute;
