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
internal static class SceneLoader
{
    static readonly HashSet<string> ObjectKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "comment"];
    static readonly HashSet<string> InstanceKeys = ["template", "name", "tag", "layer", "active", "position", "rotation", "scale", "children", "overrides", "comment"];
    static readonly HashSet<string> ComponentKeys = ["type", "enabled", "fields", "comment"];
    static readonly HashSet<string> OverrideKeys = ["path", "active", "component", "fields", "comment"];
    static readonly HashSet<string> BindingKeys = ["target", "component", "operation", "arg"];
    const BindingFlags FieldFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static void LoadScene(World world, SceneFile file)
    {
        var ctx = new BuildContext(world);
        var scope = new Scope(null, file.Path);
        world.Lifecycle.IsLive = false;
        try
        {
            foreach (var def in file.Objects.EnumerateArray())
                scope.Roots.Add(BuildObject(ctx, def, null, scope, file.Path));
            ctx.ResolveFields();
        }
        catch
        {
            foreach (var o in ctx.Built) o.IsDestroyed = true;
            foreach (var r in scope.Roots) world.Objects.RemoveRoot(r);
            throw;
        }
        finally
        {
            world.Lifecycle.IsLive = true;
        }
        ctx.BringToLife();
    }

    public static SceneObject BuildTemplate(World world, Template template, SceneObject? parent, Vector3 position, Quaternion rotation)
    {
        var ctx = new BuildContext(world);
        world.Lifecycle.IsLive = false;
        SceneObject root;
        try
        {
            root = BuildFromTemplate(ctx, template, parent, template.File);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            ctx.ResolveFields();
        }
        catch
        {
            foreach (var o in ctx.Built) o.IsDestroyed = true;
            throw;
        }
        finally
        {
            world.Lifecycle.IsLive = true;
        }
        ctx.BringToLife();
        return root;
    }

    static SceneObject BuildFromTemplate(BuildContext ctx, Template template, SceneObject? parent, string file)
    {
        if (ctx.TemplateDepth > 16) throw new SceneFileException(file, "", "template", $"templates nest too deeply at '{template.Name}'");
        ctx.TemplateDepth++;
        try
        {
            var scope = new Scope(null, template.File);
            var root = BuildObject(ctx, template.Root, parent, scope, template.File, templateScopeRoot: true);
            return root;
        }
        finally
        {
            ctx.TemplateDepth--;
        }
    }

    static SceneObject BuildObject(BuildContext ctx, JsonElement def, SceneObject? parent, Scope scope, string file, bool templateScopeRoot = false)
    {
        string path = parent == null ? "" : parent.Path + "/";
        if (def.ValueKind != JsonValueKind.Object) throw new SceneFileException(file, path, null, "an object definition must be a JSON object");
        string name = def.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";

        if (def.TryGetProperty("template", out var tname))
        {
            foreach (var p in def.EnumerateObject())
                if (!InstanceKeys.Contains(p.Name)) throw new SceneFileException(file, path + name, p.Name, "unknown entry of a template instance");
            Template t;
            try { t = ctx.World.Scenes.Template(tname.GetString() ?? ""); }
            catch (SceneFileException e) { throw new SceneFileException(file, path + name, "template", e.Message, e); }
            var inst = BuildFromTemplate(ctx, t, parent, file);
            if (name.Length > 0) inst.Name = name;
            ApplyObjectValues(inst, def, file);
            if (def.TryGetProperty("children", out var extra))
                foreach (var c in extra.EnumerateArray()) BuildObject(ctx, c, inst, scope, file);
            if (def.TryGetProperty("overrides", out var overrides))
                foreach (var ov in overrides.EnumerateArray()) ApplyOverride(ctx, inst, ov, scope, file);
            return inst;
        }

        foreach (var p in def.EnumerateObject())
            if (!ObjectKeys.Contains(p.Name)) throw new SceneFileException(file, path + name, p.Name, "unknown entry of an object");
        if (name.Length == 0) throw new SceneFileException(file, path, "name", "every object needs a name");

        var obj = ctx.World.CreateObject(name, parent, true);
        ctx.Built.Add(obj);
        if (templateScopeRoot) scope.Root = obj;
        ApplyObjectValues(obj, def, file);

        if (def.TryGetProperty("components", out var comps))
        {
            foreach (var cdef in comps.EnumerateArray())
            {
                foreach (var p in cdef.EnumerateObject())
                    if (!ComponentKeys.Contains(p.Name)) throw new SceneFileException(file, obj.Path, p.Name, "unknown entry of a component");
                var typeName = cdef.TryGetProperty("type", out var tn) ? tn.GetString() ?? "" : "";
                var type = ctx.World.ComponentTypes.Find(typeName)
                    ?? throw new SceneFileException(file, obj.Path, "type", $"unknown component type '{typeName}'");
                var c = obj.AddComponentDeferred(type);
                if (cdef.TryGetProperty("enabled", out var en)) c.IsEnabled = en.GetBoolean();
                if (cdef.TryGetProperty("fields", out var fields))
                    ctx.Pending.Add(new PendingFields(c, fields, scope, file));
            }
        }
        if (def.TryGetProperty("children", out var children))
            foreach (var cdef in children.EnumerateArray()) BuildObject(ctx, cdef, obj, scope, file);
        return obj;
    }

    static void ApplyObjectValues(SceneObject obj, JsonElement def, string file)
    {
        try
        {
            if (def.TryGetProperty("tag", out var tag)) obj.Tag = tag.GetString() ?? "Untagged";
            if (def.TryGetProperty("layer", out var layer)) obj.Layer = layer.GetInt32();
            if (def.TryGetProperty("position", out var pos)) obj.Transform.LocalPosition = ReadVector3(pos);
            if (def.TryGetProperty("rotation", out var rot)) obj.Transform.LocalRotation = Euler.ToQuaternion(ReadVector3(rot));
            if (def.TryGetProperty("scale", out var sc)) obj.Transform.LocalScale = sc.ValueKind == JsonValueKind.Number ? new Vector3(sc.GetSingle()) : ReadVector3(sc);
            if (def.TryGetProperty("active", out var act)) SetActiveQuietly(obj, act.GetBoolean());
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException)
        {
            throw new SceneFileException(file, obj.Path, null, e.Message, e);
        }
    }

    static void SetActiveQuietly(SceneObject obj, bool active)
    {
        // the life cycle is off while building, so this only flips the flag
        obj.SetActive(active);
    }

    static void ApplyOverride(BuildContext ctx, SceneObject instance, JsonElement ov, Scope outer, string file)
    {
        foreach (var p in ov.EnumerateObject())
            if (!OverrideKeys.Contains(p.Name)) throw new SceneFileException(file, instance.Path, p.Name, "unknown entry of an override");
        var path = ov.TryGetProperty("path", out var pp) ? pp.GetString() ?? "" : "";
        var target = instance.FindChild(path) ?? throw new SceneFileException(file, instance.Path, "path", $"no object '{path}' inside the template");
        if (ov.TryGetProperty("active", out var act)) SetActiveQuietly(target, act.GetBoolean());
        if (ov.TryGetProperty("component", out var cn))
        {
            var type = ctx.World.ComponentTypes.Find(cn.GetString() ?? "")
                ?? throw new SceneFileException(file, target.Path, "component", $"unknown component type '{cn.GetString()}'");
            var c = target.GetComponent(type) ?? throw new SceneFileException(file, target.Path, "component", $"no {type.Name} on this object");
            if (ov.TryGetProperty("fields", out var fields)) ctx.Pending.Add(new PendingFields(c, fields, outer, file));
        }
    }

    internal static Vector3 ReadVector3(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3) throw new FormatException("expected [x, y, z]");
        return new Vector3(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());
    }

    sealed class Scope(SceneObject? root, string file)
    {
        public SceneObject? Root { get; set; } = root;
        public List<SceneObject> Roots { get; } = new();
        public string File { get; } = file;

        public SceneObject? Resolve(string path)
        {
            if (Root != null)
                return path is "" or "." ? Root : Root.FindChild(path);
            var slash = path.IndexOf('/');
            var first = slash < 0 ? path : path[..slash];
            foreach (var r in Roots)
                if (string.Equals(r.Name, first, StringComparison.Ordinal))
                    return slash < 0 ? r : r.FindChild(path[(slash + 1)..]);
            return null;
        }
    }

    sealed record PendingFields(Component Component, JsonElement Fields, Scope Scope, string File);

    sealed class BuildContext(World world)
    {
        public World World { get; } = world;
        public List<SceneObject> Built { get; } = new();
        public List<PendingFields> Pending { get; } = new();
        public int TemplateDepth { get; set; }

        public void ResolveFields()
        {
            foreach (var p in Pending) AssignFields(this, p);
        }

        public void BringToLife()
        {
            // every component is created and enabled, in file order, before any of them starts
            foreach (var o in Built)
            {
                if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
                foreach (var c in o.Components.ToArray()) World.Lifecycle.Bring(c);
            }
        }
    }

    static void AssignFields(BuildContext ctx, PendingFields p)
    {
        var c = p.Component;
        var type = c.GetType();
        if (p.Fields.ValueKind != JsonValueKind.Object) throw new SceneFileException(p.File, c.Object.Path, type.Name, "\"fields\" must be an object");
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
                throw new SceneFileException(p.File, c.Object.Path, where, e.Message, e);
            }
            field.SetValue(c, value);
        }
    }

    static FieldInfo? FindField(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var f = t.GetField(name, FieldFlags | BindingFlags.DeclaredOnly);
            if (f == null || f.IsInitOnly || f.IsLiteral) continue;
            if (f.IsPublic || f.GetCustomAttribute<SceneFieldAttribute>() != null) return f;
        }
        return null;
    }

    static object? Convert(BuildContext ctx, JsonElement v, Type t, Scope scope, string file, string objPath, string where)
    {
        var nullable = Nullable.GetUnderlyingType(t);
        if (nullable != null) return v.ValueKind == JsonValueKind.Null ? null : Convert(ctx, v, nullable, scope, file, objPath, where);
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (t.IsValueType) throw new FormatException("null is not a value for " + t.Name);
            return null;
        }
        if (t == typeof(bool)) return v.GetBoolean();
        if (t == typeof(int)) return v.GetInt32();
        if (t == typeof(long)) return v.GetInt64();
        if (t == typeof(float)) return v.GetSingle();
        if (t == typeof(double)) return v.GetDouble();
        if (t == typeof(string)) return v.GetString();
        if (t.IsEnum)
        {
            if (v.ValueKind == JsonValueKind.Number) return Enum.ToObject(t, v.GetInt32());
            var s = v.GetString() ?? "";
            if (!Enum.TryParse(t, s, false, out var ev) || !Enum.IsDefined(t, ev!)) throw new FormatException($"'{s}' is not a value of {t.Name}");
            return ev;
        }
        if (t == typeof(Vector3)) return ReadVector3(v);
        if (t == typeof(Vector2))
        {
            if (v.GetArrayLength() != 2) throw new FormatException("expected [x, y]");
            return new Vector2(v[0].GetSingle(), v[1].GetSingle());
        }
        if (t == typeof(Vector4))
        {
            if (v.GetArrayLength() != 4) throw new FormatException("expected [x, y, z, w]");
            return new Vector4(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle(), v[3].GetSingle());
        }
        if (t == typeof(Quaternion)) return Euler.ToQuaternion(ReadVector3(v));
        if (t == typeof(Color))
        {
            if (v.ValueKind == JsonValueKind.String) return Color.Parse(v.GetString()!);
            int len = v.GetArrayLength();
            if (len != 3 && len != 4) throw new FormatException("expected \"#RRGGBB\" or [r, g, b(, a)]");
            return new Color(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle(), len == 4 ? v[3].GetSingle() : 1f);
        }
        if (t.IsArray)
        {
            var et = t.GetElementType()!;
            if (v.ValueKind != JsonValueKind.Array) throw new FormatException("expected a list");
            var arr = Array.CreateInstance(et, v.GetArrayLength());
            int i = 0;
            foreach (var item in v.EnumerateArray()) arr.SetValue(Convert(ctx, item, et, scope, file, objPath, $"{where}[{i}]"), i++);
            return arr;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = t.GetGenericArguments()[0];
            if (v.ValueKind != JsonValueKind.Array) throw new FormatException("expected a list");
            var list = (IList)Activator.CreateInstance(t)!;
            int i = 0;
            foreach (var item in v.EnumerateArray()) list.Add(Convert(ctx, item, et, scope, file, objPath, $"{where}[{i++}]"));
            return list;
        }
        if (t == typeof(Template))
        {
            var name = v.ValueKind == JsonValueKind.Object && v.TryGetProperty("template", out var tn) ? tn.GetString() : null;
            if (name == null) throw new FormatException("expected {\"template\": NAME}");
            try { return ctx.World.Scenes.Template(name); }
            catch (SceneFileException e) { throw new SceneFileException(file, objPath, where, e.Message, e); }
        }
        if (t == typeof(Binding)) return ReadBinding(ctx, v, scope, file, objPath, where);
        if (t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t))
        {
            if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("ref", out var r) || v.EnumerateObject().Count() != 1)
            {
                if (typeof(Component).IsAssignableFrom(t) && ctx.World.Values.TryGet(t, out var custom)) return custom(v);
                throw new FormatException("expected {\"ref\": \"path/of/object\"}");
            }
            var path = r.GetString() ?? "";
            var target = scope.Resolve(path) ?? throw new SceneFileException(file, objPath, where, $"no object '{path}' to refer to");
            if (t == typeof(SceneObject)) return target;
            if (t == typeof(Transform)) return target.Transform;
            return target.GetComponent(t) ?? throw new SceneFileException(file, objPath, where, $"'{path}' has no {t.Name}");
        }
        if (ctx.World.Values.TryGet(t, out var convert))
        {
            try { return convert(v); }
            catch (KeyNotFoundException e) { throw new SceneFileException(file, objPath, where, e.Message, e); }
        }
        if (IsPlainRecord(t)) return ReadRecord(ctx, v, t, scope, file, objPath, where);
        throw new SceneFileException(file, objPath, where, $"a scene can't set a field of type {t.Name}");
    }

    // a plain [Serializable] class (a list entry such as a named parameter): its public fields, by name
    static bool IsPlainRecord(Type t) =>
        t.IsClass && !t.IsAbstract && t.IsDefined(typeof(SerializableAttribute), false) && !typeof(Component).IsAssignableFrom(t)
        && t.GetConstructor(Type.EmptyTypes) != null;

    static object ReadRecord(BuildContext ctx, JsonElement v, Type t, Scope scope, string file, string objPath, string where)
    {
        if (v.ValueKind != JsonValueKind.Object) throw new SceneFileException(file, objPath, where, $"expected an object of {t.Name} fields");
        var record = Activator.CreateInstance(t)!;
        foreach (var p in v.EnumerateObject())
        {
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

    static Binding ReadBinding(BuildContext ctx, JsonElement v, Scope scope, string file, string objPath, string where)
    {
        if (v.ValueKind != JsonValueKind.Object) throw new FormatException("a binding is {\"target\", \"component\", \"operation\", \"arg\"?}");
        foreach (var p in v.EnumerateObject())
            if (!BindingKeys.Contains(p.Name)) throw new SceneFileException(file, objPath, where, $"unknown entry '{p.Name}' of a binding");
        var path = v.TryGetProperty("target", out var tp) ? tp.GetString() ?? "" : "";
        var target = scope.Resolve(path) ?? throw new SceneFileException(file, objPath, where, $"no object '{path}' to bind to");
        var cname = v.TryGetProperty("component", out var cn) ? cn.GetString() ?? "" : "";
        var ctype = ctx.World.ComponentTypes.Find(cname) ?? throw new SceneFileException(file, objPath, where, $"unknown component type '{cname}'");
        var comp = target.GetComponent(ctype) ?? throw new SceneFileException(file, objPath, where, $"'{path}' has no {cname}");
        var op = v.TryGetProperty("operation", out var on) ? on.GetString() ?? "" : "";
        bool hasArg = v.TryGetProperty("arg", out var arg);
        var m = OperationInvoker.Find(ctype, op, hasArg ? 1 : 0)
            ?? throw new SceneFileException(file, objPath, where, $"{cname} has no operation '{op}' taking {(hasArg ? "one argument" : "no argument")}");
        object? value = hasArg ? Convert(ctx, arg, m.GetParameters()[0].ParameterType, scope, file, objPath, where + ".arg") : null;
        return new Binding(comp, m, value, hasArg);
    }

    internal static string Invariant(float f) => f.ToString(CultureInfo.InvariantCulture);
}
