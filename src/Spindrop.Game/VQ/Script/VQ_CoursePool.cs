namespace Spindrop.Game;

/// <summary>
/// Course objects of cleared layers, switched off and kept by template, for the next layers to take instead of new
/// copies: a level change then makes and collects next to nothing. An object goes out of play at the end of its
/// frame and comes back in where a new copy would have been made, so the physics sees the same colliders leave and
/// join in the same order as with destroyed and new copies.
/// </summary>
public sealed class VQ_CoursePool
{
    private readonly Dictionary<ObjectTemplate, Stack<SceneObject>> _free = [];
    private readonly HashSet<SceneObject> _kept = [];
    private readonly Action<SceneObject> _keep;

    public VQ_CoursePool()
    {
        _keep = keep;
    }

    /// <summary>The pool of the current scene's course generator; null when there is none.</summary>
    public static VQ_CoursePool? Current =>
        VQGlbOptions.TerGen is { IsDestroyed: false } gen && gen.Scene == Scene.Current ? gen.Pool : null;

    /// <summary>True while <paramref name="obj"/> is kept, out of play, waiting to be taken.</summary>
    public bool holds(SceneObject obj) => _kept.Contains(obj);

    /// <summary>Takes <paramref name="obj"/> out of play at the end of the frame: kept when its template can make it like new, else destroyed.</summary>
    public void release(SceneObject? obj)
    {
        if (obj is not { IsDestroyed: false })
            return;
        if (obj.Template is { } template && template.CanReuse(obj))
            obj.Scene.Recycle(obj, _keep);
        else
            obj.Scene.Destroy(obj);
    }

    /// <summary>A kept copy of <paramref name="template"/> made like new at its own pose and switched on; null when none is kept.</summary>
    public SceneObject? take(ObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!_free.TryGetValue(template, out var stack))
            return null;
        while (stack.TryPop(out var obj))
        {
            _kept.Remove(obj);
            // Gone with the scene it was kept in.
            if (obj.IsDestroyed)
                continue;
            if (template.Reuse(obj, template.Position, template.Rotation))
                return obj;
            obj.Scene.Destroy(obj);
        }
        return null;
    }

    private void keep(SceneObject obj)
    {
        var template = obj.Template!;
        if (!_free.TryGetValue(template, out var stack))
            _free[template] = stack = new Stack<SceneObject>();
        stack.Push(obj);
        _kept.Add(obj);
    }
}
