using KnightLane.Engine.Scripting.Interop;
using KnightLane.Engine.Scripting.Native;
using static KnightLane.Engine.Scripting.Interop.LuaNative;

namespace KnightLane.Engine.Scripting.Bridge;

/// <summary>
/// One environment's side of the object bridge: native objects become userdata holding an
/// integer handle, with one metatable per type; the same object always gives the same
/// userdata while Lua keeps it.
/// </summary>
internal sealed unsafe class ObjectBridge
{
    private const int UserDataSize = 8;
    private const int Magic = 0x4B4C5542;

    private readonly LuaEnvironment _environment;
    private readonly ObjectTable _objects = new();
    private readonly Dictionary<(Type Type, bool Statics), int> _metatables = [];
    private readonly Dictionary<Type, StaticTypeRef> _staticRefs = [];
    private readonly int _cacheRef;
    private readonly int _voidRef;
    private readonly int _singleRef;
    private readonly int _multiRef;
    private readonly int _metaRef;
    private readonly int _refusedRef;
    private readonly LuaShim? _shim;

    /// <summary>Takes what it needs from the bridge script's table at <paramref name="bootstrapIndex"/>.</summary>
    /// <param name="shim">The C closures members run through, or null to wrap them in Lua.</param>
    public ObjectBridge(LuaEnvironment environment, IntPtr l, int bootstrapIndex, LuaShim? shim)
    {
        _environment = environment;
        _shim = shim;
        _cacheRef = RefField(l, bootstrapIndex, "cache");
        _voidRef = RefField(l, bootstrapIndex, "void");
        _singleRef = RefField(l, bootstrapIndex, "single");
        _multiRef = RefField(l, bootstrapIndex, "multi");
        _metaRef = RefField(l, bootstrapIndex, "meta");
        _refusedRef = RefField(l, bootstrapIndex, "refused");
    }

    public LuaEnvironment Environment => _environment;

    /// <summary>Runs one-off bridge work (a compile, a type's binding) with its time excused from the script time limit.</summary>
    public T Excused<T>(Func<T> work)
    {
        var start = RunawayGuard.ThreadTime();
        try
        {
            return work();
        }
        finally
        {
            _environment.Guard.Excuse(RunawayGuard.ThreadTime() - start);
        }
    }

    /// <summary>Members run through the C closures rather than Lua wrappers.</summary>
    public bool UsesNativeClosures => _shim is not null;

    /// <summary>Native objects Lua currently holds.</summary>
    public int LiveObjectCount => _objects.Count;

    /// <summary>Puts a registry reference to field <paramref name="name"/> of the table at <paramref name="tableIndex"/>.</summary>
    public static int RefField(IntPtr l, int tableIndex, string name)
    {
        tableIndex = lua_absindex(l, tableIndex);
        LuaValue.PushString(l, name);
        lua_rawget(l, tableIndex);
        return luaL_ref(l, RegistryIndex);
    }

    // ---------------------------------------------------------------- objects

    public void PushObject(IntPtr l, object? value)
    {
        switch (value)
        {
            case null: lua_pushnil(l); break;
            case EngineObject { IsDestroyed: true }: lua_pushnil(l); break; // gone, as native code sees it
            case string s: LuaValue.PushResultString(this, l, s); break;
            case bool b: lua_pushboolean(l, b ? 1 : 0); break;
            case int i: lua_pushinteger(l, i); break;
            case long n: lua_pushinteger(l, n); break;
            case double d: lua_pushnumber(l, d); break;
            case float f: lua_pushnumber(l, f); break;
            case uint u: lua_pushinteger(l, u); break;
            case short s16: lua_pushinteger(l, s16); break;
            case ushort u16: lua_pushinteger(l, u16); break;
            case byte u8: lua_pushinteger(l, u8); break;
            case sbyte s8: lua_pushinteger(l, s8); break;
            case ulong u64: lua_pushinteger(l, unchecked((long)u64)); break;
            case char c: lua_pushinteger(l, c); break;
            case decimal m: lua_pushnumber(l, (double)m); break;
            case Enum e: lua_pushinteger(l, EnumValue(e)); break;
            case LuaReference reference: reference.PushTo(_environment, l); break;
            case Type type when !type.ContainsGenericParameters: PushUserData(l, StaticRef(type)); break;
            case ValueType when ScriptValues.IsScriptValueCached(value.GetType()): ScriptValues.PushBoxed(this, l, value); break;
            default: PushUserData(l, value); break;
        }
    }

    private static long EnumValue(Enum e) =>
        Type.GetTypeCode(Enum.GetUnderlyingType(e.GetType())) == TypeCode.UInt64
            ? unchecked((long)Convert.ToUInt64(e, null))
            : Convert.ToInt64(e, null);

    /// <summary>The one static-members object Lua sees for <paramref name="type"/>.</summary>
    public StaticTypeRef StaticRef(Type type)
    {
        if (!_staticRefs.TryGetValue(type, out var typeRef))
        {
            typeRef = new StaticTypeRef(type);
            _staticRefs.Add(type, typeRef);
        }

        return typeRef;
    }

    private void PushUserData(IntPtr l, object value)
    {
        NativeCaps.CheckCollection(this, value);
        var (type, statics) = value is StaticTypeRef typeRef ? (typeRef.Type, true) : (value.GetType(), false);
        var identity = !type.IsValueType || statics;
        if (identity && _objects.TryGetHandle(value, out var existing))
        {
            lua_rawgeti(l, RegistryIndex, _cacheRef);
            if (lua_rawgeti(l, -1, existing) == TypeUserData)
            {
                lua_remove(l, -2);
                return;
            }

            lua_pop(l, 2);
        }

        var handle = _objects.Add(value, identity);
        var block = (int*)lua_newuserdatauv(l, UserDataSize, 0);
        block[0] = handle;
        block[1] = Magic;
        PushMetatable(l, type, statics);
        lua_setmetatable(l, -2);
        if (identity)
        {
            lua_rawgeti(l, RegistryIndex, _cacheRef);
            lua_pushvalue(l, -2);
            lua_rawseti(l, -2, handle);
            lua_pop(l, 1);
        }
    }

    public bool TryGetObject(IntPtr l, int index, out object? value)
    {
        var block = UserDataBlock(l, index);
        value = block is null ? ScriptValues.Box(l, index) : _objects.Get(block[0]);
        return value is not null;
    }

    private static int* UserDataBlock(IntPtr l, int index)
    {
        // Only full userdata have a raw length of 8 and a block; light userdata report 0.
        var block = (int*)lua_touserdata(l, index);
        return block is not null && lua_rawlen(l, index) == UserDataSize && block[1] == Magic ? block : null;
    }

    /// <summary>The object behind the bridge userdata at stack index 1, or null.</summary>
    public object? SelfObject(IntPtr l)
    {
        var block = UserDataBlock(l, 1);
        return block is null ? ScriptValues.Box(l, 1) : _objects.Get(block[0]);
    }

    /// <summary>The value-type receiver at stack index 1, read straight from its by-value userdata when it is one.</summary>
    public T ValueSelf<T>(IntPtr l, string member)
    {
        if (ScriptValue<T>.Enabled && ScriptValue<T>.TryRead(l, 1, out var value))
        {
            return value;
        }
        return SelfObject(l) is T boxed ? boxed : throw BadSelf(l, typeof(T), member);
    }

    /// <summary>Stores the changed copy of a value-type receiver back behind its userdata.</summary>
    public void WriteSelf<T>(IntPtr l, T value)
    {
        if (!(ScriptValue<T>.Enabled && ScriptValue<T>.TryWrite(l, 1, value)))
        {
            ReplaceSelf(l, value!);
        }
    }

    /// <summary>The Lua-style error for a receiver that is missing or of the wrong type.</summary>
    public ScriptArgumentException BadSelf(IntPtr l, Type expected, string member) =>
        new($"calling '{member}' on bad self ({expected.Name} expected, got {LuaValue.TypeNameAt(this, l, 1)})");

    /// <summary>The error for a member used on an object that was destroyed.</summary>
    public static ScriptArgumentException Destroyed(EngineObject gone, string member) =>
        new($"'{gone.DisplayName}' was destroyed: {member}");

    /// <summary>Stores the changed copy of a value-type receiver back behind its userdata.</summary>
    public void ReplaceSelf(IntPtr l, object box)
    {
        var block = UserDataBlock(l, 1);
        if (block is not null)
        {
            _objects.Replace(block[0], box);
        }
        else
        {
            ScriptValues.WriteBack(l, 1, box);
        }
    }

    /// <summary>Finaliser of a bridge userdata: lets go of its object.</summary>
    public void Collect(IntPtr l)
    {
        var block = UserDataBlock(l, 1);
        if (block is null)
        {
            return;
        }

        _objects.Release(block[0]);
        block[1] = 0; // a userdata resurrected after this point no longer names any object
    }

    public LuaTable NewTableHandle(IntPtr l, int index)
    {
        lua_pushvalue(l, index);
        return new LuaTable(_environment, luaL_ref(l, RegistryIndex));
    }

    public LuaFunction NewFunctionHandle(IntPtr l, int index)
    {
        lua_pushvalue(l, index);
        return new LuaFunction(_environment, luaL_ref(l, RegistryIndex));
    }

    // ---------------------------------------------------------------- metatables

    public void PushMetatable(IntPtr l, Type type, bool statics)
    {
        if (_metatables.TryGetValue((type, statics), out var reference))
        {
            lua_rawgeti(l, RegistryIndex, reference);
            return;
        }

        lua_checkstack(l, 12);
        if (statics ? !_environment.AllowList.AllowsByName(type) : !_environment.AllowList.Allows(type))
        {
            var name = type.FullName ?? type.Name;
            lua_rawgeti(l, RegistryIndex, _refusedRef);
            LuaValue.PushString(l, name);
            LuaValue.PushString(l, Sandbox.NativeAllowList.Refusal(name));
            lua_pushinteger(l, _environment.Id);
            lua_pushcclosure(l, &Callbacks.CollectObject, 1);
            CallBridgeFunction(l, 3, 1);
            _metatables.Add((type, statics), luaL_ref(l, RegistryIndex));
            lua_rawgeti(l, RegistryIndex, _metatables[(type, statics)]);
            return;
        }

        var binding = Excused(() => TypeBinding.For(type, statics, _environment.AllowList));
        if (_shim is not null)
        {
            PushNativeMetatable(l, _shim, binding, type, statics);
        }
        else
        {
            PushWrappedMetatable(l, binding, type, statics);
        }

        _metatables.Add((type, statics), luaL_ref(l, RegistryIndex));
        lua_rawgeti(l, RegistryIndex, _metatables[(type, statics)]);
    }

    /// <summary>A metatable whose __index and __newindex are Lua functions over tables of wrapped closures.</summary>
    private void PushWrappedMetatable(IntPtr l, TypeBinding binding, Type type, bool statics)
    {
        lua_rawgeti(l, RegistryIndex, _metaRef);
        LuaValue.PushString(l, binding.Name);

        lua_createtable(l, 0, binding.Methods.Count);
        foreach (var (name, member) in binding.Methods)
        {
            LuaValue.PushString(l, name);
            PushWrapped(l, member);
            lua_rawset(l, -3);
        }

        PushClosureTable(l, binding.Getters);
        PushClosureTable(l, binding.Setters);

        var byValue = !statics && ScriptValues.IsScriptValueCached(type);
        if (byValue)
        {
            lua_pushnil(l); // a copy in its own userdata holds nothing to let go of
        }
        else
        {
            lua_pushinteger(l, _environment.Id);
            lua_pushcclosure(l, &Callbacks.CollectObject, 1);
        }

        lua_createtable(l, 0, 8);
        SetWrapped(l, "__tostring", SpecialMembers.ToText);
        SetWrapped(l, "__eq", byValue ? ValueOperators.For(type).Equality : SpecialMembers.Equality);
        if (byValue)
        {
            foreach (var (name, op) in ValueOperators.For(type).Arithmetic)
            {
                SetWrapped(l, name, op);
            }
        }
        if (binding.Call is not null)
        {
            SetWrapped(l, "__call", binding.Call);
        }

        CallBridgeFunction(l, 6, 1);
    }

    /// <summary>
    /// A metatable of C closures: __index finds a method closure or a getter's id in one table
    /// (methods win a name both have), __newindex a setter's id, and every member is the C
    /// closure itself, which raises the member's errors.
    /// </summary>
    private void PushNativeMetatable(IntPtr l, LuaShim shim, TypeBinding binding, Type type, bool statics)
    {
        lua_createtable(l, 0, 8);
        LuaValue.PushString(l, "__name");
        LuaValue.PushString(l, binding.Name);
        lua_rawset(l, -3);

        var byValue = !statics && ScriptValues.IsScriptValueCached(type);
        if (!byValue)
        {
            // A copy in its own userdata holds nothing to let go of.
            LuaValue.PushString(l, "__gc");
            lua_pushinteger(l, _environment.Id);
            lua_pushcclosure(l, &Callbacks.CollectObject, 1);
            lua_rawset(l, -3);
        }

        LuaValue.PushString(l, "__index");
        lua_createtable(l, 0, binding.Methods.Count + binding.Getters.Count);
        foreach (var (name, member) in binding.Methods)
        {
            LuaValue.PushString(l, name);
            PushNativeClosure(l, shim, member);
            lua_rawset(l, -3);
        }

        foreach (var (name, member) in binding.Getters)
        {
            LuaValue.PushString(l, name);
            if (lua_rawget(l, -2) == TypeNil)
            {
                lua_pop(l, 1);
                LuaValue.PushString(l, name);
                lua_pushinteger(l, Callbacks.PackMember(_environment.Id, member.Id));
                lua_rawset(l, -3);
            }
            else
            {
                lua_pop(l, 1);
            }
        }

        lua_pushcclosure(l, shim.Index, 1);
        lua_rawset(l, -3);

        LuaValue.PushString(l, "__newindex");
        lua_createtable(l, 0, binding.Setters.Count);
        foreach (var (name, member) in binding.Setters)
        {
            LuaValue.PushString(l, name);
            lua_pushinteger(l, Callbacks.PackMember(_environment.Id, member.Id));
            lua_rawset(l, -3);
        }

        LuaValue.PushString(l, binding.Name);
        lua_pushcclosure(l, shim.NewIndex, 2);
        lua_rawset(l, -3);

        SetNative(l, shim, "__tostring", SpecialMembers.ToText);
        SetNative(l, shim, "__eq", byValue ? ValueOperators.For(type).Equality : SpecialMembers.Equality);
        if (byValue)
        {
            foreach (var (name, op) in ValueOperators.For(type).Arithmetic)
            {
                SetNative(l, shim, name, op);
            }
        }

        if (binding.Call is not null)
        {
            SetNative(l, shim, "__call", binding.Call);
        }
    }

    private void SetNative(IntPtr l, LuaShim shim, string field, MemberInvoker member)
    {
        LuaValue.PushString(l, field);
        PushNativeClosure(l, shim, member);
        lua_rawset(l, -3);
    }

    private void PushNativeClosure(IntPtr l, LuaShim shim, MemberInvoker member)
    {
        lua_pushinteger(l, Callbacks.PackMember(_environment.Id, member.Id));
        lua_pushcclosure(l, shim.Call, 1);
    }

    private void PushClosureTable(IntPtr l, IReadOnlyList<(string Name, MemberInvoker Member)> members)
    {
        lua_createtable(l, 0, members.Count);
        foreach (var (name, member) in members)
        {
            LuaValue.PushString(l, name);
            PushClosure(l, member);
            lua_rawset(l, -3);
        }
    }

    private void SetWrapped(IntPtr l, string field, MemberInvoker member)
    {
        LuaValue.PushString(l, field);
        PushWrapped(l, member);
        lua_rawset(l, -3);
    }

    /// <summary>Pushes the member's closure inside the Lua wrapper that raises its error marker.</summary>
    private void PushWrapped(IntPtr l, MemberInvoker member)
    {
        var shape = member.Results switch
        {
            ResultShape.None => _voidRef,
            ResultShape.One => _singleRef,
            _ => _multiRef,
        };
        lua_rawgeti(l, RegistryIndex, shape);
        PushClosure(l, member);
        CallBridgeFunction(l, 1, 1);
    }

    private void PushClosure(IntPtr l, MemberInvoker member)
    {
        lua_pushinteger(l, Callbacks.PackMember(_environment.Id, member.Id));
        lua_pushcclosure(l, &Callbacks.InvokeMember, 1);
    }

    /// <summary>Calls one of the bridge script's own functions, which do not fail on good input.</summary>
    public static void CallBridgeFunction(IntPtr l, int argumentCount, int resultCount)
    {
        if (lua_pcallk(l, argumentCount, resultCount, 0, 0, 0) != StatusOk)
        {
            var message = lua_type(l, -1) == TypeString ? LuaValue.ReadString(l, -1) : "unknown error";
            lua_pop(l, 1);
            throw new InvalidOperationException($"Lua bridge set-up failed: {message}");
        }
    }
}
