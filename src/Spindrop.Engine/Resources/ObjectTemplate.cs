namespace Spindrop.Engine;

/// <summary>
/// A tree of scene objects with configured components, read once from a JSON file ("Prefabs/Tower" is
/// Content/Prefabs/Tower.json) and copied by <see cref="Instantiate(Vector3, Quaternion, Transform?)"/>.
/// </summary>
/// <remarks>
/// A copy is built inactive: every object and component exists and every configured field (references
/// included) is set before the root is switched on, so each Awake sees its configured values and can reach
/// the copy's other components. Then Awake and OnEnable run in template order, as AddComponent would run
/// them: the root's components first, then each child's, depth first.
/// </remarks>
public sealed class ObjectTemplate
{
    private TemplateNode[]? _nodes;
    private int _componentCount;

    internal ObjectTemplate(string path)
    {
        Path = path;
    }

    /// <summary>The resource path it was loaded from ("Prefabs/Tower").</summary>
    public string Path { get; }

    /// <summary>The root object's name; copies are named this plus "(Clone)".</summary>
    public string Name => Nodes[0].Name;

    /// <summary>The root's pose as written in the file (used only by <see cref="Instantiate(Transform?)"/>).</summary>
    public Vector3 Position => Nodes[0].Position;

    public Quaternion Rotation => Nodes[0].Rotation;

    public Vector3 Scale => Nodes[0].Scale;

    /// <summary>Objects in the tree, the root included.</summary>
    public int ObjectCount => Nodes.Length;

    private TemplateNode[] Nodes => _nodes
        ?? throw new InvalidOperationException($"The template '{Path}' failed to load (see the log) and cannot be used.");

    internal void SetPlan(TemplateNode[] nodes)
    {
        _nodes = nodes;
        _componentCount = nodes.Sum(static n => n.Components.Length);
    }

    /// <summary>A copy in the current scene at a world position and rotation, optionally under a parent.</summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Build(SceneFor(parent), parent, position, rotation, worldPose: true);

    /// <summary>A copy in <paramref name="scene"/> at a world position and rotation.</summary>
    public SceneObject Instantiate(Scene scene, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return Build(scene, parent, position, rotation, worldPose: true);
    }

    /// <summary>A copy at the template's own pose, taken as local to <paramref name="parent"/> when there is one.</summary>
    public SceneObject Instantiate(Transform? parent = null) =>
        Build(SceneFor(parent), parent, Nodes[0].Position, Nodes[0].Rotation, worldPose: false);

    private static Scene SceneFor(Transform? parent) =>
        parent?.SceneObject.Scene ?? Scene.Current
        ?? throw new InvalidOperationException("No scene is current: start an engine host before instantiating templates.");

    // Every copy's root has this name: made once, not once per copy.
    private string? _cloneName;

    private SceneObject Build(Scene scene, Transform? parent, Vector3 position, Quaternion rotation, bool worldPose)
    {
        var nodes = Nodes;
        var objects = new SceneObject[nodes.Length];
        try
        {
            BuildAsleep(scene, parent, position, rotation, worldPose, nodes, objects);
        }
        catch
        {
            // A constructor or setter that refuses its value must not leave half a copy in the scene.
            if (objects[0] is { } root && !root.IsDestroyed)
                scene.DestroyImmediate(root);
            throw;
        }
        objects[0].Template = this;
        if (nodes[0].Active)
            objects[0].SetActive(true);
        return objects[0];
    }

    // The copy's objects in template order, found by Reuse; one array for every call (the scene has one owner thread).
    private SceneObject[]? _reuseObjects;

    /// <summary>
    /// True when <paramref name="copy"/> is a whole copy of this template that <see cref="Reuse"/> can make like new:
    /// a root, shaped as the template (no object added or taken away), and every component of it reusable.
    /// </summary>
    public bool CanReuse(SceneObject copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        if (Match(copy) is not { } objects)
            return false;
        Array.Clear(objects);
        return true;
    }

    /// <summary>
    /// Makes a switched-off copy (one <see cref="Scene.Recycle"/> handed back) like a new one at a world position and
    /// rotation and switches it on, so OnEnable runs as for a new copy (Awake and Start, already run, do not run
    /// again): every object's name, tag, layer, pose and active flag and every component's enabled flag and
    /// configured plain values are set again, after each component's <see cref="Component.OnReuse"/> ran. Values
    /// made anew for each copy (arrays, lists, nested objects, references) stay the copy's own. False, having
    /// changed nothing, when the copy cannot be reused.
    /// </summary>
    public bool Reuse(SceneObject copy, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(copy);
        if (copy.ActiveSelf || Match(copy) is not { } objects)
            return false;
        var nodes = Nodes;
        for (var i = 0; i < nodes.Length; i++)
        {
            var node = nodes[i];
            var obj = objects[i];
            obj.Name = i == 0 ? _cloneName ??= node.Name + "(Clone)" : node.Name;
            obj.Tag = node.Tag;
            obj.Layer = node.Layer;
            var t = obj.Transform;
            if (i == 0)
            {
                t.Position = position;
                t.Rotation = rotation;
            }
            else
            {
                obj.SetActive(node.Active);
                t.LocalPosition = node.Position;
                t.LocalRotation = node.Rotation;
            }
            t.LocalScale = node.Scale;
            var components = obj.Components;
            for (var k = 0; k < components.Count; k++)
            {
                var component = components[k];
                component.Enabled = true;
                component.OnReuse();
                if (k >= node.Components.Length)
                    continue;
                foreach (var m in node.Components[k].Members)
                {
                    if (m.Value.IsConstant)
                        m.Setter(component, m.Value.Make(objects, []));
                }
            }
        }
        Array.Clear(objects);
        if (nodes[0].Active)
            copy.SetActive(true);
        return true;
    }

    /// <summary>The copy's objects in template order, or null when it is not a reusable copy of this template.</summary>
    private SceneObject[]? Match(SceneObject copy)
    {
        if (copy.Template != this || copy.IsDestroyed || copy.Transform.Parent is not null)
            return null;
        var nodes = Nodes;
        var objects = _reuseObjects ??= new SceneObject[nodes.Length];
        objects[0] = copy;
        for (var i = 0; i < nodes.Length; i++)
        {
            var node = nodes[i];
            var obj = objects[i];
            var children = obj.Transform.Children;
            var components = obj.Components;
            var fits = children.Count == node.Children.Count && components.Count >= node.Components.Length;
            for (var k = 0; fits && k < components.Count; k++)
                fits = components[k].Reusable && (k >= node.Components.Length || components[k].GetType() == node.Components[k].Type);
            if (!fits)
            {
                Array.Clear(objects);
                return null;
            }
            for (var k = 0; k < children.Count; k++)
                objects[node.Children[k]] = children[k].SceneObject;
        }
        return objects;
    }

    private void BuildAsleep(Scene scene, Transform? parent, Vector3 position, Quaternion rotation, bool worldPose, TemplateNode[] nodes, SceneObject[] objects)
    {
        for (var i = 0; i < nodes.Length; i++)
        {
            var node = nodes[i];
            var obj = new SceneObject(scene, i == 0 ? _cloneName ??= node.Name + "(Clone)" : node.Name);
            objects[i] = obj;
            if (node.Tag != "Untagged")
                obj.Tag = node.Tag;
            if (node.Layer != 0)
                obj.Layer = node.Layer;
            var t = obj.Transform;
            if (i == 0)
            {
                obj.SetActive(false);
                if (parent is not null)
                    t.SetParent(parent, worldPositionStays: false);
                if (worldPose)
                {
                    t.Position = position;
                    t.Rotation = rotation;
                }
                else
                {
                    t.LocalPosition = position;
                    t.LocalRotation = rotation;
                }
            }
            else
            {
                if (!node.Active)
                    obj.SetActive(false);
                t.SetParent(objects[node.Parent].Transform, worldPositionStays: false);
                t.LocalPosition = node.Position;
                t.LocalRotation = node.Rotation;
            }
            if (node.Scale != Vector3.One)
                t.LocalScale = node.Scale;
        }

        // All components exist before any field is set, so references between them resolve.
        var components = new Component[_componentCount];
        var k = 0;
        for (var i = 0; i < nodes.Length; i++)
        {
            foreach (var c in nodes[i].Components)
                components[k++] = objects[i].AddComponent(c.Factory());
        }

        k = 0;
        foreach (var node in nodes)
        {
            foreach (var c in node.Components)
            {
                var component = components[k++];
                foreach (var m in c.Members)
                    m.Setter(component, m.Value.Make(objects, components));
            }
        }
    }
}
