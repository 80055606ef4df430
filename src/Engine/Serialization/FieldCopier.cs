using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace KnightLane.Engine.Serialization;

/// <summary>
/// Copies the scene-data fields of one object onto another of the same type, compiled once per type: value
/// types and strings are assigned as they are (no boxing), other references go through a mapping function.
/// </summary>
internal static class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, Action<object, object, Func<object?, object?>>> Cache = new();
    private static readonly MethodInfo Invoke = typeof(Func<object?, object?>).GetMethod(nameof(Func<object?, object?>.Invoke))!;

    /// <summary>Sets every scene-data field of <paramref name="target"/> to that of <paramref name="source"/>, references passed through <paramref name="map"/>.</summary>
    public static void Copy(object source, object target, Func<object?, object?> map) =>
        Cache.GetOrAdd(source.GetType(), Build)(source, target, map);

    private static Action<object, object, Func<object?, object?>> Build(Type type)
    {
        var source = Expression.Parameter(typeof(object), "source");
        var target = Expression.Parameter(typeof(object), "target");
        var map = Expression.Parameter(typeof(Func<object?, object?>), "map");
        var s = Expression.Variable(type, "s");
        var t = Expression.Variable(type, "t");
        var body = new List<Expression>
        {
            Expression.Assign(s, Expression.Convert(source, type)),
            Expression.Assign(t, Expression.Convert(target, type)),
        };
        foreach (var f in SceneFields.Of(type))
        {
            Expression value = Expression.Field(s, f);
            if (!f.FieldType.IsValueType && f.FieldType != typeof(string))
            {
                value = Expression.Convert(Expression.Call(map, Invoke, Expression.Convert(value, typeof(object))), f.FieldType);
            }
            body.Add(Expression.Assign(Expression.Field(t, f), value));
        }
        return Expression.Lambda<Action<object, object, Func<object?, object?>>>(Expression.Block([s, t], body), source, target, map).Compile();
    }
}
