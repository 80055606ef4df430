namespace Base;

/// <summary>The rule every injection's name follows: the script sees the value under it, so it must be a non-empty name.</summary>
internal static class InjectionName
{
    public static string? Problem(string? name) =>
        string.IsNullOrEmpty(name) ? "an injection needs a \"name\"" : null;
}
