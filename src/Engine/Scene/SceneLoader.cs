/*
 * Turns a scene's JSON text into a tree of staged objects in three passes that share one Context.
 * CreateObject recurses through the objects and queues each component with its JSON entry,
 * ApplyFields then fills the queued components through Convert, and a last loop calls OnAfterLoad.
 * Convert chooses by JSON shape and target type, and recurses for arrays, lists, dictionaries and
 * records. Value errors travel up as FieldError, gaining a piece of the field's path at each
 * level, until they become a SceneLoadException that names the object. A failure in any pass
 * discards what was staged.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Builds a scene from its JSON file: objects and components in file order, then every component's
/// fields (so references may point forwards), then OnAfterLoad. Nothing wakes until the caller commits.
/// </summary>
internal static class SceneLoader
{
    /// <summary>
    /// Knows the value's problem but not the object it belongs to. CreateObject and ApplyFields
    /// catch it and add the object path, so it must not leave their conversions unwrapped.
    /// </summary>
    private sealed class FieldError : Exception
    {
        public FieldError(string message, Exception? inner = null) : base(message, inner) { }
    }

    /// <summary>
    /// State of a single Build call; nothing in it is kept between loads.
    /// </summary>
    private sealed class Context
    {
        public required EngineHost Host;
        public required string Scene;
        /// <summary>
        /// Holds the root objects alone; children are reached through their parents' transforms.
        /// </summary>
        public readonly List<GameObject> Staged = new();
        /// <summary>
        /// In creation order, and walked twice: once to set fields, once for OnAfterLoad. Each
        /// entry points into the open JsonDocument.
        /// </summary>
        public readonly List<(Component component, JsonElement entry, string objectPath, string typeName)> Pending = new();
        /// <summary>Set once every object of the file exists: from then on references may use <see cref="ByName"/>.</summary>
        public bool AllCreated;
        /// <summary>The scene's objects by name, in file order; made at the first reference.</summary>
        public Dictionary<string, List<GameObject>>? ByName;
    }

    /// <summary>
    /// A key outside this set is a load error, so a key newly read in CreateObject has to be added
    /// here too. Case counts: "Name" is refused.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
        { "name", "active", "tag", "position", "rotation", "scale", "children", "components" };

    /// <summary>
    /// Returns the staged roots. This method does not end the suspension it begins, so after a
    /// success the caller still has to commit.
    /// </summary>
    public static List<GameObject> Build(EngineHost host, string scene, string path)
    {
        if (!File.Exists(path)) throw new SceneLoadException(scene, null, $"no scene file {path}");
        JsonDocument doc;
        try
        {
            // A key given twice in one object is refused: which of the two values was meant cannot be known.
            doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions
                { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowDuplicateProperties = false });
        }
        catch (JsonException e) { throw new SceneLoadException(scene, null, $"{path} is not valid JSON: {e.Message}", e); }

        // The queued JsonElements can be read only while the document is undisposed, so the passes
        // that use them stay inside this block.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
                throw new SceneLoadException(scene, null, "the file must hold an object with an \"objects\" array");
            foreach (var p in root.EnumerateObject())
                if (p.Name != "objects") throw new SceneLoadException(scene, null, $"unknown scene field \"{p.Name}\"");

            var ctx = new Context { Host = host, Scene = scene };
            // Begun after the checks on the file's outline, so a file refused by those leaves the
            // host untouched. From here on a failure has to go through DiscardStaged.
            host.BeginSuspend();
            try
            {
                foreach (var obj in objects.EnumerateArray()) CreateObject(ctx, obj, null, "");
                // Must come between the passes. A reference met during creation, such as one
                // wrongly given as a tag, would otherwise build the name index from half a scene
                // and leave later objects out of it.
                ctx.AllCreated = true;
                foreach (var (component, entry, objectPath, typeName) in ctx.Pending) ApplyFields(ctx, component, entry, objectPath, typeName);
                // A separate loop, so that a component's OnAfterLoad can read the fields of other
                // components, including those further down the file.
                foreach (var (component, _, objectPath, typeName) in ctx.Pending)
                {
                    try { component.OnAfterLoad(); }
                    catch (Exception e) { throw new SceneLoadException(scene, objectPath, $"component \"{typeName}\" failed after loading: {e.Message}", e); }
                }
            }
            catch
            {
                host.DiscardStaged(ctx.Staged);
                throw;
            }
            return ctx.Staged;
        }
    }

    /// <summary>
    /// Creates one object, then its components, then its children. Component fields are not
    /// converted here because they may refer to objects that do not exist yet.
    /// </summary>
    private static void CreateObject(Context ctx, JsonElement el, GameObject? parent, string parentPath)
    {
        if (el.ValueKind != JsonValueKind.Object)
            throw new SceneLoadException(ctx.Scene, parentPath.Length == 0 ? null : parentPath, "an object entry must be a JSON object");
        if (!el.TryGetProperty("name", out var nameEl) || nameEl.ValueKind != JsonValueKind.String)
            throw new SceneLoadException(ctx.Scene, parentPath.Length == 0 ? null : parentPath, "an object needs a \"name\" text");
        var name = nameEl.GetString()!;
        // Used in error messages, for example "Level/Door" for Door under Level.
        var path = parentPath.Length == 0 ? name : parentPath + "/" + name;

        foreach (var p in el.EnumerateObject())
            if (!ObjectKeys.Contains(p.Name)) throw new SceneLoadException(ctx.Scene, path, $"unknown object field \"{p.Name}\"");

        var go = new GameObject(name, ctx.Host, register: false);
        // Only a root joins Staged; a child listed there as well would be visited twice by the
        // searches that start from the roots.
        if (parent != null) go.Transform.AttachStaged(parent.Transform);
        else ctx.Staged.Add(go);

        try
        {
            if (el.TryGetProperty("active", out var active)) go.SetActive((bool)Convert(ctx, active, typeof(bool))!);
            if (el.TryGetProperty("tag", out var tag)) go.Tag = (string)Convert(ctx, tag, typeof(string))!;
            if (el.TryGetProperty("position", out var pos)) go.Transform.localPosition = (Vector3)Convert(ctx, pos, typeof(Vector3))!;
            if (el.TryGetProperty("rotation", out var rot)) go.Transform.localRotation = (Quaternion)Convert(ctx, rot, typeof(Quaternion))!;
            // A single number scales evenly: 2 becomes (2, 2, 2).
            if (el.TryGetProperty("scale", out var scale))
                go.Transform.localScale = scale.ValueKind == JsonValueKind.Number ? new Vector3(scale.GetSingle()) : (Vector3)Convert(ctx, scale, typeof(Vector3))!;
        }
        catch (FieldError e) { throw new SceneLoadException(ctx.Scene, path, e.Message, e.InnerException); }

        if (el.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw new SceneLoadException(ctx.Scene, path, "\"components\" must be an array");
            foreach (var entry in comps.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
                    throw new SceneLoadException(ctx.Scene, path, "a component entry needs a \"type\" text");
                var typeName = typeEl.GetString()!;
                if (!ComponentTypes.TryResolve(typeName, out var type, out var error))
                    throw new SceneLoadException(ctx.Scene, path, error!);
                Component component;
                try { component = go.AddComponent(type!); }
                catch (Exception e)
                {
                    // An exception thrown by a constructor run through reflection arrives wrapped;
                    // the inner one has the message that helps the scene's writer.
                    var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
                    throw new SceneLoadException(ctx.Scene, path, $"component \"{typeName}\" could not be created: {inner.Message}", inner);
                }
                ctx.Pending.Add((component, entry, path, typeName));
            }
        }

        // Done after the object's own components, so Pending lists a parent's components ahead of
        // its children's.
        if (el.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw new SceneLoadException(ctx.Scene, path, "\"children\" must be an array");
            foreach (var child in children.EnumerateArray()) CreateObject(ctx, child, go, path);
        }
    }

    /// <summary>
    /// Sets members in the order of the JSON entry, so property setters run in that order. A member
    /// the entry leaves out keeps the value its constructor gave it.
    /// </summary>
    private static void ApplyFields(Context ctx, Component component, JsonElement entry, string objectPath, string typeName)
    {
        var type = component.GetType();
        foreach (var p in entry.EnumerateObject())
        {
            // Already used by CreateObject to choose the component's class, so it is not looked up
            // as a field.
            if (p.Name == "type") continue;
            var member = DataMembers.Find(type, p.Name)
                ?? throw new SceneLoadException(ctx.Scene, objectPath, $"component \"{typeName}\" has no field \"{p.Name}\"");
            try { member.Set(component, Convert(ctx, p.Value, member.Type)); }
            catch (FieldError e) { throw new SceneLoadException(ctx.Scene, objectPath, $"field \"{typeName}.{p.Name}\": {e.Message}", e.InnerException); }
            catch (Exception e) when (e is not SceneLoadException)
            {
                // A throwing property setter is wrapped by reflection in the same way as a
                // constructor.
                var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
                throw new SceneLoadException(ctx.Scene, objectPath, $"field \"{typeName}.{p.Name}\": {inner.Message}", inner);
            }
        }
    }

    // ---- values ----------------------------------------------------------------------------------

    private static object? Convert(Context ctx, JsonElement v, Type t)
    {
        // The order of the tests matters. Null, references and assets are recognised by their JSON
        // shape before the target type is considered, so {"ref": "Door"} is a reference even where
        // the field holds a record.
        var underlying = Nullable.GetUnderlyingType(t);
        if (underlying != null) return v.ValueKind == JsonValueKind.Null ? null : Convert(ctx, v, underlying);
        if (v.ValueKind == JsonValueKind.Null)
        {
            // An int? was handled above and may be null; a plain int may not.
            if (t.IsValueType) throw new FieldError($"null is not a {t.Name}");
            return null;
        }
        if (IsRef(v, out var refPath, out var componentName))
            return ResolveRef(ctx, refPath, componentName, t);
        // The count lets a record that has a member called "asset" beside others fall through to
        // ConvertRecord.
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("asset", out var assetEl) && CountProps(v) == 1)
            return LoadAsset(Text(assetEl, "asset"), t);

        if (t == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() : throw new FieldError($"expected text, got {Kind(v)}");
        if (t == typeof(bool))
            return v.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw new FieldError($"expected true or false, got {Kind(v)}") };
        if (t.IsEnum) return ConvertEnum(v, t);
        if (t.IsPrimitive || t == typeof(decimal)) return ConvertNumber(v, t);
        if (t == typeof(Vector2)) { var f = Floats(v, 2, 2); return new Vector2(f[0], f[1]); }
        // Two numbers leave z at 0: [3, 4] becomes (3, 4, 0).
        if (t == typeof(Vector3)) { var f = Floats(v, 2, 3); return new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 0); }
        if (t == typeof(Vector4)) { var f = Floats(v, 4, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (t == typeof(Quaternion))
        {
            var f = Floats(v, 3, 4);
            // Three numbers are angles for FromEuler. Four are x, y, z, w and are scaled to unit
            // length, so [0, 0, 0, 2] becomes (0, 0, 0, 1).
            return f.Length == 3 ? Transform.FromEuler(new Vector3(f[0], f[1], f[2])) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
        }
        if (t == typeof(Color)) return ConvertColor(v);
        // A proper reference has returned by now, so whatever arrives here has the wrong shape,
        // and the message shows the right one.
        if (t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t))
            throw new FieldError($"expected {{\"ref\": \"path/to/object\"}}, got {Kind(v)}");
        if (typeof(Asset).IsAssignableFrom(t)) throw new FieldError($"expected {{\"asset\": \"relative/path\"}}, got {Kind(v)}");

        if (t.IsArray)
        {
            var items = Items(ctx, v, t.GetElementType()!);
            var array = Array.CreateInstance(t.GetElementType()!, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            return array;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(t)!;
            foreach (var item in Items(ctx, v, t.GetGenericArguments()[0])) list.Add(item);
            return list;
        }
        // Keys are limited to strings because JSON property names are used as they stand.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>) && t.GetGenericArguments()[0] == typeof(string))
        {
            if (v.ValueKind != JsonValueKind.Object) throw new FieldError($"expected an object, got {Kind(v)}");
            var dict = (IDictionary)Activator.CreateInstance(t)!;
            var valueType = t.GetGenericArguments()[1];
            foreach (var p in v.EnumerateObject())
            {
                try { dict[p.Name] = Convert(ctx, p.Value, valueType); }
                catch (FieldError e) { throw new FieldError($"[\"{p.Name}\"]: {e.Message}", e.InnerException); }
            }
            return dict;
        }
        // Tested last, after the structs with a form of their own, such as Vector3 and Color, have
        // been taken.
        if (v.ValueKind == JsonValueKind.Object && (t.IsValueType || MemberCopier.IsPlainData(t)))
            return ConvertRecord(ctx, v, t);
        throw new FieldError($"a field of type {t.Name} cannot be set from a scene");
    }

    private static object ConvertRecord(Context ctx, JsonElement v, Type t)
    {
        // Members missing from the JSON keep their defaults. A struct stays boxed in this
        // variable, so the reflection setters change this very instance and not a copy.
        var instance = Activator.CreateInstance(t)!;
        var methodTarget = instance as ISceneMethodTarget;
        // References that must wait for the method name. With {"target": {"ref": "Door"},
        // "method": "Open"}, target is put aside, method is set, and then the component of Door
        // that has Open is looked for.
        List<(DataMember member, string path)>? objectTargets = null;
        foreach (var p in v.EnumerateObject())
        {
            var member = DataMembers.Find(t, p.Name) ?? throw new FieldError($"{t.Name} has no field \"{p.Name}\"");
            try
            {
                // An object aimed at by a method-calling record: which component is meant depends on the method,
                // which may come later in the record.
                if (methodTarget != null && typeof(Component).IsAssignableFrom(member.Type)
                    && IsRef(p.Value, out var path, out var componentName) && componentName == null)
                    (objectTargets ??= new()).Add((member, path));
                else
                    member.Set(instance, Convert(ctx, p.Value, member.Type));
            }
            catch (FieldError e) { throw new FieldError($".{p.Name}: {e.Message}", e.InnerException); }
        }
        // Runs after the loop because SceneMethodName can be relied on only once the other members
        // are set.
        if (objectTargets != null)
            foreach (var (member, path) in objectTargets)
            {
                try { member.Set(instance, MethodOwner(ctx, path, member.Type, methodTarget!)); }
                catch (FieldError e) { throw new FieldError($".{member.Name}: {e.Message}", e.InnerException); }
            }
        return instance;
    }

    /// <summary>The one component of the object at <paramref name="path"/> on which the record can call its method.</summary>
    private static Component MethodOwner(Context ctx, string path, Type fieldType, ISceneMethodTarget record)
    {
        var go = FindObject(ctx, path);
        var method = record.SceneMethodName;
        // Without a method there is nothing to choose by, so the field is filled like an ordinary
        // reference, by its type.
        if (string.IsNullOrEmpty(method)) return (Component)ResolveRef(ctx, path, null, fieldType);
        // Two components of the same class count as two owners and make the reference ambiguous.
        var owners = go.ComponentList.Where(c => !c.Dead && fieldType.IsInstanceOfType(c) && record.CanCallOn(c)).ToList();
        return owners.Count switch
        {
            1 => owners[0],
            0 => throw new FieldError($"no component of object \"{path}\" has a method \"{method}\""),
            _ => throw new FieldError($"components {string.Join(", ", owners.Select(c => c.GetType().Name))} of object \"{path}\" all have a method \"{method}\"; name one with \"component\""),
        };
    }

    private static List<object?> Items(Context ctx, JsonElement v, Type elementType)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new FieldError($"expected an array, got {Kind(v)}");
        var result = new List<object?>();
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // Builds a readable path: a bad speed in the third record gives "[2].speed: expected a
            // number", while a bad plain number gives "[2]: expected a number". The colon is left
            // out when a deeper path follows.
            try { result.Add(Convert(ctx, item, elementType)); }
            catch (FieldError e) { throw new FieldError($"[{i}]{(e.Message.StartsWith('.') || e.Message.StartsWith('[') ? "" : ": ")}{e.Message}", e.InnerException); }
            i++;
        }
        return result;
    }

    /// <summary>{"ref": "path"} or {"ref": "path", "component": "TypeName"}.</summary>
    private static bool IsRef(JsonElement v, out string path, out string? componentName)
    {
        // Extra properties make the object an ordinary record and give false. Once the shape fits,
        // a "ref" or "component" that is not text throws instead.
        path = "";
        componentName = null;
        if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("ref", out var refEl)) return false;
        bool named = v.TryGetProperty("component", out var componentEl);
        if (CountProps(v) != (named ? 2 : 1)) return false;
        path = Text(refEl, "ref");
        if (named) componentName = Text(componentEl, "component");
        return true;
    }

    /// <summary>
    /// The scene being loaded is searched before the host's existing roots, so its own object wins
    /// over one of the same name that is already there.
    /// </summary>
    private static GameObject FindObject(Context ctx, string path) =>
        FindByName(ctx, path)
        ?? EngineHost.FindIn(ctx.Staged, path, includeInactive: true)
        ?? EngineHost.FindIn(ctx.Host.Roots, path, includeInactive: true)
        ?? throw new FieldError($"no object at \"{path}\"");

    /// <summary>
    /// The object a path names among the scene's own, found from the objects bearing the path's first name rather
    /// than by walking the whole scene for each reference. The candidates are in file order, the order the walk
    /// visits them, so the first match is the one the walk would find; without one the walk still runs.
    /// </summary>
    private static GameObject? FindByName(Context ctx, string path)
    {
        // Null from this method means "not found here", not an error; FindObject goes on to its
        // walks.
        if (!ctx.AllCreated) return null;
        // "/A/B" accepts A only as a root, while "A/B" accepts an A at any level. Empty segments
        // are dropped, so "A//B" equals "A/B".
        bool anchored = path.StartsWith('/');
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length == 0) return null;
        // Built once and not refreshed; an object added afterwards is left to the walk in
        // FindObject.
        ctx.ByName ??= IndexByName(ctx.Staged);
        if (!ctx.ByName.TryGetValue(segments[0], out var candidates)) return null;
        foreach (var go in candidates)
        {
            // An anchored path skips candidates that have a parent. Any other path skips those
            // below a destroyed ancestor.
            if (anchored ? go.Transform.Parent != null : UnderDestroyed(go)) continue;
            var hit = EngineHost.MatchPath(go, segments);
            if (hit != null) return hit;
        }
        return null;

        static bool UnderDestroyed(GameObject go)
        {
            for (var t = go.Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.Dead) return true;
            return false;
        }
    }

    /// <summary>
    /// Lists parents before children and siblings in order, which FindByName needs for its first
    /// match to be the right one. Pushing in reverse makes the stack pop forwards: roots A (with B
    /// and C) and D come out as A, B, C, D.
    /// </summary>
    private static Dictionary<string, List<GameObject>> IndexByName(List<GameObject> roots)
    {
        var byName = new Dictionary<string, List<GameObject>>(StringComparer.Ordinal);
        var stack = new Stack<GameObject>();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i]);
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            if (!byName.TryGetValue(go.Name, out var list)) byName[go.Name] = list = new List<GameObject>();
            list.Add(go);
            var children = go.Transform.ChildList;
            for (int i = children.Count - 1; i >= 0; i--) stack.Push(children[i].GameObject);
        }
        return byName;
    }

    /// <summary>
    /// Finds the object first, then picks what the field can hold: the named component, the object,
    /// its transform, or a component matching the field's class or interface.
    /// </summary>
    private static object ResolveRef(Context ctx, string path, string? componentName, Type t)
    {
        var go = FindObject(ctx, path);
        if (componentName != null)
        {
            if (!ComponentTypes.TryResolve(componentName, out var named, out var error)) throw new FieldError(error!);
            // Checked against the field before the object is searched, so a wrong type is reported
            // as such and not as a missing component.
            if (!t.IsAssignableFrom(named) && t != typeof(object))
                throw new FieldError($"a {named!.Name} component cannot fill a field of type {t.Name}");
            return (object?)go.GetComponent(named!) ?? throw new FieldError($"object \"{path}\" has no {named!.Name} component");
        }
        // A field typed object receives the GameObject itself unless a component is named.
        if (t == typeof(GameObject) || t == typeof(object)) return go;
        if (t == typeof(Transform)) return go.Transform;
        if (typeof(Component).IsAssignableFrom(t) || t.IsInterface)
            return (object?)go.GetComponent(t) ?? throw new FieldError($"object \"{path}\" has no {t.Name} component");
        throw new FieldError($"a reference cannot fill a field of type {t.Name}");
    }

    private static object LoadAsset(string path, Type t)
    {
        // The field's type decides what is loaded, so it has to be a concrete Asset class.
        if (!typeof(Asset).IsAssignableFrom(t) || t.IsAbstract)
            throw new FieldError($"an asset cannot fill a field of type {t.Name}");
        // Failures expected from reading a file get a message with the asset's path. Other
        // exceptions pass through and are wrapped by ApplyFields.
        try { return Assets.Load(t, path); }
        catch (FileNotFoundException e) { throw new FieldError($"asset \"{path}\" not found", e); }
        catch (Exception e) when (e is IOException or JsonException or InvalidDataException or ArgumentException or UnauthorizedAccessException)
        {
            throw new FieldError($"asset \"{path}\" could not be read: {e.Message}", e);
        }
    }

    private static object ConvertEnum(JsonElement v, Type t)
    {
        // Names match in any case. TryParse also accepts digits in text, so "3" is turned away
        // here; an empty text already fails in TryParse, before its first character is read.
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse(t, v.GetString(), ignoreCase: true, out var e) && !char.IsDigit(v.GetString()![0]))
            return e!;
        // A whole number is taken as the enum's underlying value; 1.5 fails TryGetInt64 and ends
        // in the error.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n)) return Enum.ToObject(t, n);
        throw new FieldError($"expected one of {string.Join(", ", Enum.GetNames(t))}, got {v.GetRawText()}");
    }

    private static object ConvertNumber(JsonElement v, Type t)
    {
        if (v.ValueKind != JsonValueKind.Number) throw new FieldError($"expected a number, got {Kind(v)}");
        // The getters throw FormatException for a number the type cannot hold: 300 for a byte, or
        // 1.5 for an int.
        try
        {
            if (t == typeof(float)) return v.GetSingle();
            if (t == typeof(double)) return v.GetDouble();
            if (t == typeof(decimal)) return v.GetDecimal();
            if (t == typeof(int)) return v.GetInt32();
            if (t == typeof(long)) return v.GetInt64();
            if (t == typeof(short)) return v.GetInt16();
            if (t == typeof(byte)) return v.GetByte();
            if (t == typeof(uint)) return v.GetUInt32();
            if (t == typeof(ulong)) return v.GetUInt64();
            if (t == typeof(ushort)) return v.GetUInt16();
            if (t == typeof(sbyte)) return v.GetSByte();
        }
        catch (FormatException) { throw new FieldError($"{v.GetRawText()} does not fit a {t.Name}"); }
        // Reached by primitives without a line above, such as char.
        throw new FieldError($"a field of type {t.Name} cannot be set from a scene");
    }

    private static Color ConvertColor(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(v.GetString(), out var c) ? c : throw new FieldError($"\"{v.GetString()}\" is not a colour (#RRGGBB or #RRGGBBAA)");
        if (v.ValueKind != JsonValueKind.Array) throw new FieldError($"expected a colour, got {Kind(v)}");
        var parts = new List<byte>();
        foreach (var item in v.EnumerateArray())
        {
            // TryGetByte refuses 256, -1 and 1.5 alike, so nothing is clamped or rounded.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetByte(out var b)) throw new FieldError("colour channels are whole numbers from 0 to 255");
            parts.Add(b);
        }
        if (parts.Count is not (3 or 4)) throw new FieldError("a colour has 3 or 4 channels");
        // Three channels mean opaque: [255, 0, 0] gets alpha 255.
        return new Color(parts[0], parts[1], parts[2], parts.Count == 4 ? parts[3] : (byte)255);
    }

    /// <summary>
    /// Reads between min and max numbers, both included, and leaves it to the caller to act on how
    /// many came.
    /// </summary>
    private static float[] Floats(JsonElement v, int min, int max)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new FieldError($"expected an array of {min}{(min == max ? "" : "-" + max)} numbers, got {Kind(v)}");
        var result = new List<float>();
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) throw new FieldError($"expected numbers, got {Kind(item)}");
            result.Add(item.GetSingle());
        }
        if (result.Count < min || result.Count > max) throw new FieldError($"expected {min}{(min == max ? "" : "-" + max)} numbers, got {result.Count}");
        return result.ToArray();
    }

    private static string Text(JsonElement v, string key) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FieldError($"\"{key}\" must be a text");

    /// <summary>
    /// The value must be a JSON object, because EnumerateObject throws on other kinds; callers test
    /// that first.
    /// </summary>
    private static int CountProps(JsonElement v)
    {
        int n = 0;
        foreach (var _ in v.EnumerateObject()) n++;
        return n;
    }

    /// <summary>
    /// Describes a value for error messages. Single values are quoted as written, such as number
    /// 12, while arrays and objects are only named, which keeps a long one out of the message.
    /// </summary>
    private static string Kind(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => "text " + v.GetRawText(),
        JsonValueKind.Number => "number " + v.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => v.ValueKind.ToString().ToLower(CultureInfo.InvariantCulture),
    };
}
