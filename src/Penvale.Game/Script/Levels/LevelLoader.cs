using System.Globalization;
using System.Numerics;
using System.Buffers;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Penvale.Engine;
using Session;
using Ui;

namespace Levels;

/// <summary>
/// Builds level templates from the JSON files under Resources/Prefabs/Levels/&lt;Folder&gt;/&lt;NAME&gt;.json
/// (format in docs/levels.md). The whole file is read and checked first (JSON shape, value types, element
/// templates, component types and members); the tree is then built into a detached root inside one creation
/// scope, so every field is set before any creation callback runs. Any failure destroys what was built and
/// raises a <see cref="LevelLoadException"/>; nothing half-built stays in the scene.
/// </summary>
public static class LevelLoader
{
    public const string LevelsFolder = "Prefabs/Levels";
    /// <summary>Caps for level files, since levels also come from other players: objects, line points, bytes.</summary>
    public const int MaxElements = 50_000;
    public const int MaxPoints = 200_000;
    /// <summary>
    /// The largest coordinate, size or scale a level may give (shipped levels stay within a few hundred):
    /// far beyond it, floats lose the precision the physics, the paper grid and the hatching count on.
    /// </summary>
    public const float MaxCoordinate = 10_000f;
    public const int MaxFileBytes = 8 * 1024 * 1024;
    /// <summary>How many levels deep a level may use other levels as templates.</summary>
    public const int MaxTemplateDepth = 8;

    // The files being built on this thread, outermost first: a level that reaches itself again is a cycle.
    [ThreadStatic] private static List<string>? building;

    /// <summary>Registers the loader with the store so level paths instantiate like any template.</summary>
    public static void Register(ResourceStore store)
    {
        store.AddTemplateResolver(path =>
        {
            if (!IsLevelPath(path)) return null;
            var file = store.FindFile(path, ".json");
            if (file is null) return null;
            return parent => Build(file, parent, store);
        });
    }

    /// <summary>Level files live one folder below "Prefabs/Levels" (the lists beside them are not levels).</summary>
    public static bool IsLevelPath(string path)
    {
        path = path.Replace('\\', '/').Trim('/');
        if (!path.StartsWith(LevelsFolder + "/", StringComparison.Ordinal)) return false;
        return path[(LevelsFolder.Length + 1)..].Contains('/');
    }

    /// <summary>
    /// Resource path of a level given by bare name ("C05"), by folder and name ("Bomb/B01") or by full path.
    /// A bare name is looked up in <see cref="LevelKinds.BareNameFolders"/>, in that order, in the store (the
    /// engine's resources unless given); a name found in none of them resolves under the first, so the "no such
    /// level" message names a path.
    /// </summary>
    public static string ResolveLevelPath(string nameOrPath, ResourceStore? store = null)
    {
        var p = nameOrPath.Replace('\\', '/').Trim('/');
        if (p.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) p = p[..^5];
        if (p.StartsWith(LevelsFolder + "/", StringComparison.Ordinal)) return p;
        if (p.Contains('/')) return LevelsFolder + "/" + p;
        store ??= Engine.HasCurrent ? Engine.Current.Resources : null;
        if (store is not null && p.Length > 0)
            foreach (var folder in LevelKinds.BareNameFolders)
                if (store.FindFile(folder + "/" + p, ".json") is not null) return folder + "/" + p;
        return LevelKinds.BareNameFolders[0] + "/" + p;
    }

    /// <summary>Every level file under the resources as resource paths, ordered by path (ordinal).</summary>
    public static List<string> AllLevelPaths(ResourceStore store)
    {
        var dir = Path.Combine(store.Root, LevelsFolder);
        var list = new List<string>();
        if (!Directory.Exists(dir)) return list;
        foreach (var sub in Directory.GetDirectories(dir))
            foreach (var f in Directory.GetFiles(sub, "*.json"))
                list.Add(LevelsFolder + "/" + Path.GetFileName(sub) + "/" + Path.GetFileNameWithoutExtension(f));
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    /// <summary>A level list file ("Prefabs/Levels/campaign"): an array of level resource paths.</summary>
    public static List<string> ReadList(ResourceStore store, string listPath)
    {
        var text = store.ReadText(listPath);
        if (text is null) { Log.Warning($"[LevelLoader] level list '{listPath}' not found"); return new(); }
        try
        {
            // Read at every start (the campaign's size): walked as a document, no serializer is set up for it.
            using var doc = JsonDocument.Parse(text, DocOptions);
            var root = doc.RootElement;
            var items = new List<string>();
            if (root.ValueKind == JsonValueKind.Null) return items;
            if (root.ValueKind != JsonValueKind.Array) throw new JsonException($"the list is a {root.ValueKind}, not an array");
            foreach (var e in root.EnumerateArray())
            {
                if (e.ValueKind == JsonValueKind.Null) continue;
                if (e.ValueKind != JsonValueKind.String) throw new JsonException($"an entry is a {e.ValueKind}, not a path");
                if (e.GetString() is { } s && !string.IsNullOrWhiteSpace(s)) items.Add(ResolveLevelPath(s, store));
            }
            return items;
        }
        catch (JsonException ex)
        {
            Log.Error($"[LevelLoader] level list '{listPath}' is not an array of paths: {ex.Message}");
            return new();
        }
    }

    private static readonly JsonDocumentOptions DocOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Reads and checks a level file without building it.</summary>
    public static LevelModel Parse(string file, ResourceStore store)
    {
        string text;
        try
        {
            if (new FileInfo(file).Length > MaxFileBytes) throw new LevelLoadException(ShortName(file), $"is larger than {MaxFileBytes / (1024 * 1024)} MB");
            // The size the folder reports says nothing for a device (0 for /dev/zero): read a regular file only, and no more than the cap.
            text = RegularFile.ReadAllText(file, MaxFileBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { throw new LevelLoadException(ShortName(file), "cannot be read: " + ex.Message); }
        return ParseText(text, ShortName(file), store);
    }

    public static LevelModel ParseText(string text, string fileName, ResourceStore store)
    {
        if (text.Length > MaxFileBytes) throw new LevelLoadException(fileName, $"is larger than {MaxFileBytes / (1024 * 1024)} MB");
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, DocOptions); }
        catch (JsonException ex) { throw new LevelLoadException(fileName, "is not valid JSON: " + ex.Message); }
        using (doc)
        {
            var p = new Parser(fileName, store);
            return p.Level(doc.RootElement);
        }
    }

    /// <summary>Builds a level file under the parent (or at the scene root). Throws <see cref="LevelLoadException"/>.</summary>
    public static SceneObject Build(string file, SceneObject? parent, ResourceStore store)
    {
        var stack = building ??= new List<string>();
        string full = Path.GetFullPath(file);
        int seen = stack.IndexOf(full);
        if (seen >= 0)
        {
            var cycle = stack.Skip(seen).Append(full).Select(ShortName);
            throw new LevelLoadException(ShortName(stack[0]), "uses itself as a template: " + string.Join(" -> ", cycle));
        }
        if (stack.Count >= MaxTemplateDepth)
            throw new LevelLoadException(ShortName(stack[0]), $"uses levels as templates nested more than {MaxTemplateDepth} levels deep (at {ShortName(full)})");
        stack.Add(full);
        try
        {
            var model = Parse(file, store);
            return Build(model, parent, store);
        }
        finally { stack.RemoveAt(stack.Count - 1); }
    }

    public static SceneObject Build(LevelModel model, SceneObject? parent, ResourceStore store)
    {
        using var scope = Engine.Current.DeferCreation();
        // Built detached and attached to the parent only when complete.
        var root = new SceneObject(model.Name);
        try
        {
            if (model.Gravity is Vector2 g) root.AddComponent<LevelGravity>(c => c.gravity = g);
            if (model.Bombs is int bombs) root.AddComponent<BombStock>(c => c.bombs = bombs);
            foreach (var n in model.Objects) BuildNode(n, root, store, model.File, inHint: false);
            if (model.BaseMaxInk is float ink)
                foreach (var bar in root.GetComponentsInChildren<IHasBaseInk>(includeInactive: true)) bar.BaseMaxInk = ink;
            if (parent is not null) root.Transform.SetParent(parent.Transform, keepWorld: false);
            return root;
        }
        catch (Exception ex)
        {
            SceneObject.DestroyImmediate(root);
            if (ex is LevelLoadException) throw;
            throw new LevelLoadException(model.File, ex.Message);
        }
    }

    /// <summary>Instantiates a level by resource path; on a bad file logs the problem and returns null, leaving nothing behind.</summary>
    public static SceneObject? TryInstantiate(string path, SceneObject? parent, out string? error)
    {
        error = null;
        var store = Engine.Current.Resources;
        var file = store.FindFile(ResolveLevelPath(path), ".json");
        if (file is null) { error = $"Level '{path}': no such level file"; Log.Error(error); return null; }
        try { return Build(file, parent, store); }
        catch (LevelLoadException ex) { error = ex.Message; Log.Error(error); return null; }
    }

    private static void BuildNode(LevelNodeModel n, SceneObject parent, ResourceStore store, string file, bool inHint)
    {
        SceneObject obj;
        bool hint = inHint || (parent.Parent is null && n.Name is not null && n.Name.StartsWith("Hint", StringComparison.Ordinal));
        if (n.Template is not null)
        {
            var t = store.GetTemplate(n.Template) ?? throw new LevelLoadException(file, $"unknown template '{n.Template}'");
            obj = t(parent);
            if (obj.Parent != parent) obj.Transform.SetParent(parent.Transform, keepWorld: false);
        }
        else if (n.Points is not null)
        {
            obj = hint ? PlayWorldTemplates.HintStroke(parent, n.Points) : PlayWorldTemplates.AuthoredLine(parent, n.Points);
        }
        else obj = new SceneObject(n.Name ?? "Object", parent);

        if (n.Name is not null) obj.Name = n.Name;
        var tr = obj.Transform;
        if (n.Position is Vector2 pos) tr.LocalPosition = pos;
        if (n.Rotation is float rot) tr.LocalRotation = rot;
        if (n.Scale is Vector2 sc) tr.LocalScale = sc;
        if (n.Tag is not null) obj.Tag = n.Tag;
        if (n.Layer is not null) obj.LayerName = n.Layer;

        if (n.Body is BodyKind kind)
        {
            var rb = obj.GetComponent<RigidBody>() ?? obj.AddComponent<RigidBody>();
            rb.Kind = kind;
            if (n.Mass is float m) rb.Mass = m;
        }
        Collider? col = null;
        // Set after adding, without a set-up closure for each: the whole build is one creation scope, so no
        // collider is created before its shape is set.
        if (n.Box is Vector2 box) { var b = obj.AddComponent<BoxCollider>(); b.Size = box; col = b; }
        else if (n.Circle is float r) { var c = obj.AddComponent<CircleCollider>(); c.Radius = r; col = c; }
        else if (n.Edge is { } edge) { var e = obj.AddComponent<EdgeCollider>(); e.SetPoints(edge); col = e; }
        if (col is not null)
        {
            if (n.Trigger) col.IsTrigger = true;
            if (n.Friction is float f) col.Material = new PhysicsMaterial(f, 0f);
            if (n.Color is Color cl || !n.Trigger) PlayWorldArt.AddShapeLook(obj, col, n.Color ?? Palette.Ink);
        }

        foreach (var c in n.Children) BuildNode(c, obj, store, file, hint);

        foreach (var p in n.Props)
        {
            var target = p.ChildPath is null ? obj : obj.Find(p.ChildPath)
                ?? throw new LevelLoadException(file, $"object '{obj.Name}' has no child '{p.ChildPath}' (property '{p.Key}')");
            var comp = target.Components.FirstOrDefault(c => c.IsAlive && p.ComponentType.IsInstanceOfType(c))
                ?? throw new LevelLoadException(file, $"object '{target.Name}' has no component {p.ComponentType.Name} (property '{p.Key}')");
            try { p.Set(comp); }
            catch (Exception ex) { throw new LevelLoadException(file, $"property '{p.Key}' on '{target.Name}' cannot be set: {(ex is TargetInvocationException { InnerException: { } ie } ? ie.Message : ex.Message)}"); }
        }

        if (n.Active is bool active) obj.SetActive(active);
        else if (hint && !inHint) obj.SetActive(false); // a hint stays hidden until the level session shows it
    }

    private static string ShortName(string file)
    {
        var norm = file.Replace('\\', '/');
        int i = norm.IndexOf("/" + LevelsFolder + "/", StringComparison.Ordinal);
        return i >= 0 ? norm[(i + 1)..] : Path.GetFileName(file);
    }

    private sealed class Parser(string file, ResourceStore store)
    {
        private int nodes, points;

        private LevelLoadException Bad(Where where, string problem) => new(file, $"{where}: {problem}");

        /// <summary>
        /// Where in the file a value is ("objects[3].box", "objects[3] ('Floor').points[7]"), put into words only
        /// for a message: a level has many thousand values and nearly always none is wrong. Holds a path in words,
        /// an index after it, the object's name, a key and an index after the key; a step that does not fit puts
        /// the path so far into words and starts from there.
        /// </summary>
        private readonly struct Where
        {
            private readonly string at;
            private readonly int atIndex;
            private readonly string? name, key;
            private readonly int index;

            public Where(string at, int atIndex = -1) : this(at, atIndex, null, null, -1) { }

            private Where(string at, int atIndex, string? name, string? key, int index)
            {
                this.at = at; this.atIndex = atIndex; this.name = name; this.key = key; this.index = index;
            }

            private bool Bare => name is null && key is null && index < 0;

            public Where Named(string objectName) => Bare ? new(at, atIndex, objectName, null, -1) : new(ToString(), -1, objectName, null, -1);
            public Where Key(string k) => key is null && index < 0 ? new(at, atIndex, name, k, -1) : new(ToString(), -1, null, k, -1);
            public Where this[int i] => index < 0 ? new(at, atIndex, name, key, i) : new(ToString(), -1, null, null, i);

            public override string ToString()
            {
                var path = atIndex < 0 ? at : $"{at}[{atIndex}]";
                if (name is not null) path = $"{path} ('{name}')";
                if (key is not null) path = path + "." + key;
                return index < 0 ? path : $"{path}[{index}]";
            }

            public static implicit operator Where(string at) => new(at);
        }

        /// <summary>
        /// The key of a property as the literal it is matched against, read from the document's bytes: asking the
        /// property for its name would make a string for every key of every object. A key written with escapes, or
        /// one we do not know, is read as text.
        /// </summary>
        private static string KeyOf(JsonProperty p)
        {
            var raw = JsonMarshal.GetRawUtf8PropertyName(p);
            Span<char> chars = stackalloc char[16];
            if (raw.Length <= chars.Length && Ascii.ToUtf16(raw, chars, out int n) == OperationStatus.Done)
            {
                var known = KnownKey(chars[..n]);
                if (known is not null) return known;
            }
            return p.Name;
        }

        private static string? KnownKey(ReadOnlySpan<char> k) => k switch
        {
            "position" => "position", "box" => "box", "body" => "body", "layer" => "layer", "template" => "template",
            "name" => "name", "rotation" => "rotation", "scale" => "scale", "active" => "active", "tag" => "tag",
            "props" => "props", "circle" => "circle", "edge" => "edge", "points" => "points", "trigger" => "trigger",
            "friction" => "friction", "mass" => "mass", "color" => "color", "children" => "children",
            "objects" => "objects", "baseMaxInk" => "baseMaxInk", "gravity" => "gravity", "bombs" => "bombs",
            _ => null,
        };

        // The layer the object before named: a level's objects mostly share a few layers, so the name is
        // compared in place rather than read out as a new string for each.
        private int lastLayer = -1;

        private int Layer(JsonElement e, Where w)
        {
            if (e.ValueKind == JsonValueKind.String && lastLayer >= 0 && e.ValueEquals(Layers.NameOf(lastLayer))) return lastLayer;
            var layer = Str(e, w);
            // A typo would otherwise quietly become a new layer that collides with everything.
            int index = Layers.Find(layer);
            if (index < 0) throw Bad(w, $"unknown physics layer '{layer}'");
            return lastLayer = index;
        }

        private BodyKind Body(JsonElement e, Where w)
        {
            if (e.ValueKind == JsonValueKind.String)
            {
                if (e.ValueEquals("static"u8)) return BodyKind.Static;
                if (e.ValueEquals("dynamic"u8)) return BodyKind.Dynamic;
                if (e.ValueEquals("kinematic"u8)) return BodyKind.Kinematic;
            }
            throw Bad(w, $"'{Str(e, w)}' is not static, dynamic or kinematic");
        }

        public LevelModel Level(JsonElement e)
        {
            if (e.ValueKind != JsonValueKind.Object) throw new LevelLoadException(file, "the top level must be an object");
            var m = new LevelModel { File = file, Name = Path.GetFileNameWithoutExtension(file) };
            foreach (var p in e.EnumerateObject())
            {
                switch (KeyOf(p))
                {
                    case "name": m.Name = Str(p.Value, "name"); break;
                    case "baseMaxInk":
                        m.BaseMaxInk = Num(p.Value, "baseMaxInk");
                        if (m.BaseMaxInk <= 0) throw Bad("baseMaxInk", "must be above 0");
                        break;
                    case "gravity": m.Gravity = Vec(p.Value, "gravity"); break;
                    case "bombs":
                        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int bombs)) throw Bad("bombs", "expects a whole number");
                        if (bombs < 1 || bombs > BombStock.MaxBombs) throw Bad("bombs", $"must be 1 to {BombStock.MaxBombs}");
                        m.Bombs = bombs;
                        break;
                    case "objects":
                        if (p.Value.ValueKind != JsonValueKind.Array) throw Bad("objects", "must be an array");
                        int i = 0;
                        m.Objects.Capacity = Math.Min(p.Value.GetArrayLength(), MaxElements);
                        foreach (var n in p.Value.EnumerateArray()) m.Objects.Add(Node(n, new Where("objects", i++)));
                        break;
                    default: throw Bad(p.Name, "unknown level key");
                }
            }
            return m;
        }

        private LevelNodeModel Node(JsonElement e, Where where)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Bad(where, "an object node must be a JSON object");
            if (++nodes > MaxElements) throw new LevelLoadException(file, $"has more than {MaxElements} objects");
            var n = new LevelNodeModel();
            if (e.TryGetProperty("name"u8, out var nm)) { n.Name = Str(nm, where.Key("name")); where = where.Named(n.Name); }
            JsonElement props = default; bool hasProps = false;
            foreach (var p in e.EnumerateObject())
            {
                var key = KeyOf(p);
                var w = where.Key(key);
                switch (key)
                {
                    case "name": break;
                    case "template":
                        var t = Str(p.Value, w);
                        n.Template = t.StartsWith("Prefabs/", StringComparison.Ordinal) ? t : ElementTemplates.Folder + t;
                        if (store.GetTemplate(n.Template) is null) throw Bad(w, $"unknown template '{t}'");
                        break;
                    case "position": n.Position = Vec(p.Value, w); break;
                    case "rotation": n.Rotation = Num(p.Value, w); break;
                    case "scale": n.Scale = Vec(p.Value, w); break;
                    case "active": n.Active = Bool(p.Value, w); break;
                    case "tag": n.Tag = Str(p.Value, w); break;
                    case "layer": n.Layer = Layers.NameOf(Layer(p.Value, w)); break; // the layer's own name: not a copy for every object
                    case "props":
                        if (p.Value.ValueKind != JsonValueKind.Object) throw Bad(w, "must be an object of \"[Child/]Component.member\": value");
                        props = p.Value; hasProps = true; break;
                    case "box": n.Box = Vec(p.Value, w); if (n.Box.Value.X <= 0 || n.Box.Value.Y <= 0) throw Bad(w, "sizes must be above 0"); break;
                    case "circle": n.Circle = Num(p.Value, w); if (n.Circle <= 0) throw Bad(w, "radius must be above 0"); break;
                    case "edge": n.Edge = Points(p.Value, w); break;
                    case "points": n.Points = Points(p.Value, w); break;
                    case "trigger": n.Trigger = Bool(p.Value, w); break;
                    case "friction": n.Friction = Num(p.Value, w); break;
                    case "mass": n.Mass = Num(p.Value, w); break;
                    case "body": n.Body = Body(p.Value, w); break;
                    case "color":
                        if (!Color.TryParseHex(Str(p.Value, w), out var c)) throw Bad(w, "must be \"#RRGGBB\" or \"#RRGGBBAA\"");
                        n.Color = c; break;
                    case "children":
                        if (p.Value.ValueKind != JsonValueKind.Array) throw Bad(w, "must be an array");
                        int i = 0;
                        var children = new List<LevelNodeModel>(p.Value.GetArrayLength());
                        // A child's path is put into words once: children are few beside a level's top-level objects.
                        foreach (var ch in p.Value.EnumerateArray()) children.Add(Node(ch, w[i++].ToString()));
                        n.Children = children;
                        break;
                    default: throw Bad(w, "unknown node key");
                }
            }
            if (n.Points is not null && n.Template is not null) throw Bad(where, "\"points\" is a shorthand for a line and cannot go with \"template\"");
            if (n.Points is { Count: < 2 }) throw Bad(where.Key("points"), "a line needs at least 2 points");
            if ((n.Box is not null ? 1 : 0) + (n.Circle is not null ? 1 : 0) + (n.Edge is not null ? 1 : 0) > 1) throw Bad(where, "give at most one of box, circle and edge");
            if (hasProps)
            {
                var list = new List<LevelPropModel>();
                var at = where.Key("props").ToString();
                foreach (var p in props.EnumerateObject()) list.Add(Prop(p.Name, p.Value, at));
                n.Props = list;
            }
            return n;
        }

        private LevelPropModel Prop(string key, JsonElement value, string where)
        {
            Where w = $"{where}[\"{key}\"]";
            int slash = key.LastIndexOf('/');
            string? child = slash >= 0 ? key[..slash] : null;
            string rest = slash >= 0 ? key[(slash + 1)..] : key;
            int dot = rest.IndexOf('.');
            if (dot <= 0 || dot == rest.Length - 1) throw Bad(w, "a property key is \"[ChildPath/]ComponentType.member\"");
            string typeName = rest[..dot], memberName = rest[(dot + 1)..];
            var type = ComponentTypes.Find(typeName) ?? throw Bad(w, $"unknown component type '{typeName}'");
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
            MemberInfo? member = type.GetField(memberName, flags);
            Type memberType;
            if (member is FieldInfo f)
            {
                if (f.IsInitOnly) throw Bad(w, $"{typeName}.{memberName} is read-only");
                memberType = f.FieldType;
            }
            else
            {
                var prop = type.GetProperty(memberName, flags);
                if (prop is null) throw Bad(w, $"{typeName} has no public field or property '{memberName}'");
                if (prop.SetMethod is not { IsPublic: true }) throw Bad(w, $"{typeName}.{memberName} is read-only");
                member = prop; memberType = prop.PropertyType;
            }
            object? v = Convert(value, memberType, w);
            return new LevelPropModel { Key = key, ChildPath = child, ComponentType = type, Member = member, Value = v };
        }

        private object? Convert(JsonElement e, Type t, Where w)
        {
            var u = Nullable.GetUnderlyingType(t);
            if (u is not null) { if (e.ValueKind == JsonValueKind.Null) return null; t = u; }
            if (t == typeof(float)) return Num(e, w);
            if (t == typeof(double)) return (double)Num(e, w);
            if (t == typeof(int))
            {
                if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i)) return i;
                throw Bad(w, "expects a whole number");
            }
            if (t == typeof(bool)) return Bool(e, w);
            if (t == typeof(string)) return Str(e, w);
            if (t == typeof(Vector2)) return Vec(e, w);
            if (t == typeof(Color))
            {
                if (e.ValueKind == JsonValueKind.String && Color.TryParseHex(e.GetString(), out var c)) return c;
                throw Bad(w, "expects a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
            }
            if (t.IsEnum)
            {
                if (e.ValueKind == JsonValueKind.String && Enum.TryParse(t, e.GetString(), ignoreCase: false, out var ev) && Enum.IsDefined(t, ev!)) return ev;
                throw Bad(w, $"expects one of {string.Join(", ", Enum.GetNames(t))}");
            }
            if (t == typeof(List<Vector2>)) return Points(e, w);
            if (t == typeof(Vector2[]) || t == typeof(IReadOnlyList<Vector2>)) return Points(e, w).ToArray();
            if (t == typeof(string[])) return StrArray(e, w).ToArray();
            if (t == typeof(List<string>)) return StrArray(e, w);
            throw Bad(w, $"members of type {t.Name} cannot be set from a level file");
        }

        private float Num(JsonElement e, Where w)
        {
            // Checked after the conversion: doubles beyond the float range become infinities.
            if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double d) && (float)d is var f && float.IsFinite(f)) return f;
            throw Bad(w, "expects a number");
        }

        private bool Bool(JsonElement e, Where w) => e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Bad(w, "expects true or false"),
        };

        private string Str(JsonElement e, Where w) =>
            e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Bad(w, "expects a text");

        private Vector2 Vec(JsonElement e, Where w)
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) throw Bad(w, "expects [x, y]");
            var v = new Vector2(Num(e[0], w), Num(e[1], w));
            if (MathF.Abs(v.X) > MaxCoordinate || MathF.Abs(v.Y) > MaxCoordinate)
                throw Bad(w, $"is beyond the level's extent (coordinates and sizes within {MaxCoordinate:0} m)");
            return v;
        }

        private List<Vector2> Points(JsonElement e, Where w)
        {
            if (e.ValueKind != JsonValueKind.Array) throw Bad(w, "expects a list of points [[x, y], ...]");
            var list = new List<Vector2>();
            int i = 0;
            foreach (var p in e.EnumerateArray())
            {
                if (++points > MaxPoints) throw new LevelLoadException(file, $"has more than {MaxPoints} points");
                list.Add(Vec(p, w[i++]));
            }
            return list;
        }

        private List<string> StrArray(JsonElement e, Where w)
        {
            if (e.ValueKind != JsonValueKind.Array) throw Bad(w, "expects a list of texts");
            return e.EnumerateArray().Select(x => Str(x, w)).ToList();
        }
    }
}
