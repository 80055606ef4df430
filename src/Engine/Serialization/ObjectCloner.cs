using System.Collections;
using System.Reflection;
using KnightLane.Engine.Serialization;

namespace KnightLane.Engine;

/// <summary>
/// Deep copy of an object tree for instantiate: objects, transforms and the scene-data fields of every
/// component. References into the copied tree point at the copies; references outside it (content,
/// other scene objects) are shared; arrays, lists and [Serializable] records are copied.
/// </summary>
internal static class ObjectCloner
{
    public static SceneObject Clone(SceneObject original)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(original, null, map);
        foreach (var (source, target) in map.ToArray())
        {
            if (source is Component sc)
            {
                var tc = (Component)target;
                tc.Enabled = sc.Enabled;
                foreach (var f in SceneFields.Of(sc.GetType()))
                {
                    f.SetValue(tc, Copy(f.GetValue(sc), map));
                }
            }
        }
        return copy;
    }

    private static SceneObject CloneTree(SceneObject source, Transform? parent, Dictionary<object, object> map)
    {
        var copy = new SceneObject(source.Name, source.RectTransform is not null)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        copy.SetActive(source.ActiveSelf);
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, false);
        }
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        if (source.RectTransform is { } sr && copy.RectTransform is { } cr)
        {
            cr.Anchor = sr.Anchor;
            cr.Pivot = sr.Pivot;
            cr.AnchoredPosition = sr.AnchoredPosition;
            cr.SizeDelta = sr.SizeDelta;
        }
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            copy.AddComponentUnwoken(cc);
            map[c] = cc;
        }
        foreach (var child in source.Transform.Children)
        {
            CloneTree(child.SceneObject, copy.Transform, map);
        }
        return copy;
    }

    private static object? Copy(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string or ValueType:
                return value;
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array array:
            {
                var element = array.GetType().GetElementType()!;
                var copy = Array.CreateInstance(element, array.Length);
                for (int i = 0; i < array.Length; i++)
                {
                    copy.SetValue(Copy(array.GetValue(i), map), i);
                }
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list)
                {
                    copy.Add(Copy(item, map));
                }
                return copy;
            }
        }
        var type = value.GetType();
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            var copy = Activator.CreateInstance(type)!;
            foreach (var f in SceneFields.Of(type))
            {
                f.SetValue(copy, Copy(f.GetValue(value), map));
            }
            return copy;
        }
        return value; // content assets and other shared objects
    }
}
