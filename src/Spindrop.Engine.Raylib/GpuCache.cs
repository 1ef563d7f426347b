/*
 * Turns engine meshes, textures and material keys into raylib objects on first request and hands
 * back the cached one afterwards. A changed version makes a mesh upload anew and a texture refresh
 * in place; a material is built once per key and pulls its texture through the same texture cache.
 * NextFrame advances the frame counter that mesh lookups stamp on their entries, and drops meshes
 * by age, while textures stay until Forget or Dispose. DynamicMesh stands apart from the cache: it
 * keeps one growing set of buffers that each Fill overwrites. All of it calls GL through raylib,
 * so the window's context must be current.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace Spindrop.Engine.Raylib;

/// <summary>
/// What our meshes, textures and materials became on the GPU. Uploaded on first use, again when their version
/// changes, and unloaded when they have not been drawn for a while (splinters come and go).
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    /// <summary>
    /// Serves both as the sweep interval and as the age limit, so an idle mesh goes 301 to 600
    /// frames after its last use: last used at 299 it goes at 600, last used at 300 it stays until
    /// 900.
    /// </summary>
    private const int ForgetAfterFrames = 300;

    /// <summary>
    /// Keyed by instance, so two meshes with equal contents get separate buffers. The key also
    /// keeps the engine mesh alive until its entry is removed.
    /// </summary>
    private readonly Dictionary<Mesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<MaterialKey, RlMaterial> _materials = [];
    /// <summary>
    /// Holds null for a path that failed to load, so the lookup and its warning happen once per
    /// path.
    /// </summary>
    private readonly Dictionary<string, Texture?> _texturesByPath = [];
    private readonly EngineHost _host;
    private readonly Func<MaterialKey, Shader> _shaderFor;
    private int _frame;

    public GpuCache(EngineHost host, Func<MaterialKey, Shader> shaderFor)
    {
        _host = host;
        _shaderFor = shaderFor;
    }

    public int MeshCount => _meshes.Count;

    public void NextFrame()
    {
        _frame++;
        if (_frame % ForgetAfterFrames != 0)
            return;
        // ToList takes a snapshot first, because the loop removes from the dictionary it was
        // filtered from.
        foreach (var (mesh, entry) in _meshes.Where(e => _frame - e.Value.LastUsed > ForgetAfterFrames).ToList())
        {
            Raylib_cs.Raylib.UnloadMesh(entry.Gpu);
            _meshes.Remove(mesh);
        }
    }

    /// <summary>
    /// The returned struct only refers to the cached buffers. Ask again each frame instead of
    /// keeping it: a version change or the age sweep unloads them, and asking is what renews
    /// LastUsed.
    /// </summary>
    public RlMesh Mesh(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version)
        {
            entry.LastUsed = _frame;
            return entry.Gpu;
        }
        // An entry that is still set here was found but is outdated; on a miss TryGetValue leaves
        // null.
        if (entry is not null)
            Raylib_cs.Raylib.UnloadMesh(entry.Gpu);
        entry = new MeshEntry { Gpu = Upload(mesh), Version = mesh.Version, LastUsed = _frame };
        _meshes[mesh] = entry;
        return entry.Gpu;
    }

    public RlTexture Texture(Texture texture)
    {
        if (_textures.TryGetValue(texture, out var entry))
        {
            if (entry.Version != texture.Version)
            {
                // Overwrites the existing GPU texture at the size it was created with, so new
                // pixels must keep that width and height. The handle stays the same, and materials
                // holding it see the new picture.
                fixed (byte* p = texture.Pixels)
                    Raylib_cs.Raylib.UpdateTexture(entry.Gpu, p);
                entry.Version = texture.Version;
            }
            return entry.Gpu;
        }
        RlTexture gpu;
        fixed (byte* p = texture.Pixels)
        {
            // The image borrows the pinned managed array for the duration of the upload, so it
            // must not be passed to raylib's UnloadImage.
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        // Filter and wrap are read at the first upload only; a later change of Smooth or Repeat
        // shows after Forget and a new upload.
        Raylib_cs.Raylib.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib_cs.Raylib.SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        _textures[texture] = new TextureEntry { Gpu = gpu, Version = texture.Version };
        return gpu;
    }

    /// <summary>Unloads a texture no longer drawn (a sky that was left); drawing it again uploads it again.</summary>
    public void Forget(Texture texture)
    {
        if (_textures.Remove(texture, out var entry))
            Raylib_cs.Raylib.UnloadTexture(entry.Gpu);
    }

    public int TextureCount => _textures.Count;

    public RlMaterial Material(MaterialKey key)
    {
        if (_materials.TryGetValue(key, out var m))
            return m;
        m = Raylib_cs.Raylib.LoadMaterialDefault();
        m.Shader = _shaderFor(key);
        m.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(key.Color);
        if (key.Texture is { } path && TextureAt(path) is { } tex)
            m.Maps[(int)MaterialMapIndex.Albedo].Texture = Texture(tex);
        _materials[key] = m;
        return m;
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest, and the clamp catches values outside 0 to 1:
    /// 0.5 gives 128, 1.2 gives 306 and then 255.
    /// </summary>
    public static Raylib_cs.Color ToRaylib(Color c) =>
        new((byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        foreach (var e in _meshes.Values)
            Raylib_cs.Raylib.UnloadMesh(e.Gpu);
        _meshes.Clear();
        foreach (var e in _textures.Values)
            Raylib_cs.Raylib.UnloadTexture(e.Gpu);
        _textures.Clear();
        // The shader and textures are shared: only the material's own map array is freed.
        foreach (var m in _materials.Values)
            Raylib_cs.Raylib.MemFree(m.Maps);
        _materials.Clear();
    }

    private Texture? TextureAt(string path)
    {
        if (_texturesByPath.TryGetValue(path, out var t))
            return t;
        t = _host.Resources.Load<Texture>(path);
        if (t is null)
            Log.Warning($"texture '{path}' not found; drawing the plain colour instead");
        _texturesByPath[path] = t;
        return t;
    }

    /// <summary>
    /// The mesh in GPU buffers. The vertex arrays raylib was handed are freed once uploaded: drawing reads the buffers
    /// alone, and a course's thousands of meshes kept a second copy of every vertex in the process. The indices
    /// stay, since raylib draws indexed only while it still has them, and they are small.
    /// </summary>
    internal static RlMesh Upload(Mesh source)
    {
        var v = source.Vertices;
        var tris = source.Triangles;
        // Normals that don't match the vertex count are replaced as a whole by computed ones.
        var normals = source.Normals.Length == v.Length ? source.Normals : FlatNormals(source);
        var uvs = source.Uvs;
        // 16-bit indices: bigger meshes are sent as plain triangle lists.
        var indexed = v.Length <= ushort.MaxValue;
        // Without indices each triangle corner becomes its own vertex: 70,000 vertices with
        // 300,000 indices give 300,000 vertices. A trailing incomplete triangle is dropped.
        var count = indexed ? v.Length : tris.Length - (tris.Length % 3);
        var mesh = new RlMesh { VertexCount = count, TriangleCount = tris.Length / 3 };
        // Allocated with raylib's allocator because raylib's MemFree and UnloadMesh release these
        // arrays.
        mesh.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        for (var i = 0; i < count; i++)
        {
            var src = indexed ? i : Clamp(tris[i], v.Length);
            var p = v[src];
            var n = src < normals.Length ? normals[src] : Vector3.UnitY;
            var uv = src < uvs.Length ? uvs[src] : Vector2.Zero;
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[(i * 3) + 1] = p.Y;
            mesh.Vertices[(i * 3) + 2] = p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[(i * 3) + 1] = n.Y;
            mesh.Normals[(i * 3) + 2] = n.Z;
            mesh.TexCoords[i * 2] = uv.X;
            mesh.TexCoords[(i * 2) + 1] = uv.Y;
        }
        if (indexed)
        {
            var indexCount = tris.Length - (tris.Length % 3);
            // At least one element keeps the pointer non-null when there are no triangles, so
            // raylib still draws indexed, with zero indices, instead of taking the vertices as a
            // triangle list.
            mesh.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(Math.Max(1, indexCount) * sizeof(ushort)));
            for (var i = 0; i < indexCount; i++)
                mesh.Indices[i] = (ushort)Clamp(tris[i], v.Length);
        }
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        FreeVertexArrays(ref mesh);
        return mesh;
    }

    /// <summary>Frees an uploaded mesh's vertex arrays on the CPU side; unloading it later frees the rest.</summary>
    internal static void FreeVertexArrays(ref RlMesh mesh)
    {
        Raylib_cs.Raylib.MemFree(mesh.Vertices);
        Raylib_cs.Raylib.MemFree(mesh.Normals);
        Raylib_cs.Raylib.MemFree(mesh.TexCoords);
        // Nulled so that UnloadMesh does not free the same memory again.
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.TexCoords = null;
    }

    /// <summary>
    /// Sends a bad index to vertex 0, not to the nearest valid one: with length 5, 7 gives 0. The
    /// unsigned cast turns negatives into huge values, so one comparison covers both ends.
    /// </summary>
    private static int Clamp(int index, int length) => (uint)index < (uint)length ? index : 0;

    private static Vector3[] FlatNormals(Mesh source)
    {
        // Works on a temporary mesh so the source keeps its own Normals.
        var copy = new Mesh { Vertices = source.Vertices, Triangles = source.Triangles };
        copy.RecalculateNormals();
        return copy.Normals;
    }

    private sealed class MeshEntry
    {
        public RlMesh Gpu;
        public int Version;
        public int LastUsed;
    }

    private sealed class TextureEntry
    {
        public RlTexture Gpu;
        public int Version;
    }
}

/// <summary>A vertex buffer refilled every frame for merged batches of small meshes.</summary>
internal sealed unsafe class DynamicMesh : IDisposable
{
    private RlMesh _mesh;
    private int _capacity;

    /// <summary>
    /// The three lists run in parallel, and normals and uvs need at least as many entries as
    /// positions, since the byte counts come from positions alone. Draw the result before the next
    /// Fill, which overwrites the same buffers.
    /// </summary>
    public RlMesh Fill(List<Vector3> positions, List<Vector3> normals, List<Vector2> uvs)
    {
        var count = positions.Count;
        if (count > _capacity)
        {
            Dispose();
            // Powers of two keep reallocation rare while batches grow: 1,500 positions give room
            // for 2,048, and the buffers don't shrink afterwards.
            _capacity = Math.Max(1024, (int)BitOperations.RoundUpToPowerOf2((uint)count));
            _mesh = new RlMesh { VertexCount = _capacity, TriangleCount = _capacity / 3 };
            _mesh.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(_capacity * 3 * sizeof(float)));
            _mesh.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(_capacity * 3 * sizeof(float)));
            _mesh.TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(_capacity * 2 * sizeof(float)));
            Raylib_cs.Raylib.UploadMesh(ref _mesh, true);
            // Refilled through its buffers every frame: the arrays it was made from are not read again.
            GpuCache.FreeVertexArrays(ref _mesh);
        }
        var p = CollectionsMarshal.AsSpan(positions);
        var n = CollectionsMarshal.AsSpan(normals);
        var t = CollectionsMarshal.AsSpan(uvs);
        fixed (Vector3* pp = p)
            Raylib_cs.Raylib.UpdateMeshBuffer(_mesh, 0, pp, count * 3 * sizeof(float), 0);
        // raylib's buffer order is positions 0, texture coordinates 1, normals 2.
        fixed (Vector2* tp = t)
            Raylib_cs.Raylib.UpdateMeshBuffer(_mesh, 1, tp, count * 2 * sizeof(float), 0);
        fixed (Vector3* np = n)
            Raylib_cs.Raylib.UpdateMeshBuffer(_mesh, 2, np, count * 3 * sizeof(float), 0);
        // A copy of the struct carries this frame's counts while _mesh keeps its full capacity: 10
        // positions draw 9 vertices as 3 triangles, and older data beyond them is not drawn.
        var drawn = _mesh;
        drawn.VertexCount = count - (count % 3);
        drawn.TriangleCount = drawn.VertexCount / 3;
        return drawn;
    }

    public void Dispose()
    {
        if (_capacity > 0)
            Raylib_cs.Raylib.UnloadMesh(_mesh);
        // Resetting the capacity makes a second Dispose do nothing and lets Fill, which calls this
        // to grow, allocate afresh.
        _capacity = 0;
        _mesh = default;
    }
}
