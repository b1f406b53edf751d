/*
 * Reads content JSON in one pass per file and leaves the joining up to the database. ReadFile
 * picks the template or the asset path from the root "$type"; both go through readMembers, which
 * looks up the type's fields and hands each value to bind, and bind recurses into lists,
 * dictionaries and nested objects. A null from these methods means the problem has already been
 * recorded, so callers pass the null on and go on checking siblings. References by content path
 * are collected for the database to resolve after reading, while references between objects of one
 * template are resolved as soon as its tree is read. The current file, its id and the template in
 * progress are instance state, so one reader must take its files one after another.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.Content;

/// <summary>
/// Turns JSON files into value nodes, checking every value against the declared type of its field and collecting
/// every problem instead of stopping at the first.
/// </summary>
internal sealed class ContentReader
{
    /// <summary>
    /// The fields a template object may have. "$type" must stay first, because the unknown-field
    /// message lists the names from index 1 on to leave it out.
    /// </summary>
    private static readonly string[] objectKeys = { "$type", "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children" };

    private readonly ContentTypes types;
    private readonly List<ContentError> errors;

    /// <summary>
    /// Set by ReadFile and stamped on each error and reference made until the next file.
    /// </summary>
    private string file = "";
    /// <summary>
    /// The file's path without ".json"; it prefixes the ids of inline assets and gives a template's
    /// root object its default name.
    /// </summary>
    private string fileId = "";
    /// <summary>
    /// Non-null just while readTemplate walks a tree; objectRef uses it both to collect references
    /// and to tell that it is inside a template.
    /// </summary>
    private TemplateParse? template;

    public ContentReader(ContentTypes types, List<ContentError> errors)
    {
        this.types = types;
        this.errors = errors;
    }

    /// <summary>Every asset made, in reading order (files and inline assets).</summary>
    public List<AssetNode> Assets { get; } = new List<AssetNode>();

    /// <summary>Every reference by content path, resolved by the database once all files are read.</summary>
    public List<ContentRefNode> Refs { get; } = new List<ContentRefNode>();

    /// <summary>
    /// A template is added even when errors were found inside it, so that references to it still
    /// resolve and add no second error; the recorded errors fail the load anyway.
    /// </summary>
    public List<Template> Templates { get; } = new List<Template>();

    /// <summary>Content paths of files that could not be read at all; references to them add no second error.</summary>
    public HashSet<string> FailedIds { get; } = new HashSet<string>(StringComparer.Ordinal);

    private void error(string path, string message) => errors.Add(new ContentError(file, path, message));

    /// <summary>Reads one file; the asset or template it holds is added to <see cref="Assets"/> or <see cref="Templates"/>.</summary>
    public void ReadFile(string fileName, string id, string json)
    {
        // Set before parsing, since error() stamps the current file on what it records.
        file = fileName;
        fileId = id;
        template = null;
        JsonDocument doc;
        try
        {
            // Comments are allowed in content files; trailing commas are not, as the default
            // options refuse them.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            // The exception counts lines and bytes from 0, so both are raised by one to match what
            // an editor shows.
            error("$", $"not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}): {firstSentence(e.Message)}");
            FailedIds.Add(id);
            return;
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error("$", $"expected an object with a \"$type\", found {describe(root)}");
                FailedIds.Add(id);
                return;
            }

            if (!root.TryGetProperty("$type", out var typeEl))
            {
                error("$", $"missing \"$type\": name the asset type, or \"{ContentTypes.TEMPLATE_TYPE_NAME}\" for a template");
                FailedIds.Add(id);
                return;
            }

            // Handled before readAsset, which would look the name up as a kind of DataAsset.
            if (typeEl.ValueKind == JsonValueKind.String && typeEl.GetString() == ContentTypes.TEMPLATE_TYPE_NAME)
            {
                readTemplate(root);
                return;
            }

            // The id is marked as failed so that other files naming it are not reported as well.
            // Inline assets already read from inside the failed one stay in Assets.
            if (readAsset(root, typeof(DataAsset), "$", id) == null)
                FailedIds.Add(id);
        }
    }

    private static string firstSentence(string message)
    {
        // The parser's message can end with its own " Path: ..." details, which would repeat the
        // position given in front of it.
        int i = message.IndexOf(" Path:", StringComparison.Ordinal);
        return i > 0 ? message.Substring(0, i) : message;
    }

    // ---- values ------------------------------------------------------------------------------------------------

    private ValueNode? bind(JsonElement el, Type type, NullabilityInfo? nullability, string path)
    {
        // Binds one JSON value to a declared type. A null return means an error was recorded,
        // whereas an accepted JSON null comes back as ConstantNode.Null, so the two must not be
        // mixed up.
        var underlying = Nullable.GetUnderlyingType(type);
        if (el.ValueKind == JsonValueKind.Null)
        {
            // JSON null fits a Nullable value type, or a reference type annotated as nullable.
            // When no nullability information is at hand, a reference type refuses null.
            if (underlying != null || (!type.IsValueType && nullability is { WriteState: NullabilityState.Nullable }))
                return ConstantNode.Null;
            error(path, $"expected {expected(type)}, found null");
            return null;
        }

        // From here on int? is treated as int. The order of the tests below matters: the special
        // types must be caught before the general class and struct case at the end.
        type = underlying ?? type;

        if (type == typeof(string))
            return el.ValueKind == JsonValueKind.String ? new ConstantNode(el.GetString()) : mismatch(el, type, path);
        if (type == typeof(bool))
        {
            return el.ValueKind switch
            {
                JsonValueKind.True => new ConstantNode(true),
                JsonValueKind.False => new ConstantNode(false),
                _ => mismatch(el, type, path),
            };
        }

        if (type.IsEnum)
            return bindEnum(el, type, path);
        // Primitive types that bindNumber has no case for, such as char, end there as a mismatch
        // whatever the number is.
        if (type.IsPrimitive || type == typeof(decimal))
            return bindNumber(el, type, path);
        if (type == typeof(Vector2) || type == typeof(Vector3))
            return bindVector(el, type, path);
        if (type == typeof(Color))
        {
            if (el.ValueKind == JsonValueKind.String && Color.TryParseHex(el.GetString(), out var color))
                return new ConstantNode(color);
            return mismatch(el, type, path);
        }

        if (type == typeof(Template))
            return contentRef(el, type, path);
        if (typeof(DataAsset).IsAssignableFrom(type))
        {
            // An object here is an asset written in place. Its id is made of the file's id and the
            // JSON path, so a field "bullet" at the root of "towers/a" gives "towers/a#$.bullet".
            // Any other value is taken as a content path.
            if (el.ValueKind == JsonValueKind.Object)
                return readAsset(el, type, path, fileId + "#" + path);
            return contentRef(el, type, path);
        }

        if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
            return objectRef(el, type, path);

        // Lists and dictionaries must be recognised before the check on the System namespace
        // below, which would refuse them.
        if (collectionElement(type, out var elementType, out bool asArray))
            return bindList(el, elementType, asArray, elementNullability(nullability, type), path);
        if (dictionaryValue(type, out var valueType))
            return bindDictionary(el, valueType, nullability?.GenericTypeArguments.Length == 2 ? nullability.GenericTypeArguments[1] : null, path);

        if (type.IsClass || type.IsInterface || (type.IsValueType && !type.IsPrimitive))
        {
            // These types have no content fields of their own to read. A dictionary whose keys are
            // not strings also ends up here, because dictionaryValue turns it down.
            if (typeof(Delegate).IsAssignableFrom(type) || type == typeof(object) || type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true)
            {
                error(path, $"a field of type {type.Name} cannot be loaded from content");
                return null;
            }

            return readPlain(el, type, path);
        }

        error(path, $"a field of type {type.Name} cannot be loaded from content");
        return null;
    }

    private ValueNode? mismatch(JsonElement el, Type type, string path)
    {
        // Records the error and returns null, so a caller can report and give up in one return
        // statement.
        error(path, $"expected {expected(type)}, found {describe(el)}");
        return null;
    }

    private ValueNode? bindNumber(JsonElement el, Type type, string path)
    {
        if (el.ValueKind != JsonValueKind.Number)
            return mismatch(el, type, path);
        // Each case boxes the value as the exact field type, and null stands for "does not fit". A
        // fraction such as 1.5 for an int fails TryGetInt32, and so does a number outside the
        // type's range.
        object? value = Type.GetTypeCode(type) switch
        {
            TypeCode.Int32 => el.TryGetInt32(out var i) ? i : null,
            TypeCode.Int64 => el.TryGetInt64(out var l) ? l : null,
            TypeCode.Int16 => el.TryGetInt16(out var s) ? s : null,
            TypeCode.Byte => el.TryGetByte(out var b) ? b : null,
            TypeCode.UInt32 => el.TryGetUInt32(out var u) ? u : null,
            TypeCode.Single => el.TryGetDouble(out var f) && float.IsFinite((float)f) ? (float)f : null,
            TypeCode.Double => el.TryGetDouble(out var d) && double.IsFinite(d) ? d : null,
            TypeCode.Decimal => el.TryGetDecimal(out var m) ? m : null,
            _ => null,
        };
        if (value == null)
            return mismatch(el, type, path);
        return new ConstantNode(value);
    }

    private ValueNode? bindEnum(JsonElement el, Type type, string path)
    {
        if (el.ValueKind == JsonValueKind.String)
        {
            // Names are compared exactly, including case, before Enum.Parse runs, because Parse
            // alone would also accept numeric text such as "3".
            var text = el.GetString()!;
            bool flags = type.IsDefined(typeof(FlagsAttribute));
            var names = Enum.GetNames(type);
            bool valid = true;
            // A flags value may combine names, as in "A, B", with spaces around each part ignored.
            // An empty part, as in "A,", matches no name and makes the whole value invalid.
            foreach (var part in flags ? text.Split(',', StringSplitOptions.TrimEntries) : new[] { text })
                valid &= Array.IndexOf(names, part) >= 0;
            if (valid)
                return new ConstantNode(Enum.Parse(type, text));
        }

        return mismatch(el, type, path);
    }

    private ValueNode? bindVector(JsonElement el, Type type, string path)
    {
        // Serves both vector types: x and y are required, while z is known just for Vector3 and
        // stays 0 when left out.
        bool is3 = type == typeof(Vector3);
        if (el.ValueKind != JsonValueKind.Object)
            return mismatch(el, type, path);
        float x = 0, y = 0, z = 0;
        bool hasX = false, hasY = false, ok = true;
        foreach (var p in el.EnumerateObject())
        {
            string sub = path + "." + p.Name;
            if (p.Name is not ("x" or "y") && !(is3 && p.Name == "z"))
            {
                error(sub, $"unknown field \"{p.Name}\" on {type.Name} (fields: x, y{(is3 ? ", z" : "")})");
                ok = false;
                continue;
            }

            // The range is tested after narrowing to float, so a double too large for a float is
            // refused instead of being stored as infinity.
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetDouble(out var v) || !float.IsFinite((float)v))
            {
                error(sub, $"expected a number, found {describe(p.Value)}");
                ok = false;
                continue;
            }

            switch (p.Name)
            {
                case "x": x = (float)v; hasX = true; break;
                case "y": y = (float)v; hasY = true; break;
                default: z = (float)v; break;
            }
        }

        if (!hasX || !hasY)
        {
            error(path, $"missing required field \"{(hasX ? "y" : "x")}\" of {type.Name}");
            ok = false;
        }

        if (!ok)
            return null;
        return new ConstantNode(is3 ? new Vector3(x, y, z) : new Vector2(x, y));
    }

    private ValueNode? contentRef(JsonElement el, Type type, string path)
    {
        if (el.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(el.GetString()))
            return mismatch(el, type, path);
        // The node goes into the result with no target yet. The same instance is in Refs, so when
        // the database sets its Target, the field value that holds it sees it too.
        var node = new ContentRefNode { Path = el.GetString()!, Expected = type, File = file, JsonPath = path };
        Refs.Add(node);
        return node;
    }

    private ValueNode? objectRef(JsonElement el, Type type, string path)
    {
        // An asset file has no objects to point at, and template is null while one is read.
        if (template == null)
        {
            error(path, $"a {type.Name} can only be referred to from a component of the same template; asset fields refer to templates instead");
            return null;
        }

        if (el.ValueKind != JsonValueKind.String)
            return mismatch(el, type, path);
        // The path is not looked up yet, because the object it names may come later in the tree;
        // resolveObjectRefs does it once the whole tree is read.
        var node = new ObjectRefNode { ObjectPath = el.GetString()!, Expected = type, JsonPath = path };
        template.Refs.Add(node);
        return node;
    }

    private ValueNode? bindList(JsonElement el, Type elementType, bool asArray, NullabilityInfo? elementNullability, string path)
    {
        if (el.ValueKind != JsonValueKind.Array)
        {
            error(path, $"expected a list of {expected(elementType)}, found {describe(el)}");
            return null;
        }

        var items = new List<ValueNode>();
        bool ok = true;
        int i = 0;
        foreach (var item in el.EnumerateArray())
        {
            // The index advances for bad items too, so an error path such as "$.waves[2]" matches
            // the position in the file. Items after a bad one are still checked.
            var node = bind(item, elementType, elementNullability, $"{path}[{i++}]");
            if (node == null)
                ok = false;
            else
                items.Add(node);
        }

        // One bad item voids the whole list, so a shortened list is never passed on.
        return ok ? new ListNode(elementType, asArray, items.ToArray()) : null;
    }

    private ValueNode? bindDictionary(JsonElement el, Type valueType, NullabilityInfo? valueNullability, string path)
    {
        if (el.ValueKind != JsonValueKind.Object)
        {
            error(path, $"expected an object mapping keys to {expected(valueType)}, found {describe(el)}");
            return null;
        }

        var entries = new List<KeyValuePair<string, ValueNode>>();
        // Keys are compared by ordinal, so "Fire" and "fire" are two entries. "$type" has no
        // special meaning here and is bound as an ordinary key.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        bool ok = true;
        foreach (var p in el.EnumerateObject())
        {
            string sub = path + "." + p.Name;
            if (!seen.Add(p.Name))
            {
                error(sub, $"the key \"{p.Name}\" appears more than once");
                ok = false;
                continue;
            }

            var node = bind(p.Value, valueType, valueNullability, sub);
            if (node == null)
                ok = false;
            else
                entries.Add(new KeyValuePair<string, ValueNode>(p.Name, node));
        }

        return ok ? new DictionaryNode(valueType, entries.ToArray()) : null;
    }

    // ---- objects -----------------------------------------------------------------------------------------------

    /// <summary>Finds the concrete type of an object: its "$type" if given (a kind of the declared type), else the declared type.</summary>
    private Type? concreteType(JsonElement el, Type declared, string path)
    {
        if (el.TryGetProperty("$type", out var typeEl))
        {
            if (typeEl.ValueKind != JsonValueKind.String)
            {
                error(path + ".$type", $"expected a type name, found {describe(typeEl)}");
                return null;
            }

            // The declared type is passed along so that a name which resolves to an unsuitable
            // type fails here, with the reason in why.
            if (!types.TryResolve(typeEl.GetString()!, declared, out var type, out var why))
            {
                error(path + ".$type", why!);
                return null;
            }

            return type;
        }

        // Without a "$type" the declared type itself is used, which works just when it can be
        // instantiated.
        if (declared.IsAbstract || declared.IsInterface)
        {
            error(path, $"missing \"$type\": {declared.Name} is abstract, so name the kind of {declared.Name} this is");
            return null;
        }

        return declared;
    }

    /// <summary>
    /// Makes an empty asset and pairs it with its bound members; the database sets the fields
    /// later, once references have targets. Inline assets are read within readMembers, so they land
    /// in Assets ahead of the asset that contains them.
    /// </summary>
    private AssetNode? readAsset(JsonElement el, Type declared, string path, string id)
    {
        var type = concreteType(el, declared, path);
        if (type == null)
            return null;
        var members = readMembers(el, type, path);
        if (members == null)
            return null;
        DataAsset asset;
        try
        {
            // A non-public parameterless constructor is accepted. An exception thrown inside the
            // constructor arrives wrapped, so the message below is taken from the inner one.
            asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception e)
        {
            error(path, $"could not create a {type.Name}: {(e.InnerException ?? e).Message}");
            return null;
        }

        asset.SetOrigin(id, file);
        var node = new AssetNode(asset, members);
        Assets.Add(node);
        return node;
    }

    /// <summary>
    /// Reads a plain data object. Unlike an asset it gets no id and is not registered, so nothing
    /// else can refer to it; it exists just as a node inside its owner's members.
    /// </summary>
    private ValueNode? readPlain(JsonElement el, Type declared, string path)
    {
        if (el.ValueKind != JsonValueKind.Object)
            return mismatch(el, declared, path);
        var type = concreteType(el, declared, path);
        if (type == null)
            return null;
        var members = readMembers(el, type, path);
        return members == null ? null : new ObjectNode(type, members);
    }

    /// <summary>Reads the fields of an object of the given type; null when any is wrong (all are reported).</summary>
    private MemberValue[]? readMembers(JsonElement el, Type type, string path)
    {
        var model = TypeModel.Get(type);
        // The type itself cannot be loaded, so its fields are not looked at and the problem is
        // reported once for this object.
        if (model.Problem != null)
        {
            error(path, model.Problem);
            return null;
        }

        var result = new List<MemberValue>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        bool ok = true;
        foreach (var p in el.EnumerateObject())
        {
            string sub = path + "." + p.Name;
            // Tested before "$type" is skipped, so a repeated "$type" is an error as well.
            if (!seen.Add(p.Name))
            {
                error(sub, $"the field \"{p.Name}\" appears more than once");
                ok = false;
                continue;
            }

            if (p.Name == "$type")
                continue;
            if (!model.Members.TryGetValue(p.Name, out var member))
            {
                error(sub, $"unknown field \"{p.Name}\" on {type.Name}{knownFields(model)}");
                ok = false;
                continue;
            }

            var node = bind(p.Value, member.Type, member.Nullability, sub);
            if (node == null)
                ok = false;
            else
                result.Add(new MemberValue(member, node, sub));
        }

        foreach (var m in model.Ordered)
        {
            // Compared with the names seen, not with the values bound, so a required field that is
            // present but wrong gets its own error and no "missing" error on top.
            if (m.Required && !seen.Contains(m.JsonName))
            {
                error(path, $"missing required field \"{m.JsonName}\" ({expected(m.Type)}) of {type.Name}");
                ok = false;
            }
        }

        return ok ? result.ToArray() : null;
    }

    private static string knownFields(TypeModel model)
    {
        // Without this case the message would end in an empty list of names.
        if (model.Ordered.Count == 0)
            return $" ({model.Type.Name} has no content fields)";
        var names = new List<string>();
        foreach (var m in model.Ordered)
            names.Add(m.JsonName);
        return $" (fields: {string.Join(", ", names)})";
    }

    // ---- templates ---------------------------------------------------------------------------------------------

    private sealed class TemplateParse
    {
        /// <summary>
        /// In depth-first order, each parent ahead of its children. An ObjectRefNode's ObjectIndex
        /// is a position in this list, so changing the order in which objects are added changes
        /// what those indices mean.
        /// </summary>
        public readonly List<TemplateObject> Objects = new List<TemplateObject>();
        public readonly List<ObjectRefNode> Refs = new List<ObjectRefNode>();
    }

    private void readTemplate(JsonElement root)
    {
        // Must be set before the tree is read, since readTemplateObject adds to it and objectRef
        // refuses references without it.
        template = new TemplateParse();
        // The last part of the id: "towers/penny-slinger" gives "penny-slinger". Without a slash
        // LastIndexOf returns -1, so the substring starts at 0 and the whole id is used.
        string defaultName = fileId.Substring(fileId.LastIndexOf('/') + 1);
        var rootObject = readTemplateObject(root, "$", null, defaultName);
        // Runs after the full walk, when each object and its component list are known, and before
        // template is cleared.
        resolveObjectRefs(template);
        template = null;
        if (rootObject != null)
            Templates.Add(new Template(fileId, file, rootObject));
    }

    /// <summary>
    /// Reads one object and, by recursion, those below it. It returns null just when the value is
    /// not an object; other mistakes are recorded and reading goes on, so one load shows them
    /// together.
    /// </summary>
    private TemplateObject? readTemplateObject(JsonElement el, string path, TemplateObject? parent, string? defaultName)
    {
        if (el.ValueKind != JsonValueKind.Object)
        {
            error(path, $"expected a template object, found {describe(el)}");
            return null;
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in el.EnumerateObject())
        {
            if (!seen.Add(p.Name))
                error(path + "." + p.Name, $"the field \"{p.Name}\" appears more than once");
            else if (Array.IndexOf(objectKeys, p.Name) < 0 || (p.Name == "$type" && parent != null))
                error(path + "." + p.Name, $"unknown field \"{p.Name}\" on a template object (fields: {string.Join(", ", objectKeys, 1, objectKeys.Length - 1)})");
        }

        string? name = defaultName;
        if (el.TryGetProperty("name", out var nameEl))
        {
            if (nameEl.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(nameEl.GetString()))
                error(path + ".name", $"expected a non-empty string, found {describe(nameEl)}");
            else if (nameEl.GetString()!.Contains('/') || nameEl.GetString() == ".")
                error(path + ".name", $"\"{nameEl.GetString()}\" cannot name an object: '/' and \".\" are path syntax");
            else
                name = nameEl.GetString();
        }
        else if (parent != null)
            error(path, "missing required field \"name\" (a string) of a template object");

        // "?" keeps the walk going when no usable name was found; an error has been recorded by
        // then, so the load fails.
        var o = new TemplateObject(name ?? "?", parent);
        // Added before its components and children are read, which gives Objects its parent-first
        // order.
        template!.Objects.Add(o);

        if (el.TryGetProperty("tag", out var tag))
        {
            if (tag.ValueKind == JsonValueKind.String && !string.IsNullOrEmpty(tag.GetString()))
                o.Tag = tag.GetString()!;
            else
                error(path + ".tag", $"expected a non-empty string, found {describe(tag)}");
        }

        if (el.TryGetProperty("layer", out var layer))
        {
            // The cast to uint checks both ends at once: -1 turns into 4294967295, which is above
            // the layer count.
            if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out int l) && (uint)l < GameObject.LAYER_COUNT)
                o.Layer = l;
            else
                error(path + ".layer", $"expected a layer number from 0 to {GameObject.LAYER_COUNT - 1}, found {describe(layer)}");
        }

        if (el.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False)
                o.Active = active.GetBoolean();
            else
                error(path + ".active", $"expected true or false, found {describe(active)}");
        }

        // Binding a constant needs no instance, hence Create(null). A position without z gets z =
        // 0, and when binding fails the object's initial value is left as it is.
        if (el.TryGetProperty("position", out var pos) && bindVector(pos, typeof(Vector3), path + ".position") is ConstantNode pn)
            o.LocalPosition = (Vector3)pn.Create(null)!;
        if (el.TryGetProperty("rotation", out var rot) && bindNumber(rot, typeof(float), path + ".rotation") is ConstantNode rn)
            o.LocalRotation = (float)rn.Create(null)!;
        if (el.TryGetProperty("scale", out var scale))
        {
            // The z has to be looked for first, because bindVector would fill a missing one with 0
            // and flatten the object: {"x": 2, "y": 3} must become (2, 3, 1), not (2, 3, 0).
            if (scale.ValueKind == JsonValueKind.Object && !scale.TryGetProperty("z", out _))
            {
                // A 2D scale leaves z at 1.
                if (bindVector(scale, typeof(Vector2), path + ".scale") is ConstantNode sn2)
                {
                    var v = (Vector2)sn2.Create(null)!;
                    o.LocalScale = new Vector3(v, 1);
                }
            }
            else if (bindVector(scale, typeof(Vector3), path + ".scale") is ConstantNode sn)
                o.LocalScale = (Vector3)sn.Create(null)!;
        }

        if (el.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array)
                error(path + ".components", $"expected a list of components, found {describe(comps)}");
            else
            {
                int i = 0;
                foreach (var c in comps.EnumerateArray())
                {
                    // The index counts entries in the JSON, failed ones included, so the error
                    // path points at the right entry.
                    var component = readComponent(c, $"{path}.components[{i++}]");
                    if (component != null)
                        o.ComponentList.Add(component);
                }
            }
        }

        if (el.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
                error(path + ".children", $"expected a list of template objects, found {describe(children)}");
            else
            {
                int i = 0;
                foreach (var c in children.EnumerateArray())
                {
                    // Passing this object as the parent and no default name is what makes "name"
                    // required and "$type" unknown on a child.
                    var child = readTemplateObject(c, $"{path}.children[{i++}]", o, null);
                    if (child != null)
                        o.ChildList.Add(child);
                }
            }
        }

        return o;
    }

    private TemplateComponent? readComponent(JsonElement el, string path)
    {
        if (el.ValueKind != JsonValueKind.Object)
        {
            error(path, $"expected a component (an object with a \"$type\"), found {describe(el)}");
            return null;
        }

        // Checked ahead of concreteType, which would otherwise turn to the declared type, here
        // Component itself.
        if (!el.TryGetProperty("$type", out _))
        {
            error(path, "missing \"$type\": name the component type");
            return null;
        }

        var type = concreteType(el, typeof(Component), path);
        if (type == null)
            return null;
        var members = readMembers(el, type, path);
        if (members == null)
            return null;
        // The lambda does not run during loading. It sets the members on a component of a given
        // instance, and passing that instance to Create lets object references be looked up in it.
        // The bound members are shared by all calls.
        return new TemplateComponent(type, (component, instance) =>
        {
            foreach (var m in members)
            {
                try
                {
                    m.Member.Set(component, m.Value.Create(instance));
                }
                catch (Exception e)
                {
                    // Loading is over by the time this runs, so the failure cannot join the error
                    // list and is thrown instead, with the JSON path saying where the value came
                    // from.
                    throw new InvalidOperationException($"setting {path}.{m.Member.JsonName} ({m.JsonPath}) failed: {(e.InnerException ?? e).Message}", e);
                }
            }
        }, members, path);
    }

    private void resolveObjectRefs(TemplateParse parse)
    {
        foreach (var r in parse.Refs)
        {
            // The whole list is searched instead of stopping at the first match, because siblings
            // with the same name have the same path and such a reference must be refused as
            // ambiguous.
            int index = -1, count = 0;
            for (int i = 0; i < parse.Objects.Count; i++)
            {
                if (parse.Objects[i].Path == r.ObjectPath)
                {
                    index = i;
                    count++;
                }
            }

            if (count == 0)
            {
                var paths = new List<string>();
                foreach (var o in parse.Objects)
                    paths.Add(o.Path);
                error(r.JsonPath, $"no object \"{r.ObjectPath}\" in this template (objects: {string.Join(", ", paths)})");
                continue;
            }

            if (count > 1)
            {
                error(r.JsonPath, $"the path \"{r.ObjectPath}\" names {count} objects of this template; give them distinct names");
                continue;
            }

            r.ObjectIndex = index;
            // These two refer to the object itself, so no component index is needed.
            if (r.Expected == typeof(GameObject) || r.Expected == typeof(Transform))
                continue;
            var list = parse.Objects[index].ComponentList;
            for (int c = 0; c < list.Count; c++)
            {
                // A base class or interface type matches too, and when several components fit, the
                // first in the list is taken.
                if (r.Expected.IsAssignableFrom(list[c].Type))
                {
                    r.ComponentIndex = c;
                    break;
                }
            }

            // Relies on ComponentIndex being negative until the loop above sets it.
            if (r.ComponentIndex < 0)
                error(r.JsonPath, $"the object \"{r.ObjectPath}\" has no {r.Expected.Name} component");
        }
    }

    // ---- type helpers ------------------------------------------------------------------------------------------

    private static bool collectionElement(Type type, out Type element, out bool asArray)
    {
        element = typeof(object);
        asArray = false;
        // Arrays of more than one dimension are not treated as lists.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            element = type.GetElementType()!;
            asArray = true;
            return true;
        }

        if (!type.IsGenericType)
            return false;
        var def = type.GetGenericTypeDefinition();
        // Set before the type is known to be a collection, so element means something just when
        // the method returns true; for a dictionary it would hold the key type.
        element = type.GetGenericArguments()[0];
        if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(ICollection<>))
            return true;
        // Interfaces that cannot be added to are given an array, while the ones above are given a
        // list that can grow.
        if (def == typeof(IReadOnlyList<>) || def == typeof(IReadOnlyCollection<>) || def == typeof(IEnumerable<>))
        {
            asArray = true;
            return true;
        }

        return false;
    }

    private static NullabilityInfo? elementNullability(NullabilityInfo? info, Type type)
    {
        if (info == null)
            return null;
        // Reflection keeps an array's element nullability in ElementType and a generic type's in
        // its type arguments, so the two are read differently.
        if (type.IsArray)
            return info.ElementType;
        return info.GenericTypeArguments.Length == 1 ? info.GenericTypeArguments[0] : null;
    }

    private static bool dictionaryValue(Type type, out Type value)
    {
        value = typeof(object);
        if (!type.IsGenericType)
            return false;
        var def = type.GetGenericTypeDefinition();
        if (def != typeof(Dictionary<,>) && def != typeof(IDictionary<,>) && def != typeof(IReadOnlyDictionary<,>))
            return false;
        var args = type.GetGenericArguments();
        // JSON keys are strings, and no conversion to other key types is made.
        if (args[0] != typeof(string))
            return false;
        value = args[1];
        return true;
    }

    private static string expected(Type type)
    {
        // Phrases what a type accepts, for use in error messages. A nullable type is described by
        // the type beneath it.
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(string)) return "a string";
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal)) return "a number";
        if (type == typeof(int) || type == typeof(long) || type == typeof(short)) return "a whole number";
        if (type == typeof(byte) || type == typeof(uint)) return "a whole number of at least 0";
        if (type.IsEnum) return $"one of {string.Join(", ", Enum.GetNames(type))}";
        if (type == typeof(Vector2)) return "an object {\"x\", \"y\"}";
        if (type == typeof(Vector3)) return "an object {\"x\", \"y\", \"z\"}";
        if (type == typeof(Color)) return "a colour \"#RRGGBB\" or \"#RRGGBBAA\"";
        if (type == typeof(Template)) return "the content path of a template";
        if (typeof(DataAsset).IsAssignableFrom(type)) return $"the content path of a {type.Name} (or an inline {type.Name} object)";
        if (type == typeof(GameObject) || type == typeof(Transform)) return "the path of an object of this template";
        if (typeof(Component).IsAssignableFrom(type)) return $"the path of an object of this template with a {type.Name}";
        // Recurses into the element type, so a List<int[]> reads "a list of a list of a whole
        // number".
        if (collectionElement(type, out var e, out _)) return $"a list of {expected(e)}";
        return $"a {type.Name} object";
    }

    private static string describe(JsonElement el)
    {
        switch (el.ValueKind)
        {
            case JsonValueKind.String:
                var s = el.GetString()!;
                // Long text is cut to its first 40 characters so that one bad value does not swamp
                // the message.
                return $"the string \"{(s.Length > 40 ? s.Substring(0, 40) + "..." : s)}\"";
            // The raw text shows the number as written in the file, for example 1e39, even when it
            // fits no numeric type.
            case JsonValueKind.Number: return "the number " + el.GetRawText();
            case JsonValueKind.True: return "true";
            case JsonValueKind.False: return "false";
            case JsonValueKind.Null: return "null";
            case JsonValueKind.Array: return "a list";
            case JsonValueKind.Object: return "an object";
            default: return el.ValueKind.ToString();
        }
    }
}
