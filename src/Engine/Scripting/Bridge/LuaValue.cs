/*
 * Moves values across the boundary between the Lua stack and native code in both directions.
 * Pushing picks a Lua representation from the static type: numbers and booleans directly, strings
 * through a byte encoder, and the rest through ScriptValue or as a bridge object. Reading runs
 * through TryRead for types known at compile time and TryReadAs for types known only at run time;
 * the two call each other, and both report a ReadStatus instead of throwing. Arg sits on top and
 * turns a failed status into a script-facing exception. The class keeps no state of its own, so
 * everything that must outlive a call, such as table and function handles, comes from the
 * ObjectBridge passed in.
 */
using System.Buffers;
using System.Globalization;
using System.Runtime.CompilerServices;
using KnightLane.Engine.Scripting.Interop;
using static KnightLane.Engine.Scripting.Interop.LuaNative;

namespace KnightLane.Engine.Scripting.Bridge;

/// <summary>
/// Conversions between Lua stack values and native values. The generic forms test
/// <c>typeof(T)</c>, which the JIT folds for value types, so numbers cross without boxing.
/// </summary>
internal static unsafe class LuaValue
{
    /// <summary>
    /// Largest encoded size, in bytes and inclusive, that PushString builds on the stack; 257 bytes
    /// and up go through a pooled array.
    /// </summary>
    private const int StackBufferSize = 256;

    // ---------------------------------------------------------------- pushing

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push<T>(ObjectBridge bridge, IntPtr l, T value)
    {
        // The casts go through object because C# has no direct conversion from an open T to a
        // concrete type. Types missing from this chain, such as ulong, char, decimal, enums and
        // nullable numbers, fall to the last two branches, so adding a numeric type here changes
        // how scripts see it.
        if (typeof(T) == typeof(int))
        {
            lua_pushinteger(l, (int)(object)value!);
        }
        else if (typeof(T) == typeof(long))
        {
            lua_pushinteger(l, (long)(object)value!);
        }
        else if (typeof(T) == typeof(float))
        {
            lua_pushnumber(l, (float)(object)value!);
        }
        else if (typeof(T) == typeof(double))
        {
            lua_pushnumber(l, (double)(object)value!);
        }
        else if (typeof(T) == typeof(bool))
        {
            lua_pushboolean(l, (bool)(object)value! ? 1 : 0);
        }
        else if (typeof(T) == typeof(uint))
        {
            // The uint widens to a signed 64-bit integer, so 4294967295 arrives in Lua as that
            // positive number and not as -1.
            lua_pushinteger(l, (uint)(object)value!);
        }
        else if (typeof(T) == typeof(short))
        {
            lua_pushinteger(l, (short)(object)value!);
        }
        else if (typeof(T) == typeof(ushort))
        {
            lua_pushinteger(l, (ushort)(object)value!);
        }
        else if (typeof(T) == typeof(byte))
        {
            lua_pushinteger(l, (byte)(object)value!);
        }
        else if (typeof(T) == typeof(sbyte))
        {
            lua_pushinteger(l, (sbyte)(object)value!);
        }
        else if (typeof(T) == typeof(string))
        {
            PushResultString(bridge, l, (string?)(object?)value);
        }
        else if (ScriptValue<T>.Enabled)
        {
            // Tested after the built-in types and before the object fallback, so an enabled
            // ScriptValue type never reaches PushObject.
            ScriptValue<T>.Push(bridge, l, value);
        }
        else
        {
            bridge.PushObject(l, value);
        }
    }

    /// <summary>Pushes a string native code hands to scripts: one over the sandbox's string cap is refused.</summary>
    public static void PushResultString(ObjectBridge bridge, IntPtr l, string? text)
    {
        // Null has no length to check; it passes on to PushString, which turns it into nil.
        if (text is not null)
        {
            NativeCaps.CheckString(bridge, text);
        }

        PushString(l, text);
    }

    /// <summary>
    /// Encodes through LuaBytes and applies no string cap, unlike PushResultString. Null becomes
    /// nil, while an empty string stays a string of length 0.
    /// </summary>
    public static void PushString(IntPtr l, string? text)
    {
        if (text is null)
        {
            lua_pushnil(l);
            return;
        }

        // The byte count is taken before encoding because it decides which buffer is used and how
        // much of it is pushed; both buffers can be longer than the text.
        var count = LuaBytes.ByteCount(text);
        if (count <= StackBufferSize)
        {
            Span<byte> buffer = stackalloc byte[StackBufferSize];
            LuaBytes.Encode(text, buffer);
            PushBytes(l, buffer[..count]);
            return;
        }

        // Rent may return an array larger than asked for, with old contents past count, so only
        // the first count bytes are pushed. The finally block gives the array back even when
        // encoding throws.
        var rented = ArrayPool<byte>.Shared.Rent(count);
        try
        {
            LuaBytes.Encode(text, rented);
            PushBytes(l, rented.AsSpan(0, count));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>Pushes native text as its UTF-8 bytes (see <see cref="ScriptTextAttribute"/>).</summary>
    public static void PushUtf8(ObjectBridge bridge, IntPtr l, string? text)
    {
        if (text is null)
        {
            lua_pushnil(l);
            return;
        }

        // The cap is checked before GetBytes, so text that is refused is never encoded into a new
        // array.
        NativeCaps.CheckString(bridge, text);

        PushBytes(l, System.Text.Encoding.UTF8.GetBytes(text));
    }

    /// <summary>
    /// The explicit length lets zero bytes inside the data cross intact. Lua copies the bytes
    /// during the call, which is why callers may pass stack memory or return a pooled array
    /// straight afterwards. An empty span pins to a null pointer and is passed with length 0.
    /// </summary>
    public static void PushBytes(IntPtr l, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes)
        {
            lua_pushlstring(l, p, (nuint)bytes.Length);
        }
    }

    // ---------------------------------------------------------------- reading

    /// <summary>Converts the value at <paramref name="index"/> to <typeparamref name="T"/>; nil gives null for reference types, a missing value never converts.</summary>
    public static ReadStatus TryRead<T>(ObjectBridge bridge, IntPtr l, int index, out T value)
    {
        // The out value means something only when the status is Ok. The integer branches narrow
        // whatever TryInteger produced, even after a range failure: 300 read as a byte gives
        // OutOfRange with 44 left in value (300 - 256).
        ReadStatus status;
        if (typeof(T) == typeof(int))
        {
            status = TryInteger(l, index, int.MinValue, int.MaxValue, out var x);
            value = (T)(object)(int)x;
        }
        else if (typeof(T) == typeof(long))
        {
            status = TryInteger(l, index, long.MinValue, long.MaxValue, out var x);
            value = (T)(object)x;
        }
        else if (typeof(T) == typeof(float))
        {
            // Only the Lua type is checked here, not the range: a double beyond what float can
            // hold becomes infinity and still reports Ok.
            status = TryNumber(l, index, out var d);
            value = (T)(object)(float)d;
        }
        else if (typeof(T) == typeof(double))
        {
            status = TryNumber(l, index, out var d);
            value = (T)(object)d;
        }
        else if (typeof(T) == typeof(bool))
        {
            status = TryBoolean(l, index, out var b);
            value = (T)(object)b;
        }
        else if (typeof(T) == typeof(uint))
        {
            status = TryInteger(l, index, uint.MinValue, uint.MaxValue, out var x);
            value = (T)(object)(uint)x;
        }
        else if (typeof(T) == typeof(short))
        {
            status = TryInteger(l, index, short.MinValue, short.MaxValue, out var x);
            value = (T)(object)(short)x;
        }
        else if (typeof(T) == typeof(ushort))
        {
            status = TryInteger(l, index, ushort.MinValue, ushort.MaxValue, out var x);
            value = (T)(object)(ushort)x;
        }
        else if (typeof(T) == typeof(byte))
        {
            status = TryInteger(l, index, byte.MinValue, byte.MaxValue, out var x);
            value = (T)(object)(byte)x;
        }
        else if (typeof(T) == typeof(sbyte))
        {
            status = TryInteger(l, index, sbyte.MinValue, sbyte.MaxValue, out var x);
            value = (T)(object)(sbyte)x;
        }
        else if (typeof(T) == typeof(string))
        {
            status = TryString(l, index, out var s);
            value = (T)(object?)s!;
        }
        else if (ScriptValue<T>.Enabled && ScriptValue<T>.TryRead(l, index, out value))
        {
            status = ReadStatus.Ok;
        }
        else
        {
            status = TryReadAs(bridge, l, index, typeof(T), out var o);
            // A null with Ok is possible here only for reference types and Nullable, where the
            // cast accepts it; TryReadAs refuses nil for other value types.
            value = status == ReadStatus.Ok ? (T)o! : default!;
        }

        return status;
    }

    /// <summary>Non-generic conversion for types met through reflection.</summary>
    public static ReadStatus TryReadAs(ObjectBridge bridge, IntPtr l, int index, Type type, out object? value)
    {
        // The order of the tests matters. A missing value is refused first, since ReadObject would
        // turn it into null and report success for object. Enums and primitives come before the
        // general nil rule because they have nil rules of their own: nil reads as false for bool
        // and as null for string, but is refused for numbers and enums.
        value = null;
        var luaType = lua_type(l, index);
        if (luaType == TypeNone)
        {
            return ReadStatus.WrongType;
        }

        if (type == typeof(object))
        {
            value = ReadObject(bridge, l, index);
            return ReadStatus.Ok;
        }

        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            // For int?, nil succeeds with null and 5 is read as a plain int. A failure of the
            // underlying type is returned unchanged, so 2.5 gives NotInteger.
            return luaType == TypeNil ? ReadStatus.Ok : TryReadAs(bridge, l, index, underlying, out value);
        }

        if (type.IsEnum)
        {
            return TryEnum(l, index, type, out value);
        }

        if (type.IsPrimitive || type == typeof(string) || type == typeof(decimal))
        {
            return TryPrimitive(bridge, l, index, type, out value);
        }

        // From here on nil means null for classes, interfaces, delegates and handles, while a
        // struct has no null and is refused.
        if (luaType == TypeNil)
        {
            return type.IsValueType ? ReadStatus.WrongType : ReadStatus.Ok;
        }

        if (type == typeof(LuaTable))
        {
            if (luaType != TypeTable)
            {
                return ReadStatus.WrongType;
            }

            value = bridge.NewTableHandle(l, index);
            return ReadStatus.Ok;
        }

        // A delegate type enters this branch only when the slot holds a Lua function. Anything
        // else falls through to the bridged-object check, so a native delegate held as userdata
        // can still match its own type.
        if (type == typeof(LuaFunction) || (typeof(Delegate).IsAssignableFrom(type) && luaType == TypeFunction))
        {
            if (luaType != TypeFunction)
            {
                return ReadStatus.WrongType;
            }

            var function = bridge.NewFunctionHandle(l, index);
            value = type == typeof(LuaFunction) ? function : DelegateFactory.Create(type, function);
            return ReadStatus.Ok;
        }

        if (bridge.TryGetObject(l, index, out var target))
        {
            // A static type reference stands for the type it names, so a parameter of type Type or
            // one of its base types receives that Type and not the wrapper.
            if (target is StaticTypeRef typeRef && type.IsAssignableFrom(typeof(Type)))
            {
                value = typeRef.Type;
                return ReadStatus.Ok;
            }

            if (type.IsInstanceOfType(target))
            {
                value = target;
                return ReadStatus.Ok;
            }
        }

        return ReadStatus.WrongType;
    }

    /// <summary>
    /// Maps a runtime type back to the generic reader, boxing the result. UInt64, Char and Decimal
    /// are converted here directly: TryRead has no branch for them and would come back to this
    /// method through TryReadAs without end.
    /// </summary>
    private static ReadStatus TryPrimitive(ObjectBridge bridge, IntPtr l, int index, Type type, out object? value)
    {
        ReadStatus status;
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Int32: status = TryRead<int>(bridge, l, index, out var i); value = i; break;
            case TypeCode.Int64: status = TryRead<long>(bridge, l, index, out var n); value = n; break;
            case TypeCode.Single: status = TryRead<float>(bridge, l, index, out var f); value = f; break;
            case TypeCode.Double: status = TryRead<double>(bridge, l, index, out var d); value = d; break;
            case TypeCode.Boolean: status = TryRead<bool>(bridge, l, index, out var b); value = b; break;
            case TypeCode.UInt32: status = TryRead<uint>(bridge, l, index, out var u); value = u; break;
            case TypeCode.Int16: status = TryRead<short>(bridge, l, index, out var s); value = s; break;
            case TypeCode.UInt16: status = TryRead<ushort>(bridge, l, index, out var us); value = us; break;
            case TypeCode.Byte: status = TryRead<byte>(bridge, l, index, out var by); value = by; break;
            case TypeCode.SByte: status = TryRead<sbyte>(bridge, l, index, out var sb); value = sb; break;
            case TypeCode.String: status = TryString(l, index, out var text); value = text; break;
            case TypeCode.UInt64:
                // Lua integers are signed 64-bit, so the upper bound is long.MaxValue and the
                // upper half of the ulong range cannot be read.
                status = TryInteger(l, index, 0, long.MaxValue, out var ul);
                value = (ulong)ul;
                break;
            case TypeCode.Char:
                status = TryInteger(l, index, char.MinValue, char.MaxValue, out var c);
                value = (char)c;
                break;
            case TypeCode.Decimal:
                status = TryNumber(l, index, out var m);
                value = (decimal)m;
                break;
            default:
                // IntPtr and UIntPtr land here: reflection calls them primitive, but their type
                // code is Object.
                status = ReadStatus.WrongType;
                value = null;
                break;
        }

        // Drops the leftover number of a failed read, so callers of the non-generic path get null
        // with any status but Ok.
        if (status != ReadStatus.Ok)
        {
            value = null;
        }

        return status;
    }

    /// <summary>
    /// Accepts a number or an exact, case-sensitive member name. A number is converted without
    /// checking that a member has that value, so combined flags such as 3 for 1 | 2 pass.
    /// </summary>
    private static ReadStatus TryEnum(IntPtr l, int index, Type type, out object? value)
    {
        value = null;
        var luaType = lua_type(l, index);
        if (luaType == TypeNumber)
        {
            var status = TryInteger(l, index, long.MinValue, long.MaxValue, out var x);
            if (status == ReadStatus.Ok)
            {
                value = Enum.ToObject(type, x);
            }

            return status;
        }

        if (luaType == TypeString)
        {
            TryString(l, index, out var name);
            // TryParse also accepts digits in text, so IsDefined is needed as well: "7" parses for
            // an enum with no member 7, and is then reported as UnknownName.
            if (Enum.TryParse(type, name, ignoreCase: false, out var parsed) && Enum.IsDefined(type, parsed))
            {
                value = parsed;
                return ReadStatus.Ok;
            }

            return ReadStatus.UnknownName;
        }

        return ReadStatus.WrongType;
    }

    /// <summary>
    /// The type test comes first because lua_tointegerx would also convert numeric strings, and
    /// "10" must not pass as 10. A float with an integral value is accepted: 3.0 gives 3, while 3.5
    /// gives NotInteger. Bounds are inclusive, and after OutOfRange value still holds the number
    /// that was read.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ReadStatus TryInteger(IntPtr l, int index, long min, long max, out long value)
    {
        if (lua_type(l, index) != TypeNumber)
        {
            value = 0;
            return ReadStatus.WrongType;
        }

        int isInteger;
        value = lua_tointegerx(l, index, &isInteger);
        if (isInteger == 0)
        {
            return ReadStatus.NotInteger;
        }

        return value < min || value > max ? ReadStatus.OutOfRange : ReadStatus.Ok;
    }

    /// <summary>
    /// Strict about type like TryInteger, so numeric strings are refused. Lua integers are accepted
    /// and widened to double, and the success flag is not requested because the type is already
    /// known.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ReadStatus TryNumber(IntPtr l, int index, out double value)
    {
        if (lua_type(l, index) != TypeNumber)
        {
            value = 0;
            return ReadStatus.WrongType;
        }

        value = lua_tonumberx(l, index, null);
        return ReadStatus.Ok;
    }

    /// <summary>
    /// Nil counts as false, so an omitted flag passed as nil works. This is not Lua truthiness: 0,
    /// 1 and "true" are refused, and so is a missing value.
    /// </summary>
    private static ReadStatus TryBoolean(IntPtr l, int index, out bool value)
    {
        var luaType = lua_type(l, index);
        value = luaType == TypeBoolean && lua_toboolean(l, index) != 0;
        return luaType is TypeBoolean or TypeNil ? ReadStatus.Ok : ReadStatus.WrongType;
    }

    /// <summary>
    /// Numbers are accepted as text, but through NumberText and not lua_tolstring, which would
    /// rewrite the number in its stack slot into a string. Nil succeeds with null; booleans, tables
    /// and other types are refused.
    /// </summary>
    public static ReadStatus TryString(IntPtr l, int index, out string? value)
    {
        switch (lua_type(l, index))
        {
            case TypeString:
                value = ReadString(l, index);
                return ReadStatus.Ok;
            case TypeNumber:
                value = NumberText(l, index);
                return ReadStatus.Ok;
            case TypeNil:
                value = null;
                return ReadStatus.Ok;
            default:
                value = null;
                return ReadStatus.WrongType;
        }
    }

    /// <summary>Reads a value known to be a string: one char per byte.</summary>
    public static string ReadString(IntPtr l, int index)
    {
        nuint length;
        // Call this only on a real string, since lua_tolstring converts a number in place. The
        // length comes from Lua, so embedded zero bytes do not cut the text short, and the checked
        // cast throws for a length above int.MaxValue.
        var p = lua_tolstring(l, index, &length);
        return LuaBytes.FromLua(new ReadOnlySpan<byte>(p, checked((int)length)));
    }

    /// <summary>A number as Lua's tostring writes it ("3", "0.5", "1.0").</summary>
    private static string NumberText(IntPtr l, int index)
    {
        // Lua keeps integers and floats as separate subtypes, so integer 3 becomes "3" and float
        // 3.0 takes the path below to become "3.0".
        if (lua_isinteger(l, index) != 0)
        {
            return lua_tointegerx(l, index, null).ToString(CultureInfo.InvariantCulture);
        }

        var d = lua_tonumberx(l, index, null);
        var text = d.ToString("G14", CultureInfo.InvariantCulture).Replace("E", "e", StringComparison.Ordinal);
        // Adds ".0" only when a finite float would otherwise look like an integer. 100.0 formats
        // as "100" and becomes "100.0"; 0.5 already has a point; 1e14 formats as "1e+14" and is
        // kept because of the "e".
        return double.IsFinite(d) && text.AsSpan().IndexOfAny(".en") < 0 ? text + ".0" : text;
    }

    /// <summary>The natural native value of any Lua value: long, double, string, bool, handles, objects.</summary>
    public static object? ReadObject(ObjectBridge bridge, IntPtr l, int index)
    {
        switch (lua_type(l, index))
        {
            case TypeBoolean:
                return lua_toboolean(l, index) != 0;
            case TypeNumber:
                // The cast to object keeps the two number kinds apart. Without it the conditional
                // would have type double, and each integer would be boxed as a double, losing
                // precision above 2^53.
                return lua_isinteger(l, index) != 0 ? (object)lua_tointegerx(l, index, null) : lua_tonumberx(l, index, null);
            case TypeString:
                return ReadString(l, index);
            case TypeTable:
                return bridge.NewTableHandle(l, index);
            case TypeFunction:
                return bridge.NewFunctionHandle(l, index);
            case TypeUserData:
                bridge.TryGetObject(l, index, out var target);
                // Unwraps a static type reference as TryReadAs does, so native code sees the Type
                // itself.
                return target is StaticTypeRef typeRef ? typeRef.Type : target;
            case TypeLightUserData:
                return (IntPtr)lua_touserdata(l, index);
            default:
                // Nil, a missing value and a thread all end as null, so a caller that must tell
                // them apart has to check lua_type first.
                return null;
        }
    }

    // ---------------------------------------------------------------- argument errors

    /// <summary>Reads argument <paramref name="argNo"/> of <paramref name="member"/>, or throws the Lua-style argument error.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Arg<T>(ObjectBridge bridge, IntPtr l, int index, int argNo, string member)
    {
        // index is the stack slot that is read, and argNo is only the number shown in the message,
        // so the two may differ.
        var status = TryRead<T>(bridge, l, index, out var value);
        return status == ReadStatus.Ok ? value : throw ArgumentError(bridge, l, index, argNo, member, typeof(T), status);
    }

    /// <summary>
    /// Builds the exception and returns it, leaving the throw to the caller. It reads the slot
    /// again for the message, so the stack must still be as it was when the read failed. An argNo
    /// of 0 or less selects the wording without an argument number.
    /// </summary>
    public static ScriptArgumentException ArgumentError(
        ObjectBridge bridge, IntPtr l, int index, int argNo, string member, Type expected, ReadStatus status)
    {
        var detail = status switch
        {
            ReadStatus.NotInteger => "number has no integer representation",
            ReadStatus.OutOfRange => $"number out of range for {expected.Name}",
            ReadStatus.UnknownName => $"no {expected.Name} value named '{ReadString(l, index)}'",
            _ => $"{ExpectedName(expected)} expected, got {TypeNameAt(bridge, l, index)}",
        };
        var text = argNo > 0
            ? $"bad argument #{argNo} to '{member}' ({detail})"
            : $"bad value for '{member}' ({detail})";
        return new ScriptArgumentException(text);
    }

    /// <summary>
    /// Names a type in the script's terms, so int? and decimal both read as "number". The bool test
    /// must precede the primitive test, because bool is itself primitive and would be called a
    /// number.
    /// </summary>
    public static string ExpectedName(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type.IsEnum)
        {
            return type.Name;
        }

        if (type == typeof(string))
        {
            return "string";
        }

        if (type == typeof(bool))
        {
            return "boolean";
        }

        if (type.IsPrimitive || type == typeof(decimal))
        {
            return "number";
        }

        if (type == typeof(LuaTable))
        {
            return "table";
        }

        if (type == typeof(LuaFunction) || typeof(Delegate).IsAssignableFrom(type))
        {
            return "function";
        }

        return type == typeof(object) ? "value" : type.Name;
    }

    /// <summary>
    /// Names what the script actually passed. Userdata that resolves to a native object shows that
    /// object's type name, and a static type reference shows the name of the type it refers to;
    /// userdata that does not resolve falls back to "userdata".
    /// </summary>
    public static string TypeNameAt(ObjectBridge bridge, IntPtr l, int index)
    {
        var luaType = lua_type(l, index);
        if (luaType == TypeUserData && bridge.TryGetObject(l, index, out var target) && target is not null)
        {
            return target is StaticTypeRef typeRef ? typeRef.Type.Name : target.GetType().Name;
        }

        return luaType switch
        {
            TypeNone => "no value",
            TypeNil => "nil",
            TypeBoolean => "boolean",
            TypeLightUserData => "userdata",
            TypeNumber => "number",
            TypeString => "string",
            TypeTable => "table",
            TypeFunction => "function",
            TypeUserData => "userdata",
            TypeThread => "thread",
            _ => "?",
        };
    }
}
