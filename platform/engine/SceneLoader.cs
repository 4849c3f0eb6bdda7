/*
 * Turns parsed scene and template JSON into dormant objects, then fills in their component fields
 * in a second step. BuildScene and BuildTemplate each open a BuildContext, switch Lifecycle.IsLive
 * off and call BuildObject, which recurses through children, components, template instances and
 * overrides. Field values are queued in Pending, because a reference may point to an object built
 * later; RunBuilders assigns early those of components that build at load, ResolveFields the rest.
 * After an error Discard takes back what was built. BringToLife comes last, called by
 * BuildTemplate itself but left to the caller after BuildScene.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Zorvanta.Platform.Engine;

/// <summary>
/// Builds scene objects from scene and template files. Strict: an unknown component type, field,
/// operation or reference is an error naming the file, the object path and the field.
/// </summary>
/// <remarks>
/// Values are read in few places: <see cref="ReadName"/>, <see cref="ReadFlag"/> and
/// <see cref="ApplyObjectValues"/> for an object's own entries, <see cref="Convert"/> (with
/// <see cref="ReadVector3"/>) for component fields.
/// </remarks>
internal static class SceneLoader
{
    /// <summary>
    /// These sets make the loader strict: an entry that isn't listed is refused, so a new one has
    /// to be added here as well as read. A "comment" is accepted and ignored.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "anchor", "components", "children", "comment"];
    /// <summary>
    /// Has no "components": an instance gets extra components through an override, whose path says
    /// which object of the copy receives them.
    /// </summary>
    private static readonly HashSet<string> InstanceKeys = ["template", "name", "tag", "layer", "active", "position", "rotation", "scale", "anchor", "children", "overrides", "comment"];
    private static readonly HashSet<string> ComponentKeys = ["type", "enabled", "fields", "comment"];
    /// <summary>
    /// Has no "name", so an override can't rename an object that other paths refer to.
    /// </summary>
    private static readonly HashSet<string> OverrideKeys = ["path", "tag", "layer", "active", "position", "rotation", "scale", "component", "enabled", "fields", "components", "children", "comment"];
    private static readonly HashSet<string> BindingKeys = ["target", "component", "operation", "arg"];
    /// <summary>
    /// NonPublic lets FindField see private fields as well; it then insists on SceneField for them.
    /// </summary>
    private const BindingFlags FieldFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Builds every object of a scene file without bringing any to life, so that a file that can't
    /// be built leaves the world as it was. The caller brings the result to life.
    /// </summary>
    public static BuildContext BuildScene(World world, SceneFile file)
    {
        var ctx = new BuildContext(world);
        var scope = new Scope(null, file.Path);
        // Stays off until every object and field is in place. The finally block sets it to true,
        // not to its earlier value, so one build must not start inside another; a builder copies
        // templates through SceneBuild, which joins the running context.
        world.Lifecycle.IsLive = false;
        try
        {
            int i = 0;
            foreach (var def in file.Objects.EnumerateArray())
            {
                // A root joins scope.Roots before its builders run, so their fields can refer to
                // it and to earlier roots, but not to later ones. The slot, such as objects[2],
                // stands in for the name in errors.
                scope.Roots.Add(BuildObject(ctx, def, null, scope, file.Path, slot: $"objects[{i++}]"));
                // what a root generates (a track and its anchors) is there for the roots after it
                ctx.RunBuilders();
            }
            // By now all roots exist, so a field in the first one may refer to an object in the
            // last.
            ctx.ResolveFields();
        }
        catch (Exception e)
        {
            ctx.Discard();
            // Already says which file, object and field is wrong, so it passes unchanged.
            if (e is SceneFileException) throw;
            // a fault of a builder's own: still the scene that couldn't be loaded
            throw new SceneFileException(file.Path, "", null, $"the scene couldn't be built: {e.GetType().Name}: {e.Message}", e);
        }
        finally
        {
            world.Lifecycle.IsLive = true;
        }
        return ctx;
    }

    public static SceneObject BuildTemplate(World world, Template template, SceneObject? parent, Vector3 position, Quaternion rotation)
    {
        var ctx = new BuildContext(world);
        world.Lifecycle.IsLive = false;
        SceneObject root;
        try
        {
            root = BuildFromTemplate(ctx, template, parent, template.File, "");
            // Placed before the builders run, so they find the copy where it will stand. These
            // world values replace the position and rotation that the template gives its root.
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            ctx.RunBuilders();
            ctx.ResolveFields();
        }
        catch
        {
            ctx.Discard();
            throw;
        }
        finally
        {
            world.Lifecycle.IsLive = true;
        }
        // Needs the life cycle that finally has just switched on. It stands outside the try, so an
        // error from here on no longer discards the copy.
        ctx.BringToLife();
        return root;
    }

    internal static SceneObject BuildFromTemplate(BuildContext ctx, Template template, SceneObject? parent, string file, string where)
    {
        // Ends the recursion of a template that contains itself. The outermost copy is built at
        // depth 0, so 17 levels pass and the 18th is refused. As finally lowers the count again,
        // copies placed side by side don't add up.
        if (ctx.TemplateDepth > 16) throw new SceneFileException(file, where, "template", $"templates nest too deeply at '{template.Name}'");
        ctx.TemplateDepth++;
        try
        {
            // a template's references are to objects inside it, whatever file places it
            var scope = new Scope(null, template.File);
            // A fresh scope for each copy keeps two copies of one template from resolving
            // references into each other.
            return BuildObject(ctx, template.Root, parent, scope, template.File, templateScopeRoot: true, slot: "object");
        }
        finally
        {
            ctx.TemplateDepth--;
        }
    }

    /// <param name="slot">Where the definition stands in its list ("children[2]"), to name an object whose own name is unusable.</param>
    private static SceneObject BuildObject(BuildContext ctx, JsonElement def, SceneObject? parent, Scope scope, string file, bool templateScopeRoot = false, string slot = "object")
    {
        // Made from the parent because the object doesn't exist yet: a nameless second child of
        // Track/Gate is reported as Track/Gate/children[1].
        string path = parent == null ? "" : parent.Path + "/";
        if (def.ValueKind != JsonValueKind.Object) throw new SceneFileException(file, path + slot, null, "an object definition must be a JSON object");
        string name = ReadName(def, file, path + slot);

        if (def.TryGetProperty("template", out var tname))
        {
            foreach (var p in def.EnumerateObject())
                if (!InstanceKeys.Contains(p.Name)) throw new SceneFileException(file, path + name, p.Name, "unknown entry of a template instance");
            if (tname.ValueKind != JsonValueKind.String) throw new SceneFileException(file, path + name, "template", "a template is named by a string");
            Template t;
            // A template that can't be loaded is reported at the instance that asked for it, with
            // the template's own message carried along.
            try { t = ctx.World.Scenes.Template(tname.GetString()!); }
            catch (SceneFileException e) { throw new SceneFileException(file, path + name, "template", e.Message, e); }
            // The copy is built in full first; the instance's own values, extra children and
            // overrides then go on top in that order. An override can therefore address a child
            // that the instance has just added.
            var inst = BuildFromTemplate(ctx, t, parent, file, path + name);
            // a template that is itself an instance of another: its overrides refer to objects inside it
            if (templateScopeRoot) scope.Root = inst;
            // An instance without a name keeps the name of the template's root.
            if (name.Length > 0) inst.Name = name;
            ApplyObjectValues(ctx, inst, def, file);
            if (def.TryGetProperty("children", out var extra)) BuildChildren(ctx, extra, inst, scope, file);
            if (def.TryGetProperty("overrides", out var overrides))
                foreach (var ov in Items(overrides, file, inst.Path, "overrides")) ApplyOverride(ctx, inst, t, ov, scope, file);
            return inst;
        }

        foreach (var p in def.EnumerateObject())
            if (!ObjectKeys.Contains(p.Name)) throw new SceneFileException(file, path + name, p.Name, "unknown entry of an object");
        if (name.Length == 0) throw new SceneFileException(file, path + slot, "name", "every object needs a name");

        var obj = ctx.World.CreateObject(name, parent, true);
        // Recorded before anything below can throw, so that Discard finds it.
        ctx.Built.Add(obj);
        if (templateScopeRoot) scope.Root = obj;
        ApplyObjectValues(ctx, obj, def, file);

        // Components are handled before children, so a parent's builders are queued, and run,
        // ahead of those of its children.
        if (def.TryGetProperty("components", out var comps)) AddComponents(ctx, obj, comps, scope, file);
        if (def.TryGetProperty("children", out var children)) BuildChildren(ctx, children, obj, scope, file);
        return obj;
    }

    private static void BuildChildren(BuildContext ctx, JsonElement children, SceneObject parent, Scope scope, string file)
    {
        int i = 0;
        foreach (var c in Items(children, file, parent.Path, "children")) BuildObject(ctx, c, parent, scope, file, slot: $"children[{i++}]");
    }

    private static void AddComponents(BuildContext ctx, SceneObject obj, JsonElement comps, Scope scope, string file)
    {
        foreach (var cdef in Items(comps, file, obj.Path, "components"))
        {
            if (cdef.ValueKind != JsonValueKind.Object) throw new SceneFileException(file, obj.Path, "components", "a component is a JSON object with a \"type\"");
            foreach (var p in cdef.EnumerateObject())
                if (!ComponentKeys.Contains(p.Name)) throw new SceneFileException(file, obj.Path, p.Name, "unknown entry of a component");
            var typeName = cdef.TryGetProperty("type", out var tn) ? TypeName(tn, file, obj.Path, "type") : "";
            var type = ctx.World.ComponentTypes.Find(typeName)
                ?? throw new SceneFileException(file, obj.Path, "type", $"unknown component type '{typeName}'");
            var c = obj.AddComponentDeferred(type);
            // Set at once since it refers to nothing else, unlike the fields, which wait for the
            // objects they may name.
            if (cdef.TryGetProperty("enabled", out var en)) c.IsEnabled = ReadFlag(en, file, obj.Path, type.Name + ".enabled");
            if (cdef.TryGetProperty("fields", out var fields))
                ctx.Pending.Add(new PendingFields(c, fields, scope, file));
            // Queued for RunBuilders, which assigns the component's fields before asking it to
            // build.
            if (c is IBuildsAtLoad) ctx.Builders.Add(new PendingBuilder(c, file));
        }
    }

    private static JsonElement.ArrayEnumerator Items(JsonElement list, string file, string path, string field)
    {
        // EnumerateArray would throw an exception without file or path, so the kind is tested
        // first.
        if (list.ValueKind != JsonValueKind.Array) throw new SceneFileException(file, path, field, "expected a list");
        return list.EnumerateArray();
    }

    private static string TypeName(JsonElement v, string file, string path, string field) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new SceneFileException(file, path, field, $"a component type is named by a string, not {Shown(v)}");

    /// <summary>An object's name: a string, "" when absent.</summary>
    private static string ReadName(JsonElement def, string file, string path)
    {
        if (!def.TryGetProperty("name", out var n)) return "";
        if (n.ValueKind != JsonValueKind.String) throw new SceneFileException(file, path, "name", "a name is a string");
        return n.GetString()!;
    }

    /// <summary>A true/false entry.</summary>
    private static bool ReadFlag(JsonElement v, string file, string path, string field)
    {
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        throw new SceneFileException(file, path, field, "expected true or false");
    }

    /// <summary>Tag, layer, place, turn, size, activity and anchor of an object, from a definition or an override.</summary>
    private static void ApplyObjectValues(BuildContext ctx, SceneObject obj, JsonElement def, string file)
    {
        // Only entries that are present change the object, so the same code serves a new object,
        // an instance on top of its template and an override. Null is accepted for the tag alone,
        // where it takes a template's tag away again.
        if (def.TryGetProperty("tag", out var tag))
        {
            obj.Tag = tag.ValueKind switch
            {
                JsonValueKind.String => tag.GetString()!,
                JsonValueKind.Null => "Untagged",
                _ => throw new SceneFileException(file, obj.Path, "tag", $"a tag is a string, not {Shown(tag)}"),
            };
        }

        if (def.TryGetProperty("layer", out var layer)) obj.Layer = ReadLayer(layer, file, obj.Path);
        if (def.TryGetProperty("position", out var pos)) obj.Transform.LocalPosition = ObjectVector(pos, file, obj.Path, "position");
        if (def.TryGetProperty("rotation", out var rot)) obj.Transform.LocalRotation = Euler.ToQuaternion(ObjectVector(rot, file, obj.Path, "rotation"));
        // A single number scales evenly: 2 gives (2, 2, 2).
        if (def.TryGetProperty("scale", out var sc))
            obj.Transform.LocalScale = sc.ValueKind == JsonValueKind.Number ? new Vector3(ObjectNumber(sc, file, obj.Path, "scale")) : ObjectVector(sc, file, obj.Path, "scale");
        if (def.TryGetProperty("active", out var act)) SetActiveQuietly(obj, ReadFlag(act, file, obj.Path, "active"));
        // Has to follow position and rotation, which it reads back as offsets.
        if (def.TryGetProperty("anchor", out var anchor)) PlaceAtAnchor(ctx, obj, anchor, file);
    }

    // ray casts and contacts mask layers in 32 bits
    private static int ReadLayer(JsonElement v, string file, string path)
    {
        // TryGetInt32 is false for 1.5 or a number beyond int, but throws on a value that is no
        // number, hence the test of the kind first.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int layer))
            throw new SceneFileException(file, path, "layer", $"a layer is a whole number, not {Shown(v)}");
        if (layer is < 0 or > 31) throw new SceneFileException(file, path, "layer", $"a layer is 0 to 31, not {layer}");
        return layer;
    }

    private static Vector3 ObjectVector(JsonElement v, string file, string path, string field)
    {
        // ReadVector3 knows no file or object, so its FormatException gets them here; for
        // component fields AssignFields does that.
        try { return ReadVector3(v); }
        catch (FormatException e) { throw new SceneFileException(file, path, field, e.Message, e); }
    }

    private static float ObjectNumber(JsonElement v, string file, string path, string field)
    {
        try { return ReadNumber(v); }
        catch (FormatException e) { throw new SceneFileException(file, path, field, e.Message, e); }
    }

    // the object's own position and rotation are read as offsets from the anchor's frame
    private static void PlaceAtAnchor(BuildContext ctx, SceneObject obj, JsonElement anchor, string file)
    {
        if (anchor.ValueKind != JsonValueKind.String) throw new SceneFileException(file, obj.Path, "anchor", "an anchor is named by a string");
        var name = anchor.GetString()!;
        if (!ctx.Anchors.TryGetValue(name, out var frame))
        {
            throw new SceneFileException(file, obj.Path, "anchor", ctx.Anchors.Count == 0
                ? $"no anchor '{name}': no track before this object defines any"
                : $"no anchor '{name}' (known: {string.Join(", ", ctx.Anchors.Keys.Order(StringComparer.Ordinal))})");
        }

        var t = obj.Transform;
        // Both are read before Position and Rotation are written. With a frame at (10, 0, 0) that
        // is half-turned about Y, an offset of (1, 2, 0) turns into (-1, 2, 0) and the object
        // lands at (9, 2, 0). If the definition gives no position, the offset is the local
        // position the object already has, such as that of its template's root.
        var offset = t.LocalPosition;
        var turn = t.LocalRotation;
        t.Position = frame.Position + Vector3.Transform(offset, frame.Rotation);
        // The object's own turn applies first, then the frame's. Normalizing keeps rounding in the
        // product from leaving a quaternion that isn't of unit length.
        t.Rotation = Quaternion.Normalize(frame.Rotation * turn);
    }

    private static void SetActiveQuietly(SceneObject obj, bool active)
    {
        // the life cycle is off while building, so this only flips the flag
        obj.SetActive(active);
    }

    private static void ApplyOverride(BuildContext ctx, SceneObject instance, Template template, JsonElement ov, Scope outer, string file)
    {
        if (ov.ValueKind != JsonValueKind.Object) throw new SceneFileException(file, instance.Path, "overrides", "an override is a JSON object with a \"path\"");
        foreach (var p in ov.EnumerateObject())
            if (!OverrideKeys.Contains(p.Name)) throw new SceneFileException(file, instance.Path, p.Name, "unknown entry of an override");
        string path = "";
        if (ov.TryGetProperty("path", out var pp))
            path = pp.ValueKind == JsonValueKind.String ? pp.GetString()! : throw new SceneFileException(file, instance.Path, "path", "a path is a string");
        // Looked up while overrides are being applied one by one, so a path can also reach objects
        // added by an earlier override.
        var target = instance.FindChild(path)
            ?? throw new SceneFileException(file, instance.Path, "path", $"no object '{path}' inside '{instance.Name}' (an instance of template '{template.Name}')");

        ApplyObjectValues(ctx, target, ov, file);
        bool hasFields = ov.TryGetProperty("fields", out var fields);
        bool hasEnabled = ov.TryGetProperty("enabled", out var enabled);
        if (ov.TryGetProperty("component", out var cn))
        {
            var typeName = TypeName(cn, file, target.Path, "component");
            var type = ctx.World.ComponentTypes.Find(typeName)
                ?? throw new SceneFileException(file, target.Path, "component", $"unknown component type '{typeName}'");
            var c = target.GetComponent(type) ?? throw new SceneFileException(file, target.Path, "component", $"no {type.Name} on this object");
            if (hasEnabled) c.IsEnabled = ReadFlag(enabled, file, target.Path, type.Name + ".enabled");
            // Queued after the template's own fields for this component, so these are assigned
            // later and win. Their references resolve in the scope of the file that places the
            // instance, not inside the template; the same goes for components and children added
            // below.
            if (hasFields) ctx.Pending.Add(new PendingFields(c, fields, outer, file));
        }
        else if (hasFields || hasEnabled)
        {
            // Neither entry says which component it is meant for. With both present, the error
            // names "fields".
            throw new SceneFileException(file, target.Path, hasFields ? "fields" : "enabled", "an override of fields names its \"component\"");
        }

        if (ov.TryGetProperty("components", out var comps)) AddComponents(ctx, target, comps, outer, file);
        if (ov.TryGetProperty("children", out var children)) BuildChildren(ctx, children, target, outer, file);
    }

    internal static Vector3 ReadVector3(JsonElement e)
    {
        var n = ReadNumbers(e, 3, 3, "[x, y, z]");
        return new Vector3(n[0], n[1], n[2]);
    }

    /// <summary>
    /// A number the engine can use: finite as a float. A number past float's range (1e39) would
    /// read as infinity and end deep inside the physics engine.
    /// </summary>
    internal static float ReadNumber(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Number) throw new FormatException($"expected a number, not {Shown(v)}");
        float f = v.GetSingle();
        if (!float.IsFinite(f)) throw new FormatException($"{v.GetRawText()} is beyond the numbers a scene can hold");
        return f;
    }

    // a list of min..max numbers, as the shape says ("[x, y, z]")
    private static float[] ReadNumbers(JsonElement v, int min, int max, string shape)
    {
        // The kind is tested first because GetArrayLength throws on anything but a list; "is var
        // n" merely names the length. A Vector3 asks for 3 to 3 numbers, so [1, 2] is refused,
        // while a color accepts 3 or 4.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() is var n && (n < min || n > max))
            throw new FormatException($"expected {shape}, not {Shown(v)}");
        var numbers = new float[v.GetArrayLength()];
        int i = 0;
        foreach (var item in v.EnumerateArray()) numbers[i++] = ReadNumber(item);
        return numbers;
    }

    // what a refused value was, short enough for a line
    private static string Shown(JsonElement v)
    {
        // The raw text keeps its quotes, so a message shows whether a 5 was a number or a string.
        var text = v.GetRawText();
        return text.Length <= 40 ? text : text[..40] + "...";
    }

    private static string ReadString(JsonElement v, string what) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException($"{what} is a string, not {Shown(v)}");

    /// <summary>
    /// Decides where a reference path starts. In a template, Root is set and paths run from it; in
    /// a scene, Root stays null and the first part of the path picks one of Roots.
    /// </summary>
    internal sealed class Scope(SceneObject? root, string file)
    {
        public SceneObject? Root { get; set; } = root;
        public List<SceneObject> Roots { get; } = new();
        public string File { get; } = file;

        public SceneObject? Resolve(string path)
        {
            if (Root != null)
                return path is "" or "." ? Root : Root.FindChild(path);
            var slash = path.IndexOf('/');
            // Track/Gate/Lamp looks for a root named Track, then for Gate/Lamp below it. If two
            // roots share the name, the first in the file decides, even when the rest of the path
            // exists only under the second.
            var first = slash < 0 ? path : path[..slash];
            foreach (var r in Roots)
            {
                if (string.Equals(r.Name, first, StringComparison.Ordinal))
                    return slash < 0 ? r : r.FindChild(path[(slash + 1)..]);
            }

            return null;
        }
    }

    /// <summary>
    /// Scope and File travel with the values because assignment happens later, when the build may
    /// be working on another file.
    /// </summary>
    internal sealed record PendingFields(Component Component, JsonElement Fields, Scope Scope, string File);

    internal sealed record PendingBuilder(Component Component, string File);

    /// <summary>Everything one scene or template build has made so far, not yet alive.</summary>
    internal sealed class BuildContext(World world)
    {
        public World World { get; } = world;
        /// <summary>
        /// In order of creation, so a parent stands before its children; Discard depends on that.
        /// </summary>
        public List<SceneObject> Built { get; } = new();
        public List<PendingFields> Pending { get; } = new();
        public List<PendingBuilder> Builders { get; } = new();
        /// <summary>
        /// Filled by builders through SceneBuild and read while objects are built, so an anchor
        /// serves only what is built after its definition.
        /// </summary>
        public Dictionary<string, AnchorFrame> Anchors { get; } = new(StringComparer.Ordinal);
        public int TemplateDepth { get; set; }

        public void ResolveFields()
        {
            foreach (var p in Pending) AssignFields(this, p);
            Pending.Clear();
        }

        /// <summary>Runs the builders made so far, each once its own fields are read.</summary>
        public void RunBuilders()
        {
            // Indexed, with Count read anew each time, because BuildAtLoad can place a template
            // whose own builders are appended here and have to run in this same pass.
            for (int i = 0; i < Builders.Count; i++)
            {
                var b = Builders[i];
                // A component can have several entries, its own and those of overrides; they are
                // assigned in queue order. After a removal the next entry moves into the gap, and
                // j-- makes sure it isn't skipped.
                for (int j = 0; j < Pending.Count; j++)
                {
                    if (Pending[j].Component != b.Component) continue;
                    AssignFields(this, Pending[j]);
                    Pending.RemoveAt(j--);
                }
                try
                {
                    ((IBuildsAtLoad)b.Component).BuildAtLoad(new SceneBuild(this, b.Component, b.File));
                }
                catch (SceneValueException e)
                {
                    // The builder's exception carries at most a field name; file and object are
                    // added from the queued entry.
                    var type = b.Component.GetType().Name;
                    throw new SceneFileException(b.File, b.Component.Object.Path, e.Field.Length == 0 ? type : $"{type}.{e.Field}", e.Message, e);
                }
            }
            Builders.Clear();
        }

        /// <summary>Takes back what was built, after an error.</summary>
        public void Discard()
        {
            // Parents come first and are already marked when their children are reached, so only
            // objects hanging from a surviving parent need to be detached. Those without a parent
            // are taken out of the world's roots.
            foreach (var o in Built)
            {
                o.IsDestroyed = true;
                if (o.Parent == null) World.Objects.RemoveRoot(o);
                else if (!o.Parent.IsDestroyed) o.DetachFromParentWithoutEvents();
            }
        }

        /// <summary>Marks what was built as part of the scene load <paramref name="generation"/> and brings it to life.</summary>
        public void BringToLife(int generation)
        {
            // Set on all objects before the first comes to life, so code that runs then finds the
            // number on every object of the load.
            foreach (var o in Built) o.SceneGeneration = generation;
            BringToLife();
        }

        public void BringToLife()
        {
            // every component is created and enabled, in file order, before any of them starts
            foreach (var o in Built)
            {
                // Tested only when the object's turn comes, since a component brought to life
                // earlier may have destroyed or deactivated it. ToArray gives the inner loop a
                // list of its own, which holds even if components are added meanwhile.
                if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
                foreach (var c in o.Components.ToArray()) World.Lifecycle.Bring(c);
            }
        }

        /// <summary>
        /// Searches everything built, nested objects included, by walking the list.
        /// </summary>
        public bool Owns(SceneObject root) => Built.Contains(root);
    }

    private static void AssignFields(BuildContext ctx, PendingFields p)
    {
        var c = p.Component;
        var type = c.GetType();
        if (p.Fields.ValueKind != JsonValueKind.Object) throw new SceneFileException(p.File, c.Object.Path, type.Name, "\"fields\" must be an object");
        // Fields are set one by one in the order of the file and aren't undone on an error;
        // BuildScene or BuildTemplate then discards the whole build.
        foreach (var f in p.Fields.EnumerateObject())
        {
            var where = $"{type.Name}.{f.Name}";
            var field = FindField(type, f.Name)
                ?? throw new SceneFileException(p.File, c.Object.Path, where, $"{type.Name} has no field '{f.Name}' that a scene may set");
            object? value;
            try
            {
                value = Convert(ctx, f.Value, field.FieldType, p.Scope, p.File, c.Object.Path, where);
            }
            catch (SceneFileException) { throw; }
            catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException or ArgumentException or KeyNotFoundException)
            {
                // GetInt32, for one, throws a FormatException on 1.5 or 3000000000; this adds the
                // file, the object and the field to it.
                throw new SceneFileException(p.File, c.Object.Path, where, e.Message, e);
            }
            field.SetValue(c, value);
        }
        // Asked after the whole group is set, so a rule between two fields sees both. A component
        // with its own fields and an override's is checked after each group.
        if (c is IChecksSceneValues check)
        {
            try
            {
                check.CheckSceneValues();
            }
            catch (SceneValueException e)
            {
                throw new SceneFileException(p.File, c.Object.Path, e.Field.Length == 0 ? type.Name : $"{type.Name}.{e.Field}", e.Message, e);
            }
        }
    }

    private static FieldInfo? FindField(Type type, string name)
    {
        // GetField doesn't return the private fields of base classes, so each level is searched by
        // itself, the most derived first. The walk stops before Component, whose own fields a
        // scene can't set. Constants, readonly fields and non-public ones without SceneField are
        // passed over, and the search goes on in the base class.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var f = t.GetField(name, FieldFlags | BindingFlags.DeclaredOnly);
            if (f == null || f.IsInitOnly || f.IsLiteral) continue;
            if (f.IsPublic || f.GetCustomAttribute<SceneFieldAttribute>() != null) return f;
        }
        return null;
    }

    private static object? Convert(BuildContext ctx, JsonElement v, Type t, Scope scope, string file, string objPath, string where)
    {
        // An int? takes null or whatever an int takes, so the work is handed on with the inner
        // type.
        var nullable = Nullable.GetUnderlyingType(t);
        if (nullable != null) return v.ValueKind == JsonValueKind.Null ? null : Convert(ctx, v, nullable, scope, file, objPath, where);
        // Settles null for all the types below: reference types accept it, value types refuse it.
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (t.IsValueType) throw new FormatException("null is not a value for " + t.Name);
            return null;
        }
        if (t == typeof(bool)) return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw new FormatException($"expected true or false, not {Shown(v)}");
        if (t == typeof(int)) return v.ValueKind == JsonValueKind.Number ? v.GetInt32() : throw new FormatException($"expected a whole number, not {Shown(v)}");
        if (t == typeof(long)) return v.ValueKind == JsonValueKind.Number ? v.GetInt64() : throw new FormatException($"expected a whole number, not {Shown(v)}");
        if (t == typeof(float)) return ReadNumber(v);
        if (t == typeof(double))
        {
            if (v.ValueKind != JsonValueKind.Number) throw new FormatException($"expected a number, not {Shown(v)}");
            double d = v.GetDouble();
            return double.IsFinite(d) ? d : throw new FormatException($"{v.GetRawText()} is beyond the numbers a scene can hold");
        }
        if (t == typeof(string)) return ReadString(v, "the value");
        if (t.IsEnum)
        {
            // A number is taken as it stands, without IsDefined, while a name must match in case.
            // TryParse also reads digits in a string, so "7" parses for an enum that has no 7;
            // IsDefined then refuses it.
            if (v.ValueKind == JsonValueKind.Number) return Enum.ToObject(t, v.GetInt32());
            var s = ReadString(v, $"a value of {t.Name}");
            if (!Enum.TryParse(t, s, false, out var ev) || !Enum.IsDefined(t, ev!)) throw new FormatException($"'{s}' is not a value of {t.Name}");
            return ev;
        }
        if (t == typeof(Vector3)) return ReadVector3(v);
        if (t == typeof(Vector2))
        {
            var n = ReadNumbers(v, 2, 2, "[x, y]");
            return new Vector2(n[0], n[1]);
        }
        if (t == typeof(Vector4))
        {
            var n = ReadNumbers(v, 4, 4, "[x, y, z, w]");
            return new Vector4(n[0], n[1], n[2], n[3]);
        }
        // Written as three angles like an object's rotation, not as the four parts of a
        // quaternion.
        if (t == typeof(Quaternion)) return Euler.ToQuaternion(ReadVector3(v));
        if (t == typeof(Color))
        {
            if (v.ValueKind == JsonValueKind.String) return Color.Parse(v.GetString()!);
            // With three numbers alpha becomes 1.
            var n = ReadNumbers(v, 3, 4, "\"#RRGGBB\" or [r, g, b(, a)]");
            return new Color(n[0], n[1], n[2], n.Length == 4 ? n[3] : 1f);
        }
        if (t.IsArray)
        {
            var et = t.GetElementType()!;
            if (v.ValueKind != JsonValueKind.Array) throw new FormatException("expected a list");
            var arr = Array.CreateInstance(et, v.GetArrayLength());
            int i = 0;
            // Arguments are evaluated from left to right, so the text and the conversion use the
            // index before i++ raises it, and SetValue gets that same index.
            foreach (var item in v.EnumerateArray()) arr.SetValue(Convert(ctx, item, et, scope, file, objPath, $"{where}[{i}]"), i++);
            return arr;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = t.GetGenericArguments()[0];
            if (v.ValueKind != JsonValueKind.Array) throw new FormatException("expected a list");
            // List<T> implements the non-generic IList, which lets entries be added without
            // knowing T at compile time.
            var list = (IList)Activator.CreateInstance(t)!;
            int i = 0;
            foreach (var item in v.EnumerateArray()) list.Add(Convert(ctx, item, et, scope, file, objPath, $"{where}[{i++}]"));
            return list;
        }
        if (t == typeof(Template))
        {
            // Only fetches the definition, from the cache if it is there; no object is made until
            // something builds from it.
            var name = v.ValueKind == JsonValueKind.Object && v.TryGetProperty("template", out var tn) ? ReadString(tn, "a template's name") : null;
            if (name == null) throw new FormatException("expected {\"template\": NAME}");
            try { return ctx.World.Scenes.Template(name); }
            catch (SceneFileException e) { throw new SceneFileException(file, objPath, where, e.Message, e); }
        }
        if (t == typeof(Binding)) return ReadBinding(ctx, v, scope, file, objPath, where);
        if (t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t))
        {
            // A reference holds "ref" and nothing else, so even a "comment" beside it is refused.
            // The field's type decides what is taken from the object found: the object, its
            // Transform or a component on it.
            if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("ref", out var r) || v.EnumerateObject().Count() != 1)
            {
                // Component types may have a converter of their own; it gets the values that
                // aren't a plain reference.
                if (typeof(Component).IsAssignableFrom(t) && ctx.World.Values.TryGet(t, out var custom)) return custom(v);
                throw new FormatException("expected {\"ref\": \"path/of/object\"}");
            }
            var path = ReadString(r, "a reference's path");
            var target = scope.Resolve(path) ?? throw new SceneFileException(file, objPath, where, $"no object '{path}' to refer to");
            if (t == typeof(SceneObject)) return target;
            if (t == typeof(Transform)) return target.Transform;
            return target.GetComponent(t) ?? throw new SceneFileException(file, objPath, where, $"'{path}' has no {t.Name}");
        }
        // Asked before IsPlainRecord, so a registered converter wins over reading a class field by
        // field.
        if (ctx.World.Values.TryGet(t, out var convert))
        {
            try { return convert(v); }
            catch (KeyNotFoundException e) { throw new SceneFileException(file, objPath, where, e.Message, e); }
        }
        if (IsPlainRecord(t)) return ReadRecord(ctx, v, t, scope, file, objPath, where);
        throw new SceneFileException(file, objPath, where, $"a scene can't set a field of type {t.Name}");
    }

    // a plain [Serializable] class (a list entry such as a named parameter): its public fields, by name
    private static bool IsPlainRecord(Type t) =>
        t.IsClass && !t.IsAbstract && t.IsDefined(typeof(SerializableAttribute), false) && !typeof(Component).IsAssignableFrom(t)
        && t.GetConstructor(Type.EmptyTypes) != null;

    private static object ReadRecord(BuildContext ctx, JsonElement v, Type t, Scope scope, string file, string objPath, string where)
    {
        if (v.ValueKind != JsonValueKind.Object) throw new SceneFileException(file, objPath, where, $"expected an object of {t.Name} fields");
        // Fields that the file leaves out keep what the constructor gave them. Only public fields
        // can be set; SceneField makes no difference here.
        var record = Activator.CreateInstance(t)!;
        foreach (var p in v.EnumerateObject())
        {
            if (p.Name == "comment") continue;
            // Places add up through the nesting, as in Spawner.waves[2].count, so a message points
            // to the exact value.
            var at = $"{where}.{p.Name}";
            var f = t.GetField(p.Name, BindingFlags.Instance | BindingFlags.Public);
            if (f == null || f.IsInitOnly || f.IsLiteral)
                throw new SceneFileException(file, objPath, at, $"{t.Name} has no field '{p.Name}' that a scene may set");
            try
            {
                f.SetValue(record, Convert(ctx, p.Value, f.FieldType, scope, file, objPath, at));
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException or ArgumentException)
            {
                throw new SceneFileException(file, objPath, at, e.Message, e);
            }
        }
        return record;
    }

    private static Binding ReadBinding(BuildContext ctx, JsonElement v, Scope scope, string file, string objPath, string where)
    {
        if (v.ValueKind != JsonValueKind.Object) throw new FormatException("a binding is {\"target\", \"component\", \"operation\", \"arg\"?}");
        foreach (var p in v.EnumerateObject())
            if (!BindingKeys.Contains(p.Name)) throw new SceneFileException(file, objPath, where, $"unknown entry '{p.Name}' of a binding");
        var path = v.TryGetProperty("target", out var tp) ? ReadString(tp, "a binding's target") : "";
        // Uses the same scope as a "ref", so a binding in a template reaches only objects of its
        // own copy.
        var target = scope.Resolve(path) ?? throw new SceneFileException(file, objPath, where, $"no object '{path}' to bind to");
        var cname = v.TryGetProperty("component", out var cn) ? ReadString(cn, "a binding's component") : "";
        var ctype = ctx.World.ComponentTypes.Find(cname) ?? throw new SceneFileException(file, objPath, where, $"unknown component type '{cname}'");
        var comp = target.GetComponent(ctype) ?? throw new SceneFileException(file, objPath, where, $"'{path}' has no {cname}");
        var op = v.TryGetProperty("operation", out var on) ? ReadString(on, "a binding's operation") : "";
        // An "arg" of null still counts as an argument, so it looks for an operation that takes
        // one.
        bool hasArg = v.TryGetProperty("arg", out var arg);
        // The operation has to be found before "arg" is read, because the type of its parameter
        // decides how the value is converted.
        var m = OperationInvoker.Find(ctype, op, hasArg ? 1 : 0)
            ?? throw new SceneFileException(file, objPath, where, $"{cname} has no operation '{op}' taking {(hasArg ? "one argument" : "no argument")}");
        object? value = hasArg ? Convert(ctx, arg, m.GetParameters()[0].ParameterType, scope, file, objPath, where + ".arg") : null;
        return new Binding(comp, m, value, hasArg);
    }

    /// <summary>
    /// Writes 1.5 with a point even where the machine's culture uses a comma.
    /// </summary>
    internal static string Invariant(float f) => f.ToString(CultureInfo.InvariantCulture);
}
