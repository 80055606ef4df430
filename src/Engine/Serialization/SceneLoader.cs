using System.Numerics;
using System.Text.Json;
using KnightLane.Engine.Content;

namespace KnightLane.Engine.Serialization;

/// <summary>
/// Builds object trees from scene data. A scene file is {"objects": [object...]}, a template file is
/// one object. An object: "name", "tag", "layer" (name), "active", "ui" (interface element),
/// "position", "rotation" (Euler degrees), "scale", "rect" {"anchor","pivot","position","size"},
/// "components" [{"type": name, "enabled": bool, field: value...}], "children" [object...].
/// An object with "template" (a template's content name) is a copy of that template with the entry's
/// properties over it: the n-th component entry of a type the copy has n times sets fields of that component, a child
/// entry whose name the copy has changes that child the same way, anything else is added.
/// Field values are read by <see cref="FieldValueReader"/>; {"ref": "a/b"} paths start at a top-level object of the same file.
/// </summary>
public static class SceneLoader
{
    /// <summary>
    /// Comments and trailing commas, which strict JSON refuses, are allowed in scene files.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Builds a template: a tree outside any scene, its components not yet woken.</summary>
    public static SceneObject LoadTemplate(byte[] json, IContentSource? store, string fileName)
    {
        // The document must stay open until Build returns, because the queued elements read from
        // it.
        using var doc = Parse(json, fileName);
        var roots = Guarded(() => Build([doc.RootElement], store, fileName), fileName);
        return roots[0];
    }

    /// <summary>Loads a scene file into <paramref name="scene"/>; every component of it is woken before any is enabled.</summary>
    public static IReadOnlyList<SceneObject> LoadInto(Scene scene, byte[] json, IContentSource? store, string fileName)
    {
        using var doc = Parse(json, fileName);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
        {
            throw new SceneDataException($"{fileName}: a scene needs an \"objects\" array");
        }
        var roots = Guarded(() => Build([.. objects.EnumerateArray()], store, fileName), fileName);
        foreach (var r in roots)
        {
            scene.Attach(r);
        }
        return roots;
    }

    /// <summary>The last line of defence: a value of the wrong JSON kind or text that is not UTF-8 anywhere in the file is still an error of the file.</summary>
    private static T Guarded<T>(Func<T> build, string fileName)
    {
        try
        {
            return build();
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException or OverflowException or KeyNotFoundException)
        {
            // SceneDataException is not caught above, so errors that already name an object keep
            // that place; the ones wrapped here can give only the file.
            throw new SceneDataException($"{fileName}: {e.Message}", e);
        }
    }

    private static JsonDocument Parse(byte[] json, string fileName)
    {
        try
        {
            // The document reads from this array without copying it, so the bytes must not change
            // while it is in use.
            return JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new SceneDataException($"{fileName}: not valid JSON ({e.Message})", e);
        }
    }

    private static List<SceneObject> Build(IReadOnlyList<JsonElement> elements, IContentSource? store, string fileName)
    {
        // Component fields still to be read, in the order the components were met. Filling them
        // during construction would break references to objects not yet built.
        var pending = new List<(object target, JsonElement json, string where)>();
        var roots = new List<SceneObject>();
        foreach (var e in elements)
        {
            roots.Add(BuildObject(e, null, fileName, pending, store));
        }
        SceneObject? Resolve(string path)
        {
            if (path is "" or ".")
            {
                // An empty path or "." means the first top-level object, which in a template is
                // its root.
                return roots[0];
            }
            // Only the first part is cut off: "Castle/Gate/Lock" gives "Castle", matched against
            // the roots, and "Gate/Lock", searched for below the match.
            string[] parts = path.Split('/', 2);
            foreach (var r in roots)
            {
                if (r.Name == parts[0])
                {
                    // The first root with the name decides: if the rest of the path is not found
                    // below it, the result is null and no other root is tried.
                    return parts.Length == 1 ? r : r.Transform.Find(parts[1])?.SceneObject;
                }
            }
            // When no root has that name, the whole path is tried below the first root, so a
            // template can write "Arm/Hand" without its own root's name.
            return roots[0].Transform.Find(path)?.SceneObject;
        }
        var reader = new FieldValueReader(store, Resolve);
        foreach (var (target, json, where) in pending)
        {
            // "type" and "enabled" were used when the component was created; without the skip they
            // would be refused as unknown fields.
            reader.ApplyFields(target, json, where, static n => n is "type" or "enabled");
        }
        return roots;
    }

    private static SceneObject BuildObject(JsonElement json, Transform? parent, string where, List<(object, JsonElement, string)> pending, IContentSource? store)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw new SceneDataException($"{where}: an object is needed, not {json.GetRawText()}");
        }
        // Kept apart because where is about to become the object's place, while child entries need
        // the bare file name to build their own.
        string file = where;
        // A missing name, or one that is not a string, becomes "Object", in error texts as well.
        string name = json.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? Text(n, where) : "Object";
        where = $"{where}:{(parent is null ? "" : parent.GetPath() + "/")}{name}";
        try
        {
            return BuildObject(json, parent, file, name, where, pending, store);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException or OverflowException or KeyNotFoundException)
        {
            // A value of the wrong JSON kind: say where it is.
            throw new SceneDataException($"{where}: {e.Message}", e);
        }
    }

    private static SceneObject BuildObject(JsonElement json, Transform? parent, string file, string name, string where, List<(object, JsonElement, string)> pending, IContentSource? store)
    {
        SceneObject obj;
        bool copy = json.TryGetProperty("template", out var template);
        if (copy)
        {
            obj = CopyOfTemplate(template, store, where);
            // The copy keeps the template's name unless the entry gives one.
            obj.Name = json.TryGetProperty("name", out _) ? name : obj.Name;
        }
        else
        {
            // Whether the object is an interface element is settled by its constructor, so "ui" is
            // read before anything else is applied; entries with a template take this from the
            // template.
            bool ui = json.TryGetProperty("ui", out var u) && u.GetBoolean();
            obj = new SceneObject(name, ui);
        }
        if (parent is not null)
        {
            // Linked before Apply so that GetPath can give nested entries their full place.
            obj.Transform.SetParent(parent, false);
        }
        Apply(obj, json, file, where, pending, store, copy);
        return obj;
    }

    private static SceneObject CopyOfTemplate(JsonElement template, IContentSource? store, string where)
    {
        string templateName = template.ValueKind == JsonValueKind.String ? Text(template, where) : "";
        if (templateName.Length == 0)
        {
            throw new SceneDataException($"{where}: \"template\" needs a template's content name");
        }
        // Loading a template builds the templates it names on this same thread, so a template that names itself,
        // directly or through others, would recurse until the process dies: it is an error of the data instead.
        var loading = TemplatesLoading ??= [];
        int seen = loading.IndexOf(templateName);
        if (seen >= 0)
        {
            throw new SceneDataException($"{where}: template cycle: {string.Join(" -> ", loading.Skip(seen).Append(templateName))}");
        }
        if (loading.Count >= MaxTemplateDepth)
        {
            throw new SceneDataException($"{where}: templates nested more than {MaxTemplateDepth} deep: {string.Join(" -> ", loading.Take(3))} -> ... -> {templateName}");
        }
        loading.Add(templateName);
        SceneObject original;
        try
        {
            original = store?.Load(templateName, typeof(SceneObject)) as SceneObject
                ?? throw new SceneDataException($"{where}: no template '{templateName}'");
        }
        finally
        {
            loading.RemoveAt(loading.Count - 1);
        }
        return ObjectCloner.Clone(original);
    }

    /// <summary>The most templates one copy may pass through, each inside the last.</summary>
    public const int MaxTemplateDepth = 32;

    /// <summary>The longest component type name read; longer ones are refused before any type look-up.</summary>
    public const int MaxTypeNameLength = 256;

    // The templates whose loading is under way on this thread, outermost first.
    [ThreadStatic]
    private static List<string>? TemplatesLoading;

    /// <summary>
    /// Applies an entry's properties, components and children to an object built from it or, when
    /// <paramref name="overTemplate"/>, to a part of a template's copy.
    /// </summary>
    private static void Apply(SceneObject obj, JsonElement json, string file, string where, List<(object, JsonElement, string)> pending, IContentSource? store, bool overTemplate)
    {
        foreach (var p in json.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name" or "ui" or "components" or "children" or "template":
                    // These names are handled elsewhere or below. They are listed so that the
                    // default case can refuse misspelt properties.
                    break;
                case "tag":
                    obj.Tag = p.Value.GetString() ?? "Untagged";
                    break;
                case "layer":
                    obj.Layer = Layer(p.Value, where);
                    break;
                case "active":
                    obj.SetActive(p.Value.GetBoolean());
                    break;
                case "position":
                    obj.Transform.LocalPosition = Vec3(p.Value, where);
                    break;
                case "rotation":
                    obj.Transform.LocalEulerAngles = Vec3(p.Value, where);
                    break;
                case "scale":
                    // A single number scales evenly: 2 gives (2, 2, 2).
                    obj.Transform.LocalScale = p.Value.ValueKind == JsonValueKind.Number ? new Vector3(Finite(p.Value, where)) : Vec3(p.Value, where);
                    break;
                case "rect":
                    ReadRect(obj, p.Value, where);
                    break;
                default:
                    throw new SceneDataException($"{where}: unknown object property '{p.Name}'");
            }
        }
        if (json.TryGetProperty("components", out var components))
        {
            // On a template's copy the n-th entry of a type changes the copy's n-th component of that type, if it has one.
            var matched = new Dictionary<Type, int>();
            foreach (var c in components.EnumerateArray())
            {
                var type = ComponentType(c, where);
                Component? component = null;
                if (overTemplate)
                {
                    // Counts the entries of this type so far. If the copy has two components of a
                    // type and the entry lists three, the first two change those and the third is
                    // added.
                    int index = matched.GetValueOrDefault(type);
                    matched[type] = index + 1;
                    // The exact type is compared, so a component of a derived type is not taken
                    // for its base.
                    component = obj.Components.Where(existing => existing.GetType() == type).ElementAtOrDefault(index);
                }
                if (component is null)
                {
                    component = (Component)Activator.CreateInstance(type)!;
                    obj.AddComponentUnwoken(component);
                }
                // Without "enabled" the component keeps the state it had from the template or its
                // constructor.
                if (c.TryGetProperty("enabled", out var en))
                {
                    component.Enabled = en.GetBoolean();
                }
                // Only queued here; Build reads the fields once every object of the file exists.
                pending.Add((component, c, $"{where}({type.Name})"));
            }
        }
        if (json.TryGetProperty("children", out var children))
        {
            foreach (var child in children.EnumerateArray())
            {
                // Null for an entry that is no object or has no text name; such an entry goes to
                // BuildObject, which reports the first case and names the second "Object".
                string? childName = child.ValueKind == JsonValueKind.Object && child.TryGetProperty("name", out var cn) && cn.ValueKind == JsonValueKind.String ? Text(cn, where) : null;
                // Only direct children are compared, and the first with the name is taken. An
                // entry with its own "template" is added as a new child even if the name exists.
                if (overTemplate && !child.TryGetProperty("template", out _) && childName is not null
                    && obj.Transform.Children.FirstOrDefault(t => t.Name == childName) is { } existing)
                {
                    // The flag stays true so that components and children further down are matched
                    // against the copy as well.
                    Apply(existing.SceneObject, child, file, $"{where}/{childName}", pending, store, overTemplate: true);
                }
                else
                {
                    // Passes file, not where, because BuildObject adds the full object path
                    // itself.
                    BuildObject(child, obj.Transform, file, pending, store);
                }
            }
        }
    }

    private static string Text(JsonElement e, string where)
    {
        try
        {
            // GetString throws when the bytes are not valid UTF-8. Callers check for a JSON string
            // first, so the result is not null.
            return e.GetString()!;
        }
        catch (InvalidOperationException x)
        {
            throw new SceneDataException($"{where}: {e.GetRawText()} is not UTF-8 text", x);
        }
    }

    private static bool IsDottedName(string name)
    {
        bool start = true;
        foreach (char ch in name)
        {
            if (ch == '.')
            {
                if (start)
                {
                    return false;
                }
                start = true;
            }
            else if (char.IsAsciiLetter(ch) || ch == '_' || (!start && char.IsAsciiDigit(ch)))
            {
                start = false;
            }
            else
            {
                return false;
            }
        }
        return !start;
    }

    private static Type ComponentType(JsonElement c, string where)
    {
        string typeName = c.ValueKind == JsonValueKind.Object && c.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "";
        if (typeName.Length == 0)
        {
            throw new SceneDataException($"{where}: a component needs a \"type\" name");
        }
        // The runtime's own type-name parser takes nested and array syntax and can hang or exhaust memory on a long
        // name: only dotted identifiers of a bounded length reach it.
        if (typeName.Length > MaxTypeNameLength || !IsDottedName(typeName))
        {
            string shown = typeName.Length > 60 ? typeName[..60] + $"... ({typeName.Length} chars)" : typeName;
            throw new SceneDataException($"{where}: '{shown}' is not a component type name; expected names of letters, digits and '_' joined by '.', at most {MaxTypeNameLength} chars");
        }
        Type? type;
        try
        {
            type = TypeRegistry.Find(typeName);
        }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or IOException or BadImageFormatException)
        {
            throw new SceneDataException($"{where}: '{typeName}' is not a component type ({e.Message})", e);
        }
        if (type is null || !typeof(Component).IsAssignableFrom(type))
        {
            throw new SceneDataException($"{where}: '{typeName}' is not a component type");
        }
        if (type.IsAbstract || type.ContainsGenericParameters || type.GetConstructor(Type.EmptyTypes) is null)
        {
            throw new SceneDataException($"{where}: the component type '{typeName}' cannot be created (abstract, generic or without a parameterless constructor)");
        }
        return type;
    }

    private static int Layer(JsonElement value, string where)
    {
        if (value.ValueKind == JsonValueKind.Number)
        {
            int index = value.GetInt32();
            // A layer number must be from 0 to 31; a layer may also be given by name, where null
            // means "Default".
            return index is >= 0 and < 32 ? index : throw new SceneDataException($"{where}: layer {index} is not between 0 and 31");
        }
        string layerName = value.GetString() ?? "Default";
        return Layers.Find(layerName) is { } layer ? layer : throw new SceneDataException($"{where}: unknown layer '{layerName}'");
    }

    private static void ReadRect(SceneObject obj, JsonElement json, string where)
    {
        // Only interface elements have a rect; on a template's copy this depends on the template.
        var rect = obj.RectTransform ?? throw new SceneDataException($"{where}: \"rect\" needs \"ui\": true");
        foreach (var p in json.EnumerateObject())
        {
            // Each rect property is a pair, so it is read before its name is looked at. Properties
            // left out keep their present values.
            var v = Vec2(p.Value, where);
            switch (p.Name)
            {
                case "anchor": rect.Anchor = v; break;
                case "pivot": rect.Pivot = v; break;
                case "position": rect.AnchoredPosition = v; break;
                case "size": rect.SizeDelta = v; break;
                default: throw new SceneDataException($"{where}: unknown rect property '{p.Name}'");
            }
        }
    }

    /// <summary>
    /// Exactly three finite numbers are needed; null is refused too, unlike in component fields.
    /// </summary>
    private static Vector3 Vec3(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 3
            ? new Vector3(Finite(e[0], where), Finite(e[1], where), Finite(e[2], where))
            : throw new SceneDataException($"{where}: {e.GetRawText()} is not [x, y, z]");

    private static Vector2 Vec2(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2
            ? new Vector2(Finite(e[0], where), Finite(e[1], where))
            : throw new SceneDataException($"{where}: {e.GetRawText()} is not [x, y]");

    private static float Finite(JsonElement e, string where)
    {
        // A number beyond the float range, such as 1e39, is read as infinity and refused on the
        // next line, so it cannot reach a transform.
        float value = e.GetSingle();
        return float.IsFinite(value) ? value : throw new SceneDataException($"{where}: {e.GetRawText()} is not a finite number");
    }
}
