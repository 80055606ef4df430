using System.Reflection;

namespace KnightLane.Engine.Scripting.Surface;

/// <summary>How a native type reads in the reference and the editor annotations: a Lua type, or a declared class name.</summary>
internal static class LuaTypeNames
{
    public static string Of(Type type)
    {
        if (type.IsByRef)
        {
            type = type.GetElementType()!;
        }

        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            return Of(inner) + "?";
        }

        if (type == typeof(void))
        {
            return "nil";
        }

        if (type == typeof(bool))
        {
            return "boolean";
        }

        if (type == typeof(string) || type == typeof(char))
        {
            return "string";
        }

        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            return "number";
        }

        if (type.IsPrimitive)
        {
            return "integer";
        }

        if (type == typeof(LuaTable))
        {
            return "table";
        }

        if (type == typeof(LuaFunction))
        {
            return "function";
        }

        if (type.IsArray)
        {
            return Of(type.GetElementType()!) + "[]";
        }

        if (typeof(Delegate).IsAssignableFrom(type) && type.GetMethod("Invoke") is { } invoke)
        {
            var parameters = string.Join(", ", invoke.GetParameters().Select(p => $"{Identifier(p.Name)}: {Of(p.ParameterType)}"));
            return invoke.ReturnType == typeof(void) ? $"fun({parameters})" : $"fun({parameters}): {Of(invoke.ReturnType)}";
        }

        for (var t = type; t is not null; t = t.BaseType)
        {
            if (ScriptSurface.Find(t) is { } declared)
            {
                return ClassName(declared.Type);
            }
        }

        return "any";
    }

    /// <summary>The name scripts reach a type by under "Native" ("KnightLane.Engine.Transform", "Fighter").</summary>
    public static string ClassName(Type type)
    {
        var definition = type.IsGenericType ? type.GetGenericTypeDefinition() : type;
        var name = (definition.FullName ?? definition.Name).Replace('+', '.');
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        return tick < 0 ? name : name[..tick];
    }

    /// <summary>A parameter name Lua accepts (a keyword or a missing name gets a stand-in).</summary>
    public static string Identifier(string? name) => name switch
    {
        null or "" => "arg",
        "end" or "function" or "local" or "nil" or "repeat" or "then" or "until" or "and" or "or" or "not" or "in" or "do" or "elseif" or "goto" or "break" or "return" or "while" or "for" or "if" or "else" or "true" or "false" => name + "_",
        _ => name,
    };

    /// <summary>What a method gives back to Lua: its result, then its out and ref parameters.</summary>
    public static IEnumerable<Type> Results(MethodBase method)
    {
        if (method is MethodInfo info && info.ReturnType != typeof(void))
        {
            yield return info.ReturnType;
        }

        foreach (var parameter in method.GetParameters().Where(p => p.ParameterType.IsByRef))
        {
            yield return parameter.ParameterType.GetElementType()!;
        }
    }

    /// <summary>The parameters a script passes (out parameters are results only).</summary>
    public static IEnumerable<ParameterInfo> Arguments(MethodBase method) => method.GetParameters().Where(p => !p.IsOut);
}
