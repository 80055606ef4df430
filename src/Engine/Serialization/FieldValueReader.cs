/*
 * Converts JSON to objects, guided by the type each field asks for. ApplyFields takes an object's
 * properties one by one, finds the field through SceneFields and stores what Read returns; Read
 * deals with null and references and leaves the rest to ReadValue, which calls Read again for
 * elements and ApplyFields for nested records. The where text grows along this recursion, so an
 * error names the exact place. References are looked up through resolvePath while reading, so the
 * objects they name must already exist.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using KnightLane.Engine.Content;
using KnightLane.Engine.Rendering;

namespace KnightLane.Engine.Serialization;

/// <summary>
/// Turns one JSON value of scene data into a field value of a given type. Content (texts, materials,
/// textures, audio, templates) is named by a string; objects of the same file by {"ref": "path"}.
/// </summary>
public sealed class FieldValueReader(IContentSource? store, Func<string, SceneObject?> resolvePath)
{
    public object? Read(JsonElement json, Type type, string where)
    {
        if (json.ValueKind == JsonValueKind.Null)
        {
            // Null is accepted for every type: a reference field is cleared, and a value-type
            // field gets its default when SetValue stores the null.
            return null;
        }
        try
        {
            // Only object, transform and component types take this branch; for other types "ref"
            // is an ordinary field name. A SceneObject given as a plain string goes on to
            // ReadValue and names a template.
            if (json.ValueKind == JsonValueKind.Object && json.TryGetProperty("ref", out var refPath) && IsObjectRef(type))
            {
                return Reference(refPath.GetString() ?? "", type, where);
            }
            return ReadValue(json, type, where);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException or KeyNotFoundException
            or ArgumentException or InvalidCastException or MissingMethodException or MemberAccessException or NotSupportedException)
        {
            // SceneDataException is not in the filter above, so an error from a nested Read passes
            // through unchanged and keeps its more precise place.
            throw new SceneDataException($"{where}: {json.GetRawText()} is not a valid {type.Name} ({e.Message})", e);
        }
    }

    private static bool IsObjectRef(Type type) =>
        type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type);

    private object? Reference(string path, Type type, string where)
    {
        // An unknown path fails here rather than leaving the field null, and so does a component
        // missing from the object found.
        var target = resolvePath(path) ?? throw new SceneDataException($"{where}: no object at path '{path}'");
        if (type == typeof(SceneObject))
        {
            return target;
        }
        if (type == typeof(Transform))
        {
            return target.Transform;
        }
        return target.GetComponent(type) ?? throw new SceneDataException($"{where}: '{path}' has no {type.Name}");
    }

    private object? ReadValue(JsonElement json, Type type, string where)
    {
        if (type == typeof(string))
        {
            return json.GetString();
        }
        if (type == typeof(bool))
        {
            return json.GetBoolean();
        }
        if (type.IsEnum)
        {
            if (json.ValueKind != JsonValueKind.String)
            {
                // A number is turned into the enum value as it stands, named or not, so combined
                // flags can be given this way; a fraction makes GetInt64 throw.
                return Enum.ToObject(type, json.GetInt64());
            }
            string text = json.GetString()!;
            // Names must match in upper and lower case; the error lists the names that would do.
            return Enum.TryParse(type, text, false, out var named)
                ? named
                : throw new FormatException($"'{text}' is not one of {string.Join(", ", Enum.GetNames(type))}");
        }
        if (type.IsPrimitive || type == typeof(decimal))
        {
            // Numbers pass through double, so 3.0 and 3e0 are fine for an int field.
            double d = json.GetDouble();
            // Without this test ChangeType would round, and 2.5 would quietly become 2 in an int
            // field.
            if (IsInteger(type) && d % 1 != 0)
            {
                throw new FormatException("a whole number is needed");
            }
            // ChangeType throws OverflowException for a value outside the type, such as 300 for a
            // byte, and Read reports it with the place.
            var value = Convert.ChangeType(d, type, System.Globalization.CultureInfo.InvariantCulture);
            // Checked after the conversion because a finite double can still be too large for a
            // float: 1e39 becomes infinity only once it is a float.
            if ((value is float f && !float.IsFinite(f)) || !double.IsFinite(d))
            {
                throw new FormatException("a finite number is needed");
            }
            return value;
        }
        if (type == typeof(Vector2))
        {
            var f = Floats(json, 2);
            return new Vector2(f[0], f[1]);
        }
        if (type == typeof(Vector3))
        {
            var f = Floats(json, 3);
            return new Vector3(f[0], f[1], f[2]);
        }
        if (type == typeof(Vector4))
        {
            var f = Floats(json, 4);
            return new Vector4(f[0], f[1], f[2], f[3]);
        }
        if (type == typeof(Quaternion))
        {
            // A rotation is written as three Euler angles, so an array of four quaternion
            // components is refused.
            var f = Floats(json, 3);
            return EulerMath.FromEuler(f[0], f[1], f[2]);
        }
        if (type == typeof(Color))
        {
            if (json.ValueKind == JsonValueKind.String)
            {
                return Color.FromHex(json.GetString()!);
            }
            // Three numbers mean an opaque colour: [1, 0, 0] gives (1, 0, 0, 1).
            var f = json.GetArrayLength() == 3 ? [.. Floats(json, 3), 1f] : Floats(json, 4);
            return new Color(f[0], f[1], f[2], f[3]);
        }
        if (typeof(Asset).IsAssignableFrom(type) || type == typeof(SceneObject))
        {
            string name = json.GetString() ?? "";
            // The store is needed only once content is actually named, so data without content can
            // be read with none.
            if (store is null)
            {
                throw new SceneDataException($"{where}: no content store to load '{name}' from");
            }
            return store.Load(name, type) ?? throw new SceneDataException($"{where}: no {type.Name} named '{name}' in the content");
        }
        if (type.IsArray && json.ValueKind != JsonValueKind.Array)
        {
            // One value where a list is expected (a field read under its singular alias).
            var single = Array.CreateInstance(type.GetElementType()!, 1);
            // Read, not ReadValue, so the single value may also be a reference; 5 for an int[]
            // field gives [5].
            single.SetValue(Read(json, type.GetElementType()!, where), 0);
            return single;
        }
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            var array = Array.CreateInstance(element, json.GetArrayLength());
            int i = 0;
            foreach (var item in json.EnumerateArray())
            {
                // Each element goes through Read with its index in the place, so it may be null or
                // a reference, and an error reads like "items[2]".
                array.SetValue(Read(item, element, $"{where}[{i}]"), i);
                i++;
            }
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            int i = 0;
            foreach (var item in json.EnumerateArray())
            {
                list.Add(Read(item, element, $"{where}[{i++}]"));
            }
            return list;
        }
        // Reached by types with no case above. A class needs a public parameterless constructor; a
        // struct can be created without one.
        if (json.ValueKind == JsonValueKind.Object && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null))
        {
            // The record stays typed as object: a struct is then one box, which ApplyFields
            // changes in place. Fields the JSON leaves out keep what the constructor gave them.
            object record = Activator.CreateInstance(type)!;
            ApplyFields(record, json, where);
            // The check runs after all the fields are set, as it may depend on several of them.
            if (record is ISceneDataCheck check && check.Problem() is { } problem)
            {
                throw new SceneDataException($"{where}: {problem}");
            }
            return record;
        }
        throw new SceneDataException($"{where}: fields of type {type.Name} cannot be set from scene data");
    }

    /// <summary>Sets the scene-data fields of <paramref name="target"/> named in a JSON object; names not in the type are errors.</summary>
    public void ApplyFields(object target, JsonElement json, string where, Func<string, bool>? skip = null)
    {
        var type = target.GetType();
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw new SceneDataException($"{where}: an object of fields is needed, not {json.GetRawText()}");
        }
        // Properties are applied in file order, so when one field is named twice the later value
        // stays. Fields set before an error are not put back.
        foreach (var prop in json.EnumerateObject())
        {
            if (skip?.Invoke(prop.Name) == true)
            {
                continue;
            }
            var field = SceneFields.Find(type, prop.Name)
                ?? throw new SceneDataException($"{where}: {type.Name} has no scene-data field '{prop.Name}'");
            // Private fields marked as scene data are set too, since reflection reaches them.
            field.SetValue(target, Read(prop.Value, field.FieldType, $"{where}.{prop.Name}"));
        }
    }

    private static bool IsInteger(Type t) => t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    private static float[] Floats(JsonElement json, int count)
    {
        // The count must match exactly; missing components are not filled in with zero.
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != count)
        {
            throw new FormatException($"an array of {count} numbers is needed");
        }
        var f = new float[count];
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            f[i] = item.GetSingle();
            // Tests the number just stored and then moves the index on. A number too large for a
            // float arrives as infinity and is refused here.
            if (!float.IsFinite(f[i++]))
            {
                throw new FormatException("finite numbers are needed");
            }
        }
        return f;
    }
}
