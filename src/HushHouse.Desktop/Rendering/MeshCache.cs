using HushHouse.Engine.App;
using HushHouse.Engine.Rendering;
using Raylib_cs;

namespace HushHouse.Desktop.Rendering;

/// <summary>An engine mesh on the GPU, mirrored into Raylib's space.</summary>
internal sealed class GpuMesh
{
    public Raylib_cs.Mesh Mesh;
    /// <summary>Its box in Raylib space, before any object transform.</summary>
    public Bounds Bounds;
    public int Version;
    public long LastUsedFrame;
}

/// <summary>
/// Uploads engine meshes once and again only when their geometry is replaced; meshes no frame has drawn
/// for a while (their objects are gone) are released.
/// </summary>
internal sealed unsafe class MeshCache(Log log) : IDisposable
{
    private const long UnusedFramesBeforeRelease = 600;

    private readonly Dictionary<HushHouse.Engine.Rendering.Mesh, GpuMesh> _meshes = new();
    private readonly List<HushHouse.Engine.Rendering.Mesh> _scratch = new();
    private readonly HashSet<HushHouse.Engine.Rendering.Mesh> _refused = new();
    private long _lastSweep;

    public int Count => _meshes.Count;

    /// <summary>The GPU copy of a mesh, or null when it cannot be drawn (too many vertices for 16-bit indices).</summary>
    public GpuMesh? Get(HushHouse.Engine.Rendering.Mesh mesh, long frame)
    {
        if (_meshes.TryGetValue(mesh, out var gpu))
        {
            if (gpu.Version != mesh.Version)
            {
                Raylib.UnloadMesh(gpu.Mesh);
                gpu.Mesh = Upload(mesh);
                gpu.Bounds = WorldSpace.ToRaylib(mesh.Bounds);
                gpu.Version = mesh.Version;
            }
            gpu.LastUsedFrame = frame;
            return gpu;
        }
        if (!CanUpload(mesh)) return null;
        gpu = new GpuMesh { Mesh = Upload(mesh), Bounds = WorldSpace.ToRaylib(mesh.Bounds), Version = mesh.Version, LastUsedFrame = frame };
        _meshes[mesh] = gpu;
        return gpu;
    }

    /// <summary>Uploads a mesh the caller owns and releases itself (merged static geometry, the sky).</summary>
    public GpuMesh? UploadOwned(HushHouse.Engine.Rendering.Mesh mesh) =>
        CanUpload(mesh) ? new GpuMesh { Mesh = Upload(mesh), Bounds = WorldSpace.ToRaylib(mesh.Bounds), Version = mesh.Version } : null;

    /// <summary>Releases meshes left unused for a while; cheap to call every frame.</summary>
    public void Sweep(long frame)
    {
        if (frame - _lastSweep < UnusedFramesBeforeRelease) return;
        _lastSweep = frame;
        _scratch.Clear();
        foreach (var (mesh, gpu) in _meshes)
            if (frame - gpu.LastUsedFrame > UnusedFramesBeforeRelease) _scratch.Add(mesh);
        foreach (var mesh in _scratch)
        {
            Raylib.UnloadMesh(_meshes[mesh].Mesh);
            _meshes.Remove(mesh);
        }
        _scratch.Clear();
    }

    private bool CanUpload(HushHouse.Engine.Rendering.Mesh mesh)
    {
        if (mesh.VertexCount is > 0 and <= StaticBatcher.MaxVertices && mesh.TriangleCount > 0) return true;
        if (_refused.Add(mesh)) log.Warning($"Mesh '{mesh.Name}' has {mesh.VertexCount} vertices; it is not drawn (1 to {StaticBatcher.MaxVertices}).");
        return false;
    }

    private static Raylib_cs.Mesh Upload(HushHouse.Engine.Rendering.Mesh source)
    {
        var n = source.VertexCount;
        var m = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = source.TriangleCount };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        for (var i = 0; i < n; i++)
        {
            var v = source.Vertices[i];
            var nn = source.Normals[i];
            var uv = source.Uvs[i];
            m.Vertices[i * 3] = v.X;
            m.Vertices[i * 3 + 1] = v.Y;
            m.Vertices[i * 3 + 2] = -v.Z;
            m.Normals[i * 3] = nn.X;
            m.Normals[i * 3 + 1] = nn.Y;
            m.Normals[i * 3 + 2] = -nn.Z;
            m.TexCoords[i * 2] = uv.X;
            m.TexCoords[i * 2 + 1] = uv.Y;
        }
        // Every mesh gets a colour per vertex (white when it has none), so no draw depends on the shader's
        // default for a missing attribute.
        m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        var colors = source.Colors;
        for (var i = 0; i < n; i++)
        {
            var c = colors is null ? HushHouse.Engine.Rendering.Color.White : colors[i];
            m.Colors[i * 4] = ToByte(c.R);
            m.Colors[i * 4 + 1] = ToByte(c.G);
            m.Colors[i * 4 + 2] = ToByte(c.B);
            m.Colors[i * 4 + 3] = ToByte(c.A);
        }
        var idx = source.Indices;
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(idx.Length * sizeof(ushort)));
        for (var t = 0; t < idx.Length; t += 3)
        {
            // Mirroring turns the winding round: swap two corners to keep front faces in front.
            m.Indices[t] = (ushort)idx[t];
            m.Indices[t + 1] = (ushort)idx[t + 2];
            m.Indices[t + 2] = (ushort)idx[t + 1];
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values) Raylib.UnloadMesh(gpu.Mesh);
        _meshes.Clear();
    }
}
