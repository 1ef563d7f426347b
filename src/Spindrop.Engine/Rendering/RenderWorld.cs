namespace Spindrop.Engine;

/// <summary>
/// What a scene has to draw: every enabled renderer, camera, light, particle system and screen overlay of it,
/// kept up to date by the components' enable and disable hooks, so a backend never walks the whole scene.
/// </summary>
public sealed class RenderWorld
{
    internal readonly Registry<MeshRenderer> RendererList = new();
    internal readonly Registry<Camera> CameraList = new();
    internal readonly Registry<DirectionalLight> LightList = new();
    internal readonly Registry<ShadowCaster> CasterList = new();
    internal readonly Registry<ParticleSystem> ParticleList = new();
    internal readonly Registry<ScreenOverlay> OverlayList = new();

    /// <summary>The render world of a scene (found as <see cref="PhysicsWorld.Of"/> finds its physics).</summary>
    public static RenderWorld Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.Render;
    }

    public IReadOnlyList<MeshRenderer> Renderers => RendererList.Items;

    public IReadOnlyList<Camera> Cameras => CameraList.Items;

    public IReadOnlyList<DirectionalLight> Lights => LightList.Items;

    public IReadOnlyList<ShadowCaster> ShadowCasters => CasterList.Items;

    public IReadOnlyList<ParticleSystem> ParticleSystems => ParticleList.Items;

    public IReadOnlyList<ScreenOverlay> Overlays => OverlayList.Items;

    /// <summary>The camera that draws the frame: the first enabled one tagged "MainCamera", else the first enabled one.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in CameraList.Items)
            {
                if (c.SceneObject.CompareTag("MainCamera"))
                    return c;
            }
            return CameraList.Items.Count > 0 ? CameraList.Items[0] : null;
        }
    }

    /// <summary>The light of the frame: the first enabled directional light, or null.</summary>
    public DirectionalLight? MainLight => LightList.Items.Count > 0 ? LightList.Items[0] : null;

    /// <summary>An insertion-ordered set with O(1) add and remove; removal keeps the order of the rest.</summary>
    internal sealed class Registry<T> where T : class
    {
        private readonly List<T> _items = [];
        private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);
        private int _holes;
        private bool _dirty;

        public IReadOnlyList<T> Items
        {
            get
            {
                if (_dirty)
                    Compact();
                return _items;
            }
        }

        public void Add(T item)
        {
            if (_index.ContainsKey(item))
                return;
            if (_dirty)
                Compact();
            _index[item] = _items.Count;
            _items.Add(item);
        }

        public void Remove(T item)
        {
            if (!_index.Remove(item, out var i))
                return;
            // Holes are closed lazily: a layer clear removes thousands of renderers in one frame.
            _items[i] = null!;
            _holes++;
            _dirty = true;
        }

        private void Compact()
        {
            _dirty = false;
            if (_holes == 0)
                return;
            var w = 0;
            for (var r = 0; r < _items.Count; r++)
            {
                var item = _items[r];
                if (item is null)
                    continue;
                _items[w] = item;
                _index[item] = w;
                w++;
            }
            _items.RemoveRange(w, _items.Count - w);
            _holes = 0;
        }
    }
}
