/*
 * Turns a reflected method, constructor, property or field into an expression tree that serves as
 * that member's MemberThunk. CallTree, GetterTree and SetterTree are the entry points, and they
 * share SelfOf to fetch the receiver, PushValue to return results and WriteBack to store a changed
 * struct. Each tree runs in a fixed order: receiver, arguments, the member itself, pushed results,
 * then the receiver's write-back, and it ends with the number of results for Lua. Reflection and
 * case choices happen once, while the tree is built, so the thunk holds only the calls its member
 * needs. The static fields are method handles and never change.
 */
using System.Linq.Expressions;
using System.Reflection;
using KnightLane.Engine.Scripting.Interop;
using static System.Linq.Expressions.Expression;

namespace KnightLane.Engine.Scripting.Bridge;

/// <summary>
/// Builds the per-member fast paths as expression trees (run by <see cref="ThunkTiers"/>): arguments are read
/// straight from the Lua stack into typed locals and results pushed without reflection.
/// </summary>
internal static class InvokerCompiler
{
    /// <summary>
    /// GetMethod with only a name sees public methods and throws on an overloaded name, so adding
    /// an overload to one of these helpers makes this class's static initialisation fail. The
    /// generic ones are open definitions, closed per type with MakeGenericMethod.
    /// </summary>
    private static readonly MethodInfo ArgMethod = typeof(LuaValue).GetMethod(nameof(LuaValue.Arg))!;
    private static readonly MethodInfo PushMethod = typeof(LuaValue).GetMethod(nameof(LuaValue.Push))!;
    private static readonly MethodInfo PushUtf8Method = typeof(LuaValue).GetMethod(nameof(LuaValue.PushUtf8))!;
    /// <summary>
    /// ReadParams is private, and the default lookup would return null for it, hence the flags.
    /// </summary>
    private static readonly MethodInfo ParamsMethod = typeof(InvokerCompiler).GetMethod(nameof(ReadParams), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo SelfObjectMethod = typeof(ObjectBridge).GetMethod(nameof(ObjectBridge.SelfObject))!;
    private static readonly MethodInfo BadSelfMethod = typeof(ObjectBridge).GetMethod(nameof(ObjectBridge.BadSelf))!;
    private static readonly MethodInfo DestroyedMethod = typeof(ObjectBridge).GetMethod(nameof(ObjectBridge.Destroyed))!;
    private static readonly PropertyInfo IsDestroyedProperty = typeof(EngineObject).GetProperty(nameof(EngineObject.IsDestroyed))!;
    private static readonly MethodInfo ReplaceSelfMethod = typeof(ObjectBridge).GetMethod(nameof(ObjectBridge.ReplaceSelf))!;
    private static readonly MethodInfo ValueSelfMethod = typeof(ObjectBridge).GetMethod(nameof(ObjectBridge.ValueSelf))!;
    private static readonly MethodInfo WriteSelfMethod = typeof(ObjectBridge).GetMethod(nameof(ObjectBridge.WriteSelf))!;
    private static readonly MethodInfo TopMethod = typeof(LuaNative).GetMethod(nameof(LuaNative.lua_gettop))!;
    /// <summary>
    /// Size has an int and a long form, so the parameter types must be given to pick one.
    /// </summary>
    private static readonly MethodInfo IntSizeMethod = typeof(NativeCaps).GetMethod(nameof(NativeCaps.Size), [typeof(ObjectBridge), typeof(int), typeof(Type)])!;
    private static readonly MethodInfo LongSizeMethod = typeof(NativeCaps).GetMethod(nameof(NativeCaps.Size), [typeof(ObjectBridge), typeof(long), typeof(Type)])!;
    private static readonly MethodInfo SizesMethod = typeof(NativeCaps).GetMethod(nameof(NativeCaps.Sizes))!;
    private static readonly MethodInfo CheckHeldMethod = typeof(NativeCaps).GetMethod(nameof(NativeCaps.CheckHeld))!;
    private static readonly MethodInfo AdmitConstructionMethod = typeof(NativeCaps).GetMethod(nameof(NativeCaps.AdmitConstruction))!;

    /// <summary>A method or constructor call; <paramref name="argBase"/> is the stack index of its first argument.</summary>
    public static Expression<MemberThunk> CallTree(MethodBase method, Type receiver, string name, int argBase)
    {
        var bridge = Parameter(typeof(ObjectBridge), "bridge");
        var l = Parameter(typeof(IntPtr), "l");
        var top = Variable(typeof(int), "top");
        var variables = new List<ParameterExpression> { top };
        var body = new List<Expression>();
        // The stack top matters only when arguments may be missing or vary in number; other
        // members skip the call. It is read first, before any result is pushed, so that it counts
        // just what the script passed.
        if (method.GetParameters().Any(p => p.IsOptional || p.IsDefined(typeof(ParamArrayAttribute))))
        {
            body.Add(Assign(top, Call(TopMethod, l)));
        }

        ParameterExpression? self = null;
        // An instance constructor also has IsStatic false, so the MethodInfo test keeps it from
        // being given a receiver.
        if (!method.IsStatic && method is MethodInfo)
        {
            self = Variable(receiver, "self");
            variables.Add(self);
            body.Add(Assign(self, SelfOf(bridge, l, receiver, name)));
        }

        var arguments = new List<Expression>();
        var outputs = new List<ParameterExpression>();
        // Counts the parameters the script really passes. For M(int a, out int b, int c) with
        // argBase 2, a is read at index 2 as argument 1 and c at index 3 as argument 2; b takes no
        // slot.
        var input = 0;
        foreach (var p in method.GetParameters())
        {
            var type = p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType;
            if (p.ParameterType.IsByRef && p.IsOut)
            {
                // An out parameter is a local the callee fills; the script passes nothing for it
                // and gets it back as an extra result.
                var output = Variable(type, p.Name);
                variables.Add(output);
                outputs.Add(output);
                arguments.Add(output);
                continue;
            }

            var index = argBase + input;
            input++;
            Expression read;
            if (p.IsDefined(typeof(ParamArrayAttribute)))
            {
                // Gathers everything from this index up to the stack top into one array.
                read = Call(ParamsMethod.MakeGenericMethod(type.GetElementType()!), bridge, l, Constant(index), top, Constant(input), Constant(name));
                if (NativeCaps.IsSizesParameter(method.DeclaringType!, p))
                {
                    read = Call(SizesMethod.MakeGenericMethod(type.GetElementType()!), bridge, read, Constant(method.DeclaringType, typeof(Type)));
                }
            }
            else
            {
                read = Call(ArgMethod.MakeGenericMethod(type), bridge, l, Constant(index), Constant(input), Constant(name));
                if (NativeCaps.IsSizeParameter(method.DeclaringType!, p))
                {
                    // Checked before the member allocates: "String('x', 2e9)" is refused, not attempted.
                    read = Call(type == typeof(int) ? IntSizeMethod : LongSizeMethod, bridge, read, Constant(method.DeclaringType, typeof(Type)));
                }

                // The choice is made on each call: with index 3 and top 2 the default is used. An
                // explicit nil still counts towards the top, so it goes through Arg instead. The
                // size check sits inside the read branch, so a default value skips it.
                if (p.IsOptional)
                {
                    read = Condition(LessThanOrEqual(Constant(index), top), read, DefaultOf(p, type));
                }
            }

            if (p.ParameterType.IsByRef)
            {
                // By-reference arguments need a variable whose address the call can take. They are
                // read as statements before the call, while plain arguments are read inside the
                // call expression, so a bad ref argument is reported before a bad plain one to its
                // left.
                var local = Variable(type, p.Name);
                variables.Add(local);
                if (!p.IsIn)
                {
                    outputs.Add(local); // a ref argument comes back changed; an in argument does not
                }

                body.Add(Assign(local, read));
                arguments.Add(local);
            }
            else
            {
                arguments.Add(read);
            }
        }

        // Runs before the New expression, and so before the plain arguments nested in it are read.
        // Structs are exempt.
        if (method is ConstructorInfo && !method.DeclaringType!.IsValueType)
        {
            body.Add(Call(AdmitConstructionMethod, bridge));
        }

        Expression call = method switch
        {
            ConstructorInfo ctor => New(ctor, arguments),
            MethodInfo m when self is not null => Call(self, m, arguments),
            MethodInfo m => Call(m, arguments),
            _ => throw new NotSupportedException(method.ToString()),
        };

        // Results go out as the return value first, then out and ref values in declaration order:
        // bool TryGet(string key, out int value) pushes the bool, then the int, and returns 2.
        var results = 0;
        if (call.Type == typeof(void))
        {
            body.Add(call);
        }
        else if (call.Type == typeof(string) && method.IsDefined(typeof(ScriptTextAttribute), false))
        {
            body.Add(Call(PushUtf8Method, bridge, l, call));
            results++;
        }
        else
        {
            body.Add(PushValue(bridge, l, call));
            results++;
        }

        foreach (var output in outputs)
        {
            body.Add(PushValue(bridge, l, output));
            results++;
        }

        // Placed after the call so that the count includes what the call has just added.
        if (self is not null && NativeCaps.CountOf(receiver) is { } count)
        {
            // A collection or text builder that a script fills call by call stays within its cap.
            body.Add(Call(CheckHeldMethod, bridge, Property(self, count), Constant(receiver, typeof(Type))));
        }

        // The call worked on a local copy of the struct, so without this step its changes would be
        // lost.
        if (self is not null && receiver.IsValueType)
        {
            body.Add(WriteBack(bridge, l, self));
        }

        // Lua takes this many values from the top of the stack, so it must match the pushes above.
        // It is never negative, which leaves -1 free for Dispatch to signal failure.
        body.Add(Constant(results));
        return Lambda<MemberThunk>(Block(variables, body), bridge, l);
    }

    /// <summary>Reads a property or field; the receiver (or type object) is at stack index 1.</summary>
    public static Expression<MemberThunk> GetterTree(MemberInfo member, Type receiver)
    {
        var bridge = Parameter(typeof(ObjectBridge), "bridge");
        var l = Parameter(typeof(IntPtr), "l");
        var isStatic = member is FieldInfo { IsStatic: true } || member is PropertyInfo { GetMethod.IsStatic: true };
        // Declared for static members too, where it stays unused.
        var self = Variable(receiver, "self");
        var body = new List<Expression>();
        if (!isStatic)
        {
            body.Add(Assign(self, SelfOf(bridge, l, receiver, member.Name)));
        }

        Expression? target = isStatic ? null : self;
        // A const has no storage to load at run time, so its value is read now and built into the
        // tree.
        Expression value = member switch
        {
            FieldInfo { IsLiteral: true } literal => Constant(literal.GetValue(null), literal.FieldType),
            FieldInfo field => Field(target, field),
            PropertyInfo property => Property(target, property),
            _ => throw new NotSupportedException(member.ToString()),
        };
        body.Add(PushValue(bridge, l, value));
        body.Add(Constant(1));
        return Lambda<MemberThunk>(Block([self], body), bridge, l);
    }

    /// <summary>Writes a property or field from the value at stack index 3, as __newindex gets it (receiver, key, value).</summary>
    public static Expression<MemberThunk> SetterTree(MemberInfo member, Type receiver)
    {
        var bridge = Parameter(typeof(ObjectBridge), "bridge");
        var l = Parameter(typeof(IntPtr), "l");
        // The member must be writable: a property without a setter fails here, while the tree is
        // being built.
        var (type, isStatic) = member switch
        {
            FieldInfo f => (f.FieldType, f.IsStatic),
            PropertyInfo p => (p.PropertyType, p.SetMethod!.IsStatic),
            _ => throw new NotSupportedException(member.ToString()),
        };
        // Argument number 0 marks no position, since CallTree numbers from 1. The read is nested
        // in the assignment below, so a bad receiver is reported before a bad value.
        Expression value = Call(ArgMethod.MakeGenericMethod(type), bridge, l, Constant(3), Constant(0), Constant(member.Name));
        if (NativeCaps.IsSizeProperty(member.DeclaringType!, member.Name, type))
        {
            value = Call(type == typeof(int) ? IntSizeMethod : LongSizeMethod, bridge, value, Constant(member.DeclaringType, typeof(Type)));
        }
        var variables = new List<ParameterExpression>();
        var body = new List<Expression>();
        Expression? target = null;
        if (!isStatic)
        {
            var self = Variable(receiver, "self");
            variables.Add(self);
            body.Add(Assign(self, SelfOf(bridge, l, receiver, member.Name)));
            target = self;
        }

        body.Add(Assign(member is FieldInfo fi ? Field(target, fi) : Property(target, (PropertyInfo)member), value));
        // The assignment changed only the local copy of a struct receiver, so the copy has to be
        // stored back.
        if (target is not null && receiver.IsValueType)
        {
            body.Add(WriteBack(bridge, l, target));
        }

        body.Add(Constant(0));
        return Lambda<MemberThunk>(Block(variables, body), bridge, l);
    }

    /// <summary>The receiver at stack index 1 as <paramref name="receiver"/>, or the "bad self" error.</summary>
    private static Expression SelfOf(ParameterExpression bridge, ParameterExpression l, Type receiver, string name)
    {
        if (ScriptValues.IsScriptValueCached(receiver))
        {
            return Call(bridge, ValueSelfMethod.MakeGenericMethod(receiver), l, Constant(name));
        }

        // The throw is typed as the receiver because both branches of a Condition must have the
        // same type. BadSelf is called only when that branch runs.
        var fail = Throw(Call(bridge, BadSelfMethod, l, Constant(receiver), Constant(name)), receiver);
        var target = Call(bridge, SelfObjectMethod, l);
        if (receiver.IsValueType)
        {
            // Held in a variable so that the type test and the unboxing share one SelfObject call.
            // A null fails the test and ends in the error.
            var boxed = Variable(typeof(object), "boxed");
            return Block(receiver, [boxed], Assign(boxed, target), Condition(TypeIs(boxed, receiver), Unbox(boxed, receiver), fail));
        }

        var typed = Variable(receiver, "typed");
        Expression found = typed;
        if (typeof(EngineObject).IsAssignableFrom(receiver))
        {
            // The receiver is looked at once: the destroyed check rides on the same lookup.
            found = Condition(Property(typed, IsDestroyedProperty), Throw(Call(DestroyedMethod, typed, Constant(name)), receiver), typed);
        }

        // TypeAs gives null for a missing object and for one of the wrong type alike, so one
        // comparison covers both.
        return Block(receiver, [typed], Assign(typed, TypeAs(target, receiver)), Condition(NotEqual(typed, Constant(null, receiver)), found, fail));
    }

    /// <summary>Stores a changed value-type receiver behind its userdata: in place for a by-value one, else as a new box.</summary>
    private static Expression WriteBack(ParameterExpression bridge, ParameterExpression l, Expression self) =>
        ScriptValues.IsScriptValueCached(self.Type)
            ? Call(bridge, WriteSelfMethod.MakeGenericMethod(self.Type), l, self)
            : Call(bridge, ReplaceSelfMethod, l, Convert(self, typeof(object)));

    /// <summary>Enums cross as integers; everything else through the generic push.</summary>
    private static MethodCallExpression PushValue(ParameterExpression bridge, ParameterExpression l, Expression value)
    {
        // One Push<long> then serves all enum types. The conversion is unchecked, so a ulong-based
        // value above long.MaxValue arrives negative. A nullable enum is not IsEnum and keeps its
        // own type.
        if (value.Type.IsEnum)
        {
            value = Convert(value, typeof(long));
        }

        return Call(PushMethod.MakeGenericMethod(value.Type), bridge, l, value);
    }

    private static Expression DefaultOf(ParameterInfo p, Type type)
    {
        // Covers a missing or null default, including a struct parameter declared "= default",
        // which reflection reports as null. Default gives null or the zeroed struct.
        if (!p.HasDefaultValue || p.DefaultValue is null || p.DefaultValue is DBNull || p.DefaultValue is Missing)
        {
            return Default(type);
        }

        // ChangeType handles neither Nullable nor enum targets, hence the unwrapping and
        // Enum.ToObject. For "int? n = 5" the value is converted as int, and the constant is then
        // typed int? to match the parameter.
        var underlying = Nullable.GetUnderlyingType(type) ?? type;
        var value = underlying.IsEnum ? Enum.ToObject(underlying, p.DefaultValue) : System.Convert.ChangeType(p.DefaultValue, underlying, null);
        return Constant(value, type);
    }

    private static T[] ReadParams<T>(ObjectBridge bridge, IntPtr l, int first, int top, int argNo, string name)
    {
        // With first 3 and top 5 this reads indexes 3, 4 and 5. With top 1 the sum is -1, and Max
        // turns it into an empty array, so the callee never gets null.
        var values = new T[Math.Max(0, top - first + 1)];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = LuaValue.Arg<T>(bridge, l, first + i, argNo + i, name);
        }

        return values;
    }
}
