using HushHouse.Engine.App;
using HushHouse.Engine.Diagnostics;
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
    /// <summary>The steady lights baked for the mesh (id 0: none); the vertices with a light-map uv take their light from it.</summary>
    public Texture2D LightMap;
    /// <summary>With a light map: whether some of the mesh is still lit per pixel by every light (curved parts).</summary>
    public bool LiveFaces;
    /// <summary>For merged geometry of several textures: each texture's run of indices, its box in Raylib space.</summary>
    public MeshPart[]? Parts;
    /// <summary>How much of each of up to four more flickering lamps arrives (id 0: no more).</summary>
    public Texture2D LampMap;
    /// <summary>The flickering lamps whose shapes the maps hold; they are not lit again on mapped surfaces.</summary>
    public HushHouse.Engine.Rendering.Light[] Lamps = [];
    /// <summary>Flickering lamps that reach the mesh's box but none of its mapped faces: not lit there either.</summary>
    public HushHouse.Engine.Rendering.Light[] DarkLamps = [];
    public bool OwnsLightMap;
}

/// <summary>What merged geometry needs of the GPU: its meshes uploaded and released, and light maps given to them later.</summary>
internal interface IMergedUploads
{
    /// <summary>Uploads a mesh the caller owns, with its baked light and its runs of indices when it has them; null when it cannot be drawn.</summary>
    GpuMesh? UploadOwned(HushHouse.Engine.Rendering.Mesh mesh, BakedLighting? light = null, MeshPart[]? parts = null, GpuMesh? sharesMapOf = null);

    void ReleaseOwned(GpuMesh gpu);

    /// <summary>Gives an uploaded mesh, drawn lit per pixel so far, the light baked for it since (its light-map uvs and maps).</summary>
    void ApplyLight(GpuMesh gpu, BakedLighting light, GpuMesh? sharesMapOf = null);
}

/// <summary>
/// Uploads engine meshes once and again only when their geometry is replaced; meshes that no live renderer
/// uses and no frame has drawn for a while (their objects are gone) are released. A mesh that is only out of
/// sight (behind the player, merged while its object rests) stays, so turning round or opening a door does
/// not upload it again.
/// </summary>
internal sealed unsafe class MeshCache(Log log, FrameStats? stats = null) : IMergedUploads, IDisposable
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
                stats?.Note(FrameEvents.MeshUpload);
                gpu.Bounds = WorldSpace.ToRaylib(mesh.Bounds);
                gpu.Version = mesh.Version;
            }
            gpu.LastUsedFrame = frame;
            return gpu;
        }
        if (!CanUpload(mesh)) return null;
        gpu = new GpuMesh { Mesh = Upload(mesh), Bounds = WorldSpace.ToRaylib(mesh.Bounds), Version = mesh.Version, LastUsedFrame = frame };
        _meshes[mesh] = gpu;
        stats?.Note(FrameEvents.MeshUpload);
        return gpu;
    }

    /// <summary>
    /// Uploads a mesh the caller owns and releases itself (merged static geometry, the sky), with its baked light
    /// when it has some, and its parts (runs of indices of one texture) if any; <see cref="ReleaseOwned"/> releases it.
    /// </summary>
    public GpuMesh? UploadOwned(HushHouse.Engine.Rendering.Mesh mesh, BakedLighting? light = null, MeshPart[]? parts = null, GpuMesh? sharesMapOf = null)
    {
        if (!CanUpload(mesh)) return null;
        stats?.Note(FrameEvents.MeshUpload);
        var gpu = new GpuMesh { Mesh = Upload(mesh, light?.Uvs), Bounds = WorldSpace.ToRaylib(mesh.Bounds), Version = mesh.Version };
        if (light is not null) TakeLight(gpu, light, sharesMapOf);
        if (parts is not null)
        {
            // Corners are swapped within each triangle on upload, never moved between triangles: the runs stay where they were.
            gpu.Parts = new MeshPart[parts.Length];
            for (var i = 0; i < parts.Length; i++) gpu.Parts[i] = parts[i] with { Bounds = WorldSpace.ToRaylib(parts[i].Bounds) };
        }
        return gpu;
    }

    public void ApplyLight(GpuMesh gpu, BakedLighting light, GpuMesh? sharesMapOf = null)
    {
        if (gpu.LightMap.Id != 0 || light.Uvs.Length != gpu.Mesh.VertexCount) return;
        stats?.Note(FrameEvents.MeshUpload);
        // Only the light-map uvs change: every vertex was uploaded with (-1, -1), no light map yet.
        fixed (System.Numerics.Vector2* uvs = light.Uvs)
            Raylib.UpdateMeshBuffer(gpu.Mesh, LightUvBuffer, uvs, light.Uvs.Length * sizeof(System.Numerics.Vector2), 0);
        TakeLight(gpu, light, sharesMapOf);
    }

    /// <summary>Where Raylib keeps a mesh's second uv set among its vertex buffers.</summary>
    private const int LightUvBuffer = 5;

    private static void TakeLight(GpuMesh gpu, BakedLighting light, GpuMesh? sharesMapOf)
    {
        // A far copy reads its near copy's map: the same texture, released with the near copy.
        var shared = sharesMapOf is not null && sharesMapOf.LightMap.Id != 0;
        gpu.LightMap = shared ? sharesMapOf!.LightMap : UploadLightMap(light.Map.Texels, light.Map);
        gpu.LampMap = shared ? sharesMapOf!.LampMap : light.Map.LampTexels is { } lamps ? UploadLightMap(lamps, light.Map) : default;
        gpu.OwnsLightMap = !shared;
        gpu.LiveFaces = light.LiveFaces;
        gpu.Lamps = light.Lamps;
        gpu.DarkLamps = light.Dark;
    }

    public void ReleaseOwned(GpuMesh gpu)
    {
        Raylib.UnloadMesh(gpu.Mesh);
        if (gpu.OwnsLightMap && gpu.LightMap.Id != 0) Raylib.UnloadTexture(gpu.LightMap);
        if (gpu.OwnsLightMap && gpu.LampMap.Id != 0) Raylib.UnloadTexture(gpu.LampMap);
        gpu.LightMap = gpu.LampMap = default;
        gpu.Lamps = gpu.DarkLamps = [];
    }

    private static Texture2D UploadLightMap(Half[] texels, LightMap map)
    {
        Texture2D tex;
        fixed (Half* p = texels)
            tex = new Texture2D { Id = Rlgl.LoadTexture(p, map.Width, map.Height, PixelFormat.UncompressedR16G16B16A16, 1), Width = map.Width, Height = map.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR16G16B16A16 };
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>Releases meshes left unused for a while and not used by any of <paramref name="live"/>; cheap to call every frame.</summary>
    public void Sweep(long frame, IReadOnlyList<MeshRenderer> live)
    {
        if (frame - _lastSweep < UnusedFramesBeforeRelease) return;
        _lastSweep = frame;
        for (var i = 0; i < live.Count; i++)
            if (_meshes.TryGetValue(live[i].SharedMesh, out var used)) used.LastUsedFrame = frame;
        _scratch.Clear();
        foreach (var (mesh, gpu) in _meshes)
            if (frame - gpu.LastUsedFrame > UnusedFramesBeforeRelease) _scratch.Add(mesh);
        foreach (var mesh in _scratch)
        {
            Raylib.UnloadMesh(_meshes[mesh].Mesh);
            _meshes.Remove(mesh);
        }
        if (_scratch.Count > 0) stats?.Note(FrameEvents.MeshRelease);
        _scratch.Clear();
    }

    private bool CanUpload(HushHouse.Engine.Rendering.Mesh mesh)
    {
        if (mesh.VertexCount is > 0 and <= StaticBatcher.MaxVertices && mesh.TriangleCount > 0) return true;
        if (_refused.Add(mesh)) log.Warning($"Mesh '{mesh.Name}' has {mesh.VertexCount} vertices; it is not drawn (1 to {StaticBatcher.MaxVertices}).");
        return false;
    }

    private static Raylib_cs.Mesh Upload(HushHouse.Engine.Rendering.Mesh source, System.Numerics.Vector2[]? lightUvs = null)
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
        // And a light-map uv per vertex, (−1, −1) where no baked light applies: again no draw relies on a default.
        m.TexCoords2 = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        for (var i = 0; i < n; i++)
        {
            var uv = lightUvs?[i] ?? new System.Numerics.Vector2(-1f);
            m.TexCoords2[i * 2] = uv.X;
            m.TexCoords2[i * 2 + 1] = uv.Y;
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
        // Merged geometry of several textures names each vertex's texture layer, in the tangent channel no draw here uses.
        if (source.TextureLayers is { } layers)
        {
            m.Tangents = (float*)Raylib.MemAlloc((uint)(n * 4 * sizeof(float)));
            for (var i = 0; i < n; i++)
            {
                m.Tangents[i * 4] = layers[i];
                m.Tangents[i * 4 + 1] = 0f;
                m.Tangents[i * 4 + 2] = 0f;
                m.Tangents[i * 4 + 3] = 0f;
            }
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
