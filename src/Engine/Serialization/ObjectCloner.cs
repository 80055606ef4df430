using System.Collections;
using KnightLane.Engine.Serialization;

namespace KnightLane.Engine;

/// <summary>
/// Deep copy of an object tree for instantiate: objects, transforms and the scene-data fields of every
/// component. References into the copied tree point at the copies; references outside it (content,
/// other scene objects) are shared; arrays, lists and [Serializable] records are copied.
/// </summary>
internal static class ObjectCloner
{
    public static SceneObject Clone(SceneObject original) => Clone(original, new ClonePass());

    /// <summary>The copy made with <paramref name="pass"/>'s tables, which are cleared afterwards for the next copy (a pass in use is not shared: a fresh one is taken).</summary>
    public static SceneObject Clone(SceneObject original, ClonePass pass)
    {
        if (pass.InUse)
        {
            pass = new ClonePass();
        }
        pass.InUse = true;
        try
        {
            var copy = CloneTree(original, null, pass);
            foreach (var (source, target) in pass.Components)
            {
                target.Enabled = source.Enabled;
                FieldCopier.Copy(source, target, pass.Map);
            }
            return copy;
        }
        finally
        {
            pass.Copies.Clear();
            pass.Components.Clear();
            pass.InUse = false;
        }
    }

    private static SceneObject CloneTree(SceneObject source, Transform? parent, ClonePass pass)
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
        var map = pass.Copies;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        copy.ReserveComponents(source.Components.Count);
        copy.Transform.ReserveChildren(source.Transform.Children.Count);
        var components = source.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            copy.AddComponentUnwoken(cc);
            map[c] = cc;
            pass.Components.Add((c, cc));
        }
        var children = source.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CloneTree(children[i].SceneObject, copy.Transform, pass);
        }
        return copy;
    }

    private static object? Copy(object? value, ClonePass pass)
    {
        switch (value)
        {
            case null:
                return null;
            case string or ValueType:
                return value;
            case SceneObject or Transform or Component:
                return pass.Copies.TryGetValue(value, out var mapped) ? mapped : value;
            case Array array:
            {
                var element = array.GetType().GetElementType()!;
                if (element.IsValueType || element == typeof(string))
                {
                    return array.Clone(); // values are copied as they are, without a box each
                }
                var copy = Array.CreateInstance(element, array.Length);
                for (int i = 0; i < array.Length; i++)
                {
                    copy.SetValue(Copy(array.GetValue(i), pass), i);
                }
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list)
                {
                    copy.Add(Copy(item, pass));
                }
                return copy;
            }
        }
        var type = value.GetType();
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            var copy = Activator.CreateInstance(type)!;
            FieldCopier.Copy(value, copy, pass.Map);
            return copy;
        }
        return value; // content assets and other shared objects
    }

    /// <summary>One copy of a tree: originals to copies, the component pairs in the order they were made, and the reference mapping of the field copies.</summary>
    internal sealed class ClonePass
    {
        public bool InUse { get; set; }

        public ClonePass() => Map = v => Copy(v, this);

        public Dictionary<object, object> Copies { get; } = new(ReferenceEqualityComparer.Instance);

        public List<(Component Source, Component Target)> Components { get; } = [];

        public Func<object?, object?> Map { get; }
    }
}
