using System.Collections.Concurrent;
using System.Reflection;
using KnightLane.Engine.Scripting.Sandbox;
using KnightLane.Engine.Scripting.Surface;

namespace KnightLane.Engine.Scripting.Bridge;

/// <summary>
/// The public members of one type as Lua sees them, gathered once per process: instance
/// members (and static methods whose names no instance member takes) for objects, or static members, nested
/// types and constructors for the type itself.
/// </summary>
internal sealed class TypeBinding
{
    private static readonly ConcurrentDictionary<(Type Type, bool Statics, bool Whole), TypeBinding> Cache = new();

    private TypeBinding(Type type, bool statics, NativeAllowList allowed)
    {
        Name = type.FullName ?? type.Name;
        var flags = BindingFlags.Public | (statics ? BindingFlags.Static : BindingFlags.Instance);
        var argBase = statics ? 1 : 2;
        var refused = new SortedSet<string>(StringComparer.Ordinal);
        var readOnly = new SortedSet<string>(StringComparer.Ordinal);
        ScriptMemberDeclaration? Declared(MemberInfo member)
        {
            var declaration = allowed.Declaration(type, member);
            if (declaration is null)
            {
                refused.Add(member.Name);
            }

            return declaration;
        }

        foreach (var group in type.GetMethods(flags).Where(m => IsBindable(m) && !IsHidden(m)).GroupBy(m => m.Name))
        {
            var declared = group.Where(m => Declared(m) is not null).ToList();
            if (declared.Count > 0)
            {
                refused.Remove(group.Key);
                Methods.Add((group.Key, new MethodGroup(group.Key, MostDerived(declared), type, argBase)));
            }
        }

        foreach (var property in type.GetProperties(flags).Where(p => p.GetIndexParameters().Length == 0 && IsBindable(p.PropertyType) && !IsHidden(p))
                     .GroupBy(p => p.Name).Select(g => g.OrderByDescending(p => Depth(p.DeclaringType)).First()))
        {
            if (Declared(property) is not { } declaration)
            {
                continue;
            }

            if (property.GetMethod is { IsPublic: true })
            {
                Getters.Add((property.Name, Getter(property, type)));
            }

            if (property.SetMethod is { IsPublic: true } && declaration.Writable)
            {
                Setters.Add((property.Name, Setter(property, type)));
            }
            else if (property.SetMethod is { IsPublic: true })
            {
                readOnly.Add(property.Name);
            }
        }

        foreach (var field in type.GetFields(flags).Where(f => IsBindable(f.FieldType) && !IsHidden(f)))
        {
            if (Declared(field) is not { } declaration)
            {
                continue;
            }

            Getters.Add((field.Name, Getter(field, type)));
            if (!field.IsInitOnly && !field.IsLiteral && declaration.Writable)
            {
                Setters.Add((field.Name, Setter(field, type)));
            }
            else if (!field.IsInitOnly && !field.IsLiteral)
            {
                readOnly.Add(field.Name);
            }
        }

        if (!statics && ScriptValues.IsScriptValueCached(type))
        {
            AddLowerCaseAliases(Getters);
            AddLowerCaseAliases(Setters);
        }

        if (!statics)
        {
            // Static methods are callable on an instance too (obj:StaticMethod(...)), unless an instance member has the name.
            // They never read their receiver, so the call refuses a destroyed one before it runs; instance
            // members refuse it while they read it (only an engine object can be destroyed).
            var destroyable = typeof(EngineObject).IsAssignableFrom(type);
            var taken = new HashSet<string>(Methods.Select(m => m.Name).Concat(Getters.Select(g => g.Name)).Concat(Setters.Select(g => g.Name)), StringComparer.Ordinal);
            foreach (var group in type.GetMethods(BindingFlags.Public | BindingFlags.Static).Where(m => IsBindable(m) && !IsHidden(m)).GroupBy(m => m.Name).Where(g => !taken.Contains(g.Key)))
            {
                var declared = group.Where(m => allowed.Declaration(type, m) is not null).ToList();
                if (declared.Count > 0)
                {
                    Methods.Add((group.Key, new MethodGroup(group.Key, MostDerived(declared), type, argBase: 2) { ReceiverMayBeDestroyed = destroyable }));
                }
            }
        }

        if (statics)
        {
            foreach (var nested in type.GetNestedTypes(BindingFlags.Public).Where(t => !t.ContainsGenericParameters))
            {
                if (allowed.AllowsByName(nested))
                {
                    Getters.Add((nested.Name, new NestedTypeMember(nested)));
                }
                else
                {
                    refused.Add(nested.Name);
                }
            }

            // A delegate's constructor takes a raw code address: called from a script it could jump anywhere.
            var constructors = type.IsAbstract || typeof(Delegate).IsAssignableFrom(type) ? [] : type.GetConstructors().Where(IsBindable).Cast<MethodBase>().ToList();
            if (constructors.Count > 0 && (allowed.IsExtra(type) || ScriptSurface.Find(type)?.ConstructorSummary is not null))
            {
                Call = new MethodGroup(type.Name, constructors, type, argBase: 2);
            }
        }
        else if (typeof(Delegate).IsAssignableFrom(type))
        {
            var invoke = type.GetMethod("Invoke");
            Call = invoke is not null && IsBindable(invoke) ? new MethodGroup("Invoke", [invoke], type, argBase) : null;
        }

        // Public members that are not declared answer with the refusal rather than looking absent.
        var names = new HashSet<string>(Methods.Select(m => m.Name).Concat(Getters.Select(g => g.Name)), StringComparer.Ordinal);
        foreach (var name in refused.Where(n => !names.Contains(n)))
        {
            var refusal = new RefusedMember(name, NativeAllowList.Refusal($"{Name}.{name}"));
            Getters.Add((name, refusal));
            Setters.Add((name, refusal));
        }

        var writable = new HashSet<string>(Setters.Select(s => s.Name), StringComparer.Ordinal);
        foreach (var name in readOnly.Where(n => !writable.Contains(n)))
        {
            Setters.Add((name, new RefusedMember(name, $"Native: '{Name}.{name}' is read-only to scripts")));
        }
    }

    /// <summary>Shown by Lua in its own messages (the metatable's "__name").</summary>
    public string Name { get; }

    public List<(string Name, MemberInvoker Member)> Methods { get; } = [];

    public List<(string Name, MemberInvoker Member)> Getters { get; } = [];

    public List<(string Name, MemberInvoker Member)> Setters { get; } = [];

    /// <summary>What calling the userdata does: constructors for a type object, Invoke for a delegate.</summary>
    public MemberInvoker? Call { get; }

    public static TypeBinding For(Type type, bool statics, NativeAllowList allowed) =>
        Cache.GetOrAdd((type, statics, allowed.IsExtra(type)), key => new TypeBinding(key.Type, key.Statics, allowed));

    /// <summary>Vector-like structs read as v.x as well as v.X, as scripts write them.</summary>
    private static void AddLowerCaseAliases(List<(string Name, MemberInvoker Member)> members)
    {
        var taken = members.Select(m => m.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var (name, member) in members.ToList())
        {
            string alias = char.ToLowerInvariant(name[0]) + name[1..];
            if (taken.Add(alias))
            {
                members.Add((alias, member));
            }
        }
    }

    private static CompiledMember Getter(MemberInfo member, Type receiver) =>
        new(member.Name, ResultShape.One, () => InvokerCompiler.GetterTree(member, receiver));

    private static CompiledMember Setter(MemberInfo member, Type receiver) =>
        new(member.Name, ResultShape.None, () => InvokerCompiler.SetterTree(member, receiver));

    /// <summary>Methods hidden by a same-signature method of a derived class are dropped.</summary>
    private static List<MethodBase> MostDerived(IEnumerable<MethodInfo> overloads) =>
        [.. overloads
            .GroupBy(m => string.Join(",", m.GetParameters().Select(p => p.ParameterType.FullName)))
            .Select(g => g.OrderByDescending(m => Depth(m.DeclaringType)).First())];

    private static int Depth(Type? type)
    {
        var depth = 0;
        for (; type is not null; type = type.BaseType)
        {
            depth++;
        }

        return depth;
    }

    /// <summary>Hidden on this member or on the member it overrides or implements.</summary>
    private static bool IsHidden(MemberInfo member) =>
        Attribute.IsDefined(member, typeof(ScriptHiddenAttribute), inherit: true)
        || (member is PropertyInfo property && (property.GetMethod ?? property.SetMethod) is { } accessor && IsHidden(accessor))
        || (member is MethodInfo method && method.DeclaringType is { } declaring && !declaring.IsInterface
            && declaring.GetInterfaces().Any(i => ImplementsHidden(declaring, i, method)));

    private static bool ImplementsHidden(Type declaring, Type contract, MethodInfo method)
    {
        InterfaceMapping map;
        try
        {
            map = declaring.GetInterfaceMap(contract);
        }
        catch (ArgumentException)
        {
            return false; // some runtime types (arrays, for one) have no map to read
        }

        var index = Array.IndexOf(map.TargetMethods, method);
        return index >= 0 && (map.InterfaceMethods[index].IsDefined(typeof(ScriptHiddenAttribute), false)
            || contract.GetProperties().Any(p => (p.GetMethod == map.InterfaceMethods[index] || p.SetMethod == map.InterfaceMethods[index])
                && p.IsDefined(typeof(ScriptHiddenAttribute), false)));
    }

    private static bool IsBindable(MethodBase method) =>
        (method is ConstructorInfo || !method.IsSpecialName)
        && !method.ContainsGenericParameters
        && (method is not MethodInfo info || IsBindable(info.ReturnType) || info.ReturnType == typeof(void))
        && method.GetParameters().All(p => IsBindable(p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType));

    /// <summary>Raw addresses (IntPtr, UIntPtr) never cross: a script has no business naming memory.</summary>
    private static bool IsBindable(Type type) =>
        type != typeof(IntPtr) && type != typeof(UIntPtr)
        && !type.IsByRef && !type.IsPointer && !type.IsByRefLike && !type.ContainsGenericParameters && type != typeof(void)
        && !type.IsFunctionPointer;

    /// <summary>A public member scripts may not use: reading, setting or calling it raises the refusal.</summary>
    private sealed class RefusedMember(string name, string refusal) : MemberInvoker(name, ResultShape.One)
    {
        public override int Invoke(ObjectBridge bridge, IntPtr l) => throw new ScriptArgumentException(refusal);
    }

    /// <summary>A public nested type, reached as a static member of its outer type.</summary>
    private sealed class NestedTypeMember(Type nested) : MemberInvoker(nested.Name, ResultShape.One)
    {
        public override int Invoke(ObjectBridge bridge, IntPtr l)
        {
            bridge.PushObject(l, bridge.StaticRef(nested));
            return 1;
        }
    }
}
