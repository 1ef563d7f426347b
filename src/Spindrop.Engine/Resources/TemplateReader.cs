/*
 * Turns parsed JSON into plans that ObjectTemplate later runs for each copy. A template takes two
 * passes: ReadNode walks the objects depth first, filling _nodes and queuing each component's
 * fields, then ReadMembers compiles the queued fields through Compile, which comes back to itself
 * for array items and nested objects. The finished node list goes to ObjectTemplate.SetPlan. A
 * data file has no nodes: ReadData compiles its root object and makes the one instance straight
 * away. The first fault ends the read with a ContentException that carries the JSON path.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Spindrop.Engine;

// Sections: ContentException; TemplateReader: reading a template's nodes and components, then compiling values into
// plans (Compile: numbers, vectors, colours, enums, arrays, objects, $ref, $resource), finding nodes; checks and
// messages that name the JSON path; TemplateNode and ComponentNode, what a read template keeps.

/// <summary>A fault in a content file: where (JSON path) and what. Caught by the registry and logged as one line.</summary>
internal sealed class ContentException(string jsonPath, string problem) : Exception(problem)
{
    /// <summary>
    /// Built up while descending, with dots between keys and [i] for array items, as in
    /// "children[0].components[1].fields.speed".
    /// </summary>
    public string JsonPath { get; } = jsonPath;
}

/// <summary>
/// Turns a template's or a data resource's JSON into plans, once per file: types and members are resolved and
/// values converted here, so making a copy does no parsing or lookup.
/// </summary>
internal sealed class TemplateReader
{
    /// <summary>
    /// The keys CheckKeys accepts, also printed in its message. A new key needs a case in
    /// ReadNode's switch too, or it is accepted and then ignored; "children" is the exception, as
    /// it is read after that switch.
    /// </summary>
    private static readonly HashSet<string> NodeKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children"];
    private static readonly HashSet<string> ComponentKeys = ["type", "fields"];

    // Stands for a $resource that loaded nothing: the member keeps its default.
    private static readonly ConstantPlan MissingResource = new(null);

    private readonly ResourceRegistry _resources;
    /// <summary>
    /// Needed just for the missing-resource warning; faults that are thrown get the file name from
    /// the registry.
    /// </summary>
    private readonly string _file;
    /// <summary>
    /// Null unless ReadTemplate is running or has run, which is how CompileRef tells a template
    /// from a data file.
    /// </summary>
    private List<TemplateNode>? _nodes;

    public TemplateReader(ResourceRegistry resources, string file)
    {
        _resources = resources;
        _file = file;
    }

    /// <summary>
    /// Static because the registry parses the document with these options before it makes a reader.
    /// </summary>
    public static JsonDocumentOptions JsonOptions => new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Reads a template into <paramref name="template"/>; throws <see cref="ContentException"/> on the first fault.</summary>
    public void ReadTemplate(JsonElement root, ObjectTemplate template, string defaultName)
    {
        _nodes = [];
        // The queued elements point into the JsonDocument, which the registry disposes once the
        // read callback returns, so they must be used up here and not kept in a node or plan.
        var pending = new List<(ComponentNode Node, JsonElement Fields, string Path)>();
        // The root has no parent (-1), and its path is empty so that its keys are reported as
        // "name", not ".name". Its default name is the last part of the resource path.
        ReadNode(root, -1, "", defaultName, pending);
        // Second pass: every object and component of the template is known, so $ref can point anywhere in it.
        foreach (var (node, fields, path) in pending)
            node.Members = ReadMembers(node.Type, fields, path);
        // Handed over last: if a fault is thrown earlier, the template has no plan and its Nodes
        // property throws instead of giving half a tree.
        template.SetPlan([.. _nodes]);
    }

    /// <summary>Reads a JSON object of fields into a new instance of <paramref name="type"/> (a material file, say).</summary>
    public object ReadData(JsonElement root, Type type)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new ContentException("$", $"expected an object of {type.Name} fields, got {Describe(root)}");
        // With _nodes null a $ref is refused during compiling, so no plan here needs the objects
        // or components of a copy, and Make can be given empty arrays.
        var plan = Compile(root, type, "");
        return plan.Make([], [])!;
    }

    /// <summary>
    /// Adds the node to _nodes before going into its children, so indices run parent first: a root
    /// with children A and B, where A has a child C, gives root 0, A 1, C 2, B 3. BuildAsleep
    /// depends on this, since it parents each object to objects[node.Parent] in a single forward
    /// loop.
    /// </summary>
    private void ReadNode(JsonElement json, int parent, string path, string defaultName, List<(ComponentNode, JsonElement, string)> pending)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw new ContentException(PathOr(path), $"expected an object, got {Describe(json)}");
        // Repeated keys have to be refused here: the loop below would let the last one win
        // silently, and for "components" it would queue the fields of both lists.
        CheckKeys(json, NodeKeys, path, "an object");
        var node = new TemplateNode { Parent = parent, Name = defaultName };
        var index = _nodes!.Count;
        _nodes.Add(node);
        if (parent >= 0)
            _nodes[parent].Children.Add(index);

        foreach (var p in json.EnumerateObject())
        {
            var at = Join(path, p.Name);
            switch (p.Name)
            {
                case "name":
                    node.Name = ExpectString(p.Value, at);
                    break;
                case "tag":
                    node.Tag = ExpectString(p.Value, at);
                    break;
                case "layer":
                    var layer = Constant<int>(p.Value, at);
                    // The cast to uint makes a negative layer a huge number, so one comparison
                    // covers both ends: -1 becomes 4294967295 and is refused like 32.
                    if ((uint)layer > 31)
                        throw new ContentException(at, $"a layer is a number from 0 to 31, got {layer}");
                    node.Layer = layer;
                    break;
                case "active":
                    node.Active = Constant<bool>(p.Value, at);
                    break;
                case "position":
                    node.Position = Constant<Vector3>(p.Value, at);
                    break;
                case "rotation":
                    node.Rotation = Constant<Quaternion>(p.Value, at);
                    break;
                case "scale":
                    node.Scale = Constant<Vector3>(p.Value, at);
                    break;
                case "components":
                    node.Components = ReadComponents(p.Value, at, pending);
                    break;
                default:
                    break;
            }
        }

        // Read after the loop, so wherever "children" stands in the file, this node's own settings
        // are read, and their faults reported, before those of its children.
        if (json.TryGetProperty("children", out var children))
        {
            var at = Join(path, "children");
            if (children.ValueKind != JsonValueKind.Array)
                throw new ContentException(at, $"expected an array of objects, got {Describe(children)}");
            var i = 0;
            foreach (var child in children.EnumerateArray())
            {
                // A child without a "name" is called "SceneObject", and a $ref path must use that
                // name to reach it.
                ReadNode(child, index, $"{at}[{i}]", "SceneObject", pending);
                i++;
            }
        }
    }

    private ComponentNode[] ReadComponents(JsonElement json, string path, List<(ComponentNode, JsonElement, string)> pending)
    {
        if (json.ValueKind != JsonValueKind.Array)
            throw new ContentException(path, $"expected an array of components, got {Describe(json)}");
        var list = new List<ComponentNode>();
        var i = 0;
        foreach (var entry in json.EnumerateArray())
        {
            var at = $"{path}[{i++}]";
            if (entry.ValueKind != JsonValueKind.Object)
                throw new ContentException(at, $"expected a component object, got {Describe(entry)}");
            CheckKeys(entry, ComponentKeys, at, "a component");
            // The type is looked up by key, not by position, so "fields" may stand before "type"
            // in the file.
            if (!entry.TryGetProperty("type", out var typeJson))
                throw new ContentException(at, "a component needs a \"type\"");
            var typeName = ExpectString(typeJson, at + ".type");
            if (!ComponentTypes.TryFind(typeName, out var type, out var problem))
                throw new ContentException(at + ".type", problem!);
            // Checked while reading, so a type that cannot be made is reported with its path and
            // not when a copy is built.
            if (type!.GetConstructor(Type.EmptyTypes) is null)
                throw new ContentException(at + ".type", $"component type '{typeName}' has no public parameterless constructor");
            var node = new ComponentNode(type, MemberSetters.Factory<Component>(type));
            list.Add(node);
            if (entry.TryGetProperty("fields", out var fields))
            {
                if (fields.ValueKind != JsonValueKind.Object)
                    throw new ContentException(at + ".fields", $"expected an object of fields, got {Describe(fields)}");
                // Only queued: a $ref in these fields may name an object further down the file
                // that has no node yet. A component without "fields" is not queued and keeps its
                // empty Members.
                pending.Add((node, fields, at + ".fields"));
            }
        }
        return [.. list];
    }

    /// <summary>
    /// Serves component fields and nested objects alike. The assignments keep the file's order, and
    /// a component's setters run in that order for each copy, which matters when one setter depends
    /// on another.
    /// </summary>
    private MemberAssignment[] ReadMembers(Type type, JsonElement fields, string path)
    {
        var list = new List<MemberAssignment>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in fields.EnumerateObject())
        {
            var at = Join(path, p.Name);
            if (!seen.Add(p.Name))
                throw new ContentException(at, $"field '{p.Name}' is given twice");
            var member = MemberSetters.FindMember(type, p.Name);
            if (member is null)
            {
                var hint = MemberSetters.SuggestMember(type, p.Name);
                throw new ContentException(at, $"unknown field: {type.Name} has no public settable field '{p.Name}'" +
                    (hint is null ? "" : $" (did you mean '{hint}'?)"));
            }
            var plan = Compile(p.Value, MemberSetters.MemberType(member), at);
            // Compared by reference because ConstantPlan.Null also holds null but means something
            // else: a written null is assigned, while a missing resource leaves the setter
            // uncalled and the default in place.
            if (!ReferenceEquals(plan, MissingResource))
                list.Add(new MemberAssignment(MemberSetters.For(member), plan));
        }
        return [.. list];
    }

    // A node's own fields (layer, pose) are plain values, made once while the file is read.
    private T Constant<T>(JsonElement json, string path) => (T)Compile(json, typeof(T), path).Make([], [])!;

    /// <summary>
    /// Picks the plan from the member's type, not from the look of the JSON. The order of the tests
    /// matters: the types with a form of their own come before IsConfigurable, which would take
    /// many of them for plain objects of fields.
    /// </summary>
    private ValuePlan Compile(JsonElement json, Type type, string path)
    {
        // Tested before the type, since an object with one of these keys stands for something else
        // and must not be read as fields. Any other object goes on to the tests below.
        if (json.ValueKind == JsonValueKind.Object)
        {
            if (json.TryGetProperty("$ref", out var refJson))
                return CompileRef(json, refJson, type, path);
            if (json.TryGetProperty("$resource", out var resJson))
                return CompileResource(json, resJson, type, path);
        }

        var underlying = Nullable.GetUnderlyingType(type);
        if (json.ValueKind == JsonValueKind.Null)
        {
            // Only a value type that is not nullable refuses null: an int field throws, while
            // int?, string and class fields get null assigned.
            if (type.IsValueType && underlying is null)
                throw new ContentException(path, $"wrong value type: null is not a {TypeName(type)}");
            return ConstantPlan.Null;
        }
        // A boxed T converts to T? on assignment, so nullable fields take the plain value.
        type = underlying ?? type;

        if (type == typeof(string))
            return json.ValueKind == JsonValueKind.String ? new ConstantPlan(json.GetString()) : throw Wrong(path, "a string", json);
        if (type == typeof(bool))
        {
            return json.ValueKind switch
            {
                JsonValueKind.True => new ConstantPlan(true),
                JsonValueKind.False => new ConstantPlan(false),
                _ => throw Wrong(path, "true or false", json),
            };
        }
        if (type.IsEnum)
            return new ConstantPlan(ReadEnum(json, type, path));
        // IsPrimitive is also true for bool and char; bool was dealt with above, and ReadNumber
        // refuses char with its own message.
        if (type.IsPrimitive || type == typeof(decimal))
            return new ConstantPlan(ReadNumber(json, type, path));
        // The vector, quaternion and colour types are structs, so without these branches they
        // would reach CompileObject and have to be written as objects of fields instead of short
        // arrays.
        if (type == typeof(Vector2))
        {
            var v = ReadFloats(json, 2, 2, path, "[x, y]");
            return new ConstantPlan(new Vector2(v[0], v[1]));
        }
        if (type == typeof(Vector3))
        {
            var v = ReadFloats(json, 3, 3, path, "[x, y, z]");
            return new ConstantPlan(new Vector3(v[0], v[1], v[2]));
        }
        if (type == typeof(Vector4))
        {
            var v = ReadFloats(json, 4, 4, path, "[x, y, z, w]");
            return new ConstantPlan(new Vector4(v[0], v[1], v[2], v[3]));
        }
        if (type == typeof(Quaternion))
        {
            // Three angles, not the four parts of a quaternion; a file that gives four numbers is
            // refused by the count check.
            var v = ReadFloats(json, 3, 3, path, "Euler degrees [x, y, z]");
            return new ConstantPlan(Rotation.Euler(v[0], v[1], v[2]));
        }
        if (type == typeof(Color))
            return new ConstantPlan(ReadColor(json, path));
        // Components must be caught here: one with a public parameterless constructor would pass
        // IsConfigurable and be made as a loose object that belongs to no scene object.
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
            throw Wrong(path, "{\"$ref\": \"Child/Path\"}", json);
        if (type == typeof(ObjectTemplate))
            throw Wrong(path, "{\"$resource\": \"path\"}", json);
        // Arrays of more than one dimension miss this branch, and IsConfigurable refuses them as
        // IEnumerable, so they end at the last throw.
        if (type.IsArray && type.GetArrayRank() == 1)
            return CompileArray(json, type.GetElementType()!, path, items => new ArrayPlan(type.GetElementType()!, items));
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return CompileArray(json, type.GetGenericArguments()[0], path, items => new ListPlan(type, items));
        }
        if (IsConfigurable(type))
            return CompileObject(json, type, path);
        throw new ContentException(path, $"a template cannot set a value of type {TypeName(type)}");
    }

    private ValuePlan CompileArray(JsonElement json, Type elementType, string path, Func<ValuePlan[], ValuePlan> make)
    {
        if (json.ValueKind != JsonValueKind.Array)
            throw Wrong(path, $"an array of {TypeName(elementType)}", json);
        var items = new ValuePlan[json.GetArrayLength()];
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            var plan = Compile(item, elementType, $"{path}[{i}]");
            // An item cannot be left out as a member can, because that would shift the ones after
            // it: three items with the middle resource missing still give three, the middle one
            // null. Value-type items do not get here, as CompileResource refuses them.
            items[i++] = ReferenceEquals(plan, MissingResource) ? ConstantPlan.Null : plan;
        }
        return make(items);
    }

    private ValuePlan CompileObject(JsonElement json, Type type, string path)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw Wrong(path, $"an object of {TypeName(type)} fields", json);
        var members = ReadMembers(type, json, path);
        // Constant plans also matter to ObjectTemplate.Reuse, which sets only constant members
        // again, so a struct folded here is restored on reuse while a nested class object is left
        // alone.
        var plan = new ObjectPlan(MemberSetters.Factory<object>(type), members);
        // A struct of plain values is made once and copied on assignment; a class is made per copy.
        if (type.IsValueType && members.All(static m => m.Value.IsConstant))
            return new ConstantPlan(plan.Make([], []));
        return plan;
    }

    /// <summary>
    /// Turns a path into an index now, so building a copy is only an array lookup. For an object or
    /// a transform it is the node's index; for a component it is the place in the flat list of all
    /// the template's components.
    /// </summary>
    private RefPlan CompileRef(JsonElement json, JsonElement refJson, Type type, string path)
    {
        CheckSingleKey(json, "$ref", path);
        if (_nodes is null)
            throw new ContentException(path, "bad $ref: references point inside a template, and this file is not one");
        if (refJson.ValueKind != JsonValueKind.String)
            throw new ContentException(path, $"bad $ref: expected a path string, got {Describe(refJson)}");
        var target = refJson.GetString()!;
        var index = FindNode(target);
        if (index < 0)
            throw new ContentException(path, $"bad $ref '{target}': no object at that path in the template");
        if (type == typeof(SceneObject))
            return new RefPlan(RefKind.SceneObject, index);
        if (type == typeof(Transform))
            return new RefPlan(RefKind.Transform, index);
        if (!typeof(Component).IsAssignableFrom(type))
            throw new ContentException(path, $"bad $ref '{target}': a reference cannot fill a field of type {TypeName(type)}");
        var components = _nodes[index].Components;
        for (var i = 0; i < components.Length; i++)
        {
            // The first component that fits wins, in file order. A field of a base type therefore
            // takes the first component derived from it, even if an exact match comes later.
            if (type.IsAssignableFrom(components[i].Type))
                return new RefPlan(RefKind.Component, ComponentIndex(index) + i);
        }
        throw new ContentException(path, $"bad $ref '{target}': '{_nodes[index].Name}' has no {type.Name} component");
    }

    private ConstantPlan CompileResource(JsonElement json, JsonElement resJson, Type type, string path)
    {
        CheckSingleKey(json, "$resource", path);
        if (resJson.ValueKind != JsonValueKind.String)
            throw new ContentException(path, $"bad $resource: expected a path string, got {Describe(resJson)}");
        if (type.IsValueType)
            throw new ContentException(path, $"bad $resource: a resource cannot fill a field of type {TypeName(type)}");
        var target = resJson.GetString()!;
        // The load may come back into the registry and read another file. In a cycle of templates
        // it returns one that is still being read, so here the result may only be stored, not
        // looked into. Copies all share this one object.
        var resource = _resources.Load(target, type);
        if (resource is null)
        {
            // A missing sound or mesh should not take the whole object away: warn and leave the default.
            Log.Warning($"{_file}: {path}: no {TypeName(type)} resource '{target}'; the field keeps its default");
            return MissingResource;
        }
        return new ConstantPlan(resource);
    }

    /// <summary>
    /// Walks down from the root by child names, case-sensitive, and returns -1 when a step has no
    /// match. The root's own name is not part of the path: "" is the root and "Arm/Hand" is the
    /// child Hand of its child Arm. Among siblings with the same name the first is found.
    /// </summary>
    private int FindNode(string path)
    {
        if (path.Length == 0)
            return 0;
        var current = 0;
        foreach (var part in path.Split('/'))
        {
            var next = -1;
            foreach (var child in _nodes![current].Children)
            {
                if (_nodes[child].Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next < 0)
                return -1;
            current = next;
        }
        return current;
    }

    /// <summary>
    /// Counts the components of the nodes before this one, matching the order in which BuildAsleep
    /// fills its component array. With 2, 0 and 3 components on nodes 0 to 2, node 2 starts at 2,
    /// so its second component is 3. The sum is right only once each node's components are read,
    /// hence the second pass.
    /// </summary>
    private int ComponentIndex(int node)
    {
        var sum = 0;
        for (var i = 0; i < node; i++)
            sum += _nodes![i].Components.Length;
        return sum;
    }

    private static object ReadEnum(JsonElement json, Type type, string path)
    {
        var names = string.Join(", ", Enum.GetNames(type));
        if (json.ValueKind != JsonValueKind.String)
            throw Wrong(path, $"a {type.Name} name ({names})", json);
        var text = json.GetString()!;
        // Names only: Enum.TryParse would also take digits, which hide typos in content.
        var numeric = text.Length > 0 && (char.IsDigit(text[0]) || text[0] is '-' or '+');
        if (numeric || !Enum.TryParse(type, text, ignoreCase: false, out var value))
            throw new ContentException(path, $"wrong value type: '{text}' is not a {type.Name} ({names})");
        return value!;
    }

    /// <summary>
    /// Returns a box of exactly the asked type, since Constant unboxes it with a cast, and unboxing
    /// an int from a boxed long would throw.
    /// </summary>
    private static object ReadNumber(JsonElement json, Type type, string path)
    {
        if (json.ValueKind != JsonValueKind.Number)
            throw Wrong(path, $"a number ({TypeName(type)})", json);
        if (type == typeof(float))
        {
            var d = json.GetDouble();
            var f = (float)d;
            // A number too large for float turns into infinity in the cast: 1e39 is a valid double
            // but is refused here.
            return float.IsFinite(f) ? f : throw Wrong(path, "a number within float range", json);
        }
        if (type == typeof(double))
            return json.GetDouble();
        if (type == typeof(decimal))
            return json.TryGetDecimal(out var m) ? m : throw Wrong(path, "a decimal number", json);
        if (type == typeof(char))
            throw new ContentException(path, "a template cannot set a value of type char");
        // Apart from the other whole numbers because its upper half does not fit the long they are
        // read through.
        if (type == typeof(ulong))
            return json.TryGetUInt64(out var u) ? u : throw Wrong(path, "a whole number (ulong)", json);
        if (!json.TryGetInt64(out var l))
            throw Wrong(path, $"a whole number ({TypeName(type)})", json);
        try
        {
            // ChangeType checks the range where a plain cast would wrap: 300 for a byte throws
            // OverflowException and is reported, instead of becoming 44.
            return Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw Wrong(path, $"a whole number that fits {TypeName(type)}", json);
        }
    }

    private static float[] ReadFloats(JsonElement json, int min, int max, string path, string shape)
    {
        // A value that is not an array counts as -1, so the range check below refuses it together
        // with arrays of the wrong length.
        var count = json.ValueKind == JsonValueKind.Array ? json.GetArrayLength() : -1;
        if (count < min || count > max)
            throw Wrong(path, shape, json);
        var values = new float[count];
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // Tested after the cast to float, so a number beyond float range is refused too, with
            // the item's own index in the path.
            if (item.ValueKind != JsonValueKind.Number || !float.IsFinite((float)item.GetDouble()))
                throw new ContentException($"{path}[{i}]", $"wrong value type: expected a number in {shape}, got {Describe(item)}");
            values[i++] = (float)item.GetDouble();
        }
        return values;
    }

    private static Color ReadColor(JsonElement json, string path)
    {
        const string shape = "a colour \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a]";
        if (json.ValueKind == JsonValueKind.String)
            return Color.ParseHex(json.GetString()!) ?? throw Wrong(path, shape, json);
        if (json.ValueKind != JsonValueKind.Array)
            throw Wrong(path, shape, json);
        var v = ReadFloats(json, 3, 4, path, shape);
        // Three numbers mean an opaque colour: [1, 0.5, 0] gets alpha 1.
        return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    /// <summary>
    /// Decides which types may be written as an object of fields. Collections and delegates are
    /// kept out, as is plain object, which has no fields to set. A struct needs no declared
    /// constructor, but a class needs a public parameterless one for the factory to call.
    /// </summary>
    private static bool IsConfigurable(Type type)
    {
        if (type.IsAbstract || type.IsInterface || type.IsPointer || type.ContainsGenericParameters || typeof(Delegate).IsAssignableFrom(type))
            return false;
        if (typeof(IEnumerable).IsAssignableFrom(type) || type == typeof(object))
            return false;
        return type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null;
    }

    private static void CheckKeys(JsonElement json, HashSet<string> allowed, string path, string what)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in json.EnumerateObject())
        {
            if (!allowed.Contains(p.Name))
                throw new ContentException(Join(path, p.Name), $"unknown key '{p.Name}' in {what} (allowed: {string.Join(", ", allowed)})");
            if (!seen.Add(p.Name))
                throw new ContentException(Join(path, p.Name), $"key '{p.Name}' is given twice");
        }
    }

    /// <summary>
    /// Refuses {"$ref": "Arm", "speed": 2}, where the second key would otherwise be dropped without
    /// a word.
    /// </summary>
    private static void CheckSingleKey(JsonElement json, string key, string path)
    {
        foreach (var p in json.EnumerateObject())
        {
            if (p.Name != key)
                throw new ContentException(path, $"bad {key}: unexpected key '{p.Name}' beside it");
        }
    }

    private static string ExpectString(JsonElement json, string path) =>
        json.ValueKind == JsonValueKind.String ? json.GetString()! : throw Wrong(path, "a string", json);

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Wrong(...)" inside
    /// conditional and switch expressions.
    /// </summary>
    private static ContentException Wrong(string path, string expected, JsonElement got) =>
        new(PathOr(path), $"wrong value type: expected {expected}, got {Describe(got)}");

    private static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{Shorten(json.GetString()!)}\"",
        JsonValueKind.Number => $"the number {json.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => $"an array of {json.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";

    private static readonly Dictionary<Type, string> Keywords = new()
    {
        [typeof(int)] = "int", [typeof(long)] = "long", [typeof(short)] = "short", [typeof(byte)] = "byte",
        [typeof(sbyte)] = "sbyte", [typeof(uint)] = "uint", [typeof(ulong)] = "ulong", [typeof(ushort)] = "ushort",
        [typeof(float)] = "float", [typeof(double)] = "double", [typeof(decimal)] = "decimal", [typeof(bool)] = "bool",
        [typeof(string)] = "string",
    };

    /// <summary>
    /// Writes types as they look in C#: float? comes out as "float?" and List&lt;int&gt; as
    /// "List&lt;int&gt;", with the arity mark cut from the reflection name. The nullable test must
    /// come before the generic one, because Nullable is itself generic.
    /// </summary>
    private static string TypeName(Type type) =>
        Keywords.TryGetValue(type, out var keyword) ? keyword :
        Nullable.GetUnderlyingType(type) is { } u ? TypeName(u) + "?" :
        type.IsGenericType ? $"{type.Name[..type.Name.IndexOf('`', StringComparison.Ordinal)]}<{string.Join(", ", type.GetGenericArguments().Select(TypeName))}>" :
        type.Name;

    private static string Join(string path, string key) => path.Length == 0 ? key : $"{path}.{key}";

    /// <summary>
    /// The root's path is empty so that Join adds no leading dot; messages show it as "$".
    /// </summary>
    private static string PathOr(string path) => path.Length == 0 ? "$" : path;
}

/// <summary>One object of a template: its own settings and components; children refer back by index.</summary>
internal sealed class TemplateNode
{
    public string Name = "SceneObject";
    /// <summary>
    /// BuildAsleep skips setting a tag of "Untagged", a layer of 0 and a scale of one, so these
    /// defaults must match what a new SceneObject starts with.
    /// </summary>
    public string Tag = "Untagged";
    public int Layer;
    public bool Active = true;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    /// <summary>
    /// The parent's index in the node list, lower than this node's own; -1 for the root.
    /// </summary>
    public int Parent = -1;
    /// <summary>
    /// Indices in file order. ObjectTemplate.Match pairs the k-th entry with the k-th child
    /// transform of a copy, so this order must be the order of parenting.
    /// </summary>
    public List<int> Children = [];
    public ComponentNode[] Components = [];
}

/// <summary>
/// Type is kept beside the factory because resolving a $ref and matching a copy for reuse both
/// compare types without making a component.
/// </summary>
internal sealed class ComponentNode(Type type, Func<Component> factory)
{
    public Type Type { get; } = type;

    public Func<Component> Factory { get; } = factory;

    /// <summary>
    /// Set in the second pass, after the node is already in the tree; it stays empty for a
    /// component that configures nothing.
    /// </summary>
    public MemberAssignment[] Members { get; set; } = [];
}
