using System.Numerics;
using HushHouse.Desktop.Ui;
using HushHouse.Engine;
using HushHouse.Engine.App;
using HushHouse.Engine.Rendering;
using Raylib_cs;
using Camera = HushHouse.Engine.Rendering.Camera;
using Color = HushHouse.Engine.Rendering.Color;
using Material = HushHouse.Engine.Rendering.Material;

namespace HushHouse.Desktop.Rendering;

/// <summary>
/// Draws the engine's world with Raylib into a lower-resolution picture (by quality level, smaller on a
/// software renderer) that is stretched over the window before the UI goes on top. Per camera of the stack:
/// occluders into a CPU depth picture; merged static and resting geometry and the moving objects that pass
/// the view, fog, size and occlusion tests; solids near to far, the sky, see-through things far to near,
/// lines. Later cameras draw in a nearer depth range so a held item stays in front. The view's strongest
/// lights are uploaded once; each draw names the ones that reach it. One pass stretches the picture over the
/// window and darkens its corners.
/// Nothing is allocated per frame once warm.
/// </summary>
public sealed unsafe class WorldRenderer : IWorldRenderer
{
    /// <summary>Scale of the 3D picture against the window at each quality level (Low, Medium, High), on a graphics card.</summary>
    private static readonly float[] CardScale = [0.5f, 0.75f, 1f];

    /// <summary>The same for a software rasteriser, where every pixel costs: High is 640 × 360 in a 1280 × 720 window.</summary>
    private static readonly float[] SoftwareScale = [0.3f, 0.4f, 0.5f];

    /// <summary>Lights one draw may use at each quality level (a room rarely has more than a few).</summary>
    private static readonly int[] LightsPerDraw = [4, 8, WorldShader.MaxLights];

    private int _lightsPerDraw = WorldShader.MaxLights;

    private readonly float[] _resolutionScale;

    private readonly Log _log;
    private readonly WorldShader _shader;
    private readonly TextureCache _textures;
    private readonly MeshCache _meshes;
    private readonly StaticGeometry _static;
    private readonly OcclusionCuller _occlusion = new();
    private readonly RestingGeometry _resting;
    private bool _occlude;
    private readonly SkyDome _sky;
    private readonly List<Camera> _cameras = new(4);
    private readonly DrawList _opaque = new();
    private readonly DrawList _transparent = new();
    private RenderTexture2D _target;
    private readonly FinishPass _finish;
    private readonly FrameLight[] _lights = new FrameLight[WorldShader.MaxFrameLights];
    private int _lightCount;
    private readonly int[] _picks = new int[WorldShader.MaxLights];
    private readonly int[] _uploadedPicks = new int[WorldShader.MaxLights];
    private readonly float[] _pickScores = new float[WorldShader.MaxLights];
    private int _uploadedPickCount = -1;
    private int _uploadedLiveCount = -1;
    private long _frame;
    private Vector3 _eye;
    private Frustum _frustum;
    private Matrix4x4 _viewProjection;
    private float _minAngularSize;
    private float _fogCutoff;
    private readonly FrameTiming? _timing = FrameTiming.FromEnvironment();

    public WorldRenderer(GameEngine engine)
    {
        _log = engine.Log;
        _shader = new WorldShader();
        if (!_shader.IsValid) _log.Warning("The lighting shader did not compile; the world is drawn unlit.");
        _textures = new TextureCache(engine.Graphics.Textures, new TextureStore(engine.DataFolder, _log), _log);
        _meshes = new MeshCache(_log);
        _static = new StaticGeometry(_meshes, _occlusion);
        _resting = new RestingGeometry(_meshes);
        _sky = new SkyDome(_meshes);
        _finish = new FinishPass();
        var device = GraphicsDevice.RendererName();
        var software = GraphicsDevice.IsSoftware(device);
        _resolutionScale = software ? SoftwareScale : CardScale;
        // Without the player's own choice: medium where every pixel is drawn by the processor.
        var quality = QualityPreference.Apply(engine.Graphics, engine.Prefs, _log, software ? 1 : 2);
        _log.Info($"World renderer on '{device ?? "an unknown device"}': quality {engine.Graphics.QualityName.ToLowerInvariant()}, 3D drawn at {_resolutionScale[quality]:P0} of the window.");
    }

    /// <summary>Draw calls of the last frame (for measurements).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles sent in the last frame (for measurements).</summary>
    public int Triangles { get; private set; }

    /// <summary>Lights the last frame's base view shaded with (for measurements).</summary>
    public int Lights { get; private set; }

    public void Draw(GameEngine engine, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        _timing?.BeginDraw();
        _frame++;
        DrawCalls = 0;
        Triangles = 0;
        Lights = 0;
        var graphics = engine.Graphics;
        var settings = graphics.Settings ?? RenderSettings.Defaults;
        graphics.CollectCameras(_cameras);
        _static.Sync(graphics, engine.Scenes.Active);
        _resting.Update(graphics, engine.Scenes.Active, _frame);
        if (_cameras.Count == 0)
        {
            // No live camera: the host's background shows, as in a scene made of UI alone.
            _timing?.EndDraw(DrawCalls, width, height);
            return;
        }
        EnsureTarget(width, height, graphics.QualityLevel);
        _lightsPerDraw = LightsPerDraw[Math.Clamp(graphics.QualityLevel, 0, LightsPerDraw.Length - 1)];

        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(_cameras[0].Background.ToRaylib());
        for (var i = 0; i < _cameras.Count; i++) DrawCamera(graphics, settings, _cameras[i], i, _cameras.Count);
        Raylib.EndTextureMode();
        _finish.Stretch(_target.Texture, width, height, settings.Vignette, graphics.Brightness);
        _meshes.Sweep(_frame);
        engine.Stats.RecordPicture(DrawCalls, Triangles, Lights);
        if (_timing is not null && _frame % 240 == 0)
            _timing.Details = $"{_static.Rebuilds} merges so far, {_static.Batches.Count} static batches ({_static.HiddenTriangles} hidden triangles left out; {_static.BakeSummary}), {graphics.DynamicRenderers.Count} moving renderers ({_resting.RestingCount} resting in {_resting.Batches.Count} batches), {_meshes.Count} meshes cached, {graphics.Lights.Count} lights, {_occlusion.OccluderCount} occluders hiding {_occlusion.Culled} things";
        _timing?.EndDraw(DrawCalls, width, height);
    }

    private void DrawCamera(RenderWorld graphics, RenderSettings settings, Camera camera, int index, int count)
    {
        var t = camera.Transform;
        _eye = WorldSpace.ToRaylib(t.Position);
        var forward = WorldSpace.ToRaylib(t.Forward);
        var up = WorldSpace.ToRaylib(t.Up);
        var view = Matrix4x4.CreateLookAt(_eye, _eye + forward, up);
        var aspect = _target.Texture.Width / (float)_target.Texture.Height;
        var near = MathF.Max(0.01f, camera.NearClip);
        var far = MathF.Max(near + 0.1f, camera.FarClip);
        var fov = Math.Clamp(camera.FieldOfView, 1f, 170f);
        var unsliced = view * Matrix4x4.Transpose(WorldSpace.Perspective(fov, aspect, near, far));
        _frustum = Frustum.FromViewProjection(unsliced);
        // Walls hide rooms for the base view; a held item's camera sees only what is in the hand.
        _occlude = index == 0;
        if (_occlude) _occlusion.Render(unsliced, _eye);
        // Things narrower than about two pixels of the picture are not worth a draw call.
        _minAngularSize = 2f * (fov * MathF.PI / 180f) / _target.Texture.Height;
        _fogCutoff = FogCutoff(settings, far);

        // Depth slices: the base camera gets most of the range, later cameras nearer slices.
        float lo = -1f, hi = 1f;
        if (count > 1)
        {
            const float overlays = 0.2f;
            var slice = overlays / (count - 1);
            if (index == 0) lo = -1f + overlays;
            else
            {
                lo = -1f + (count - 1 - index) * slice;
                hi = lo + slice;
            }
        }
        var projection = WorldSpace.Perspective(fov, aspect, near, far, lo, hi);
        _viewProjection = view * Matrix4x4.Transpose(projection);

        // Raylib's own matrices too, for the lines it batches.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();

        CollectLights(graphics);
        if (index == 0) Lights = _lightCount;
        CollectDraws(graphics, camera);
        _opaque.SortNearToFar();

        if (_shader.IsValid)
        {
            // Solid surfaces need no blending; leaving it on would read back every pixel they cover.
            Rlgl.DisableColorBlend();
            _shader.BeginPass();
            _shader.BeginView(_eye, settings, _lights.AsSpan(0, _lightCount));
            _uploadedPickCount = -1;
            for (var i = 0; i < _opaque.Count; i++) DrawItem(ref _opaque.Items[i], settings);
            // The sky goes after the solid geometry, so only the pixels it really covers (windows) are shaded.
            if (index == 0 && camera.ClearFlags == CameraClear.Skybox && SkyBoxes.Find(settings.SkyBox) is { } sky)
                DrawSky(sky, far, settings);
            _shader.EndPass();
            Rlgl.EnableColorBlend();

            if (_transparent.Count > 0)
            {
                _transparent.SortFarToNear();
                Rlgl.DisableDepthMask();
                _shader.BeginPass();
                for (var i = 0; i < _transparent.Count; i++) DrawItem(ref _transparent.Items[i], settings);
                _shader.EndPass();
                Rlgl.EnableDepthMask();
            }
        }
        DrawLines(graphics, camera);
        Raylib.EndMode3D();
    }

    /// <summary>Beyond this distance the fog has swallowed everything (or the far plane has).</summary>
    private static float FogCutoff(RenderSettings settings, float far)
    {
        var d = settings.Fog switch
        {
            FogMode.Exponential when settings.FogDensity > 0f => 5.3f / settings.FogDensity,          // fog 0.995
            FogMode.ExponentialSquared when settings.FogDensity > 0f => 2.31f / settings.FogDensity,  // fog 0.995
            FogMode.Linear when settings.FogEnd > settings.FogStart => settings.FogEnd,
            _ => far,
        };
        return MathF.Min(d, far);
    }

    // ---- what to draw ----

    private void CollectDraws(RenderWorld graphics, Camera camera)
    {
        _opaque.Clear();
        _transparent.Clear();
        AddMerged(_static.Batches, camera);
        AddMerged(_resting.Batches, camera);
        var dynamic = graphics.DynamicRenderers;
        for (var i = 0; i < dynamic.Count; i++)
        {
            var r = dynamic[i];
            if (!r.Visible || !camera.DrawsLayer(r.GameObject.Layer) || _resting.IsResting(r)) continue;
            var world = r.Transform.LocalToWorldMatrix;
            var mesh = r.SharedMesh;
            var bounds = WorldSpace.ToRaylib(mesh.Bounds.Transform(world));
            if (!Visible(bounds)) continue;
            var gpu = _meshes.Get(mesh, _frame);
            if (gpu is null) continue;
            Add(r.DrawMaterial, gpu, WorldSpace.ModelMatrixRowMajor(world), r.Transform.LossyScale, bounds, baked: false);
        }
    }

    private void AddMerged(IReadOnlyList<(MeshBatch Batch, GpuMesh Gpu, GpuMesh? Far)> batches, Camera camera)
    {
        for (var i = 0; i < batches.Count; i++)
        {
            var (batch, gpu, far) = batches[i];
            if (!camera.DrawsLayer(batch.Layer) || !Visible(gpu.Bounds)) continue;
            // Small round parts far away are drawn few-sided: at that distance they are a few pixels across.
            var mesh = far is not null && gpu.Bounds.SqrDistance(_eye) > StaticBatcher.FarDistance * StaticBatcher.FarDistance ? far : gpu;
            Add(batch.Material, mesh, Matrix4x4.Identity, Vector3.One, gpu.Bounds, baked: true);
        }
    }

    /// <summary>In view, not lost in the fog, and not too small to see.</summary>
    private bool Visible(in Bounds bounds)
    {
        if (!_frustum.Intersects(bounds)) return false;
        var distance = MathF.Sqrt(bounds.SqrDistance(_eye));
        if (distance > _fogCutoff) return false;
        var radius = bounds.Size.Length() * 0.5f;
        if (distance > radius && radius < distance * _minAngularSize) return false;
        return !_occlude || _occlusion.IsVisible(bounds);
    }

    private void Add(Material material, GpuMesh gpu, Matrix4x4 model, Vector3 scale, Bounds bounds, bool baked)
    {
        var list = material.Blend == HushHouse.Engine.Rendering.BlendMode.Opaque ? _opaque : _transparent;
        ref var item = ref list.Append();
        item.Material = material;
        item.Mesh = gpu;
        item.Model = model;
        item.Scale = scale;
        item.Bounds = bounds;
        item.Baked = baked;
        item.Distance = bounds.SqrDistance(_eye);
    }

    // ---- lights ----

    /// <summary>The lights that reach into the view, the most important first, at most what the shader takes.</summary>
    private void CollectLights(RenderWorld graphics)
    {
        _lightCount = 0;
        var lights = graphics.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            var intensity = light.CurrentIntensity;
            if (intensity <= 0f || light.Range <= 0f) continue;
            var pos = WorldSpace.ToRaylib(light.Position);
            if (!_frustum.Intersects(pos, light.Range)) continue;
            var sphere = Bounds.FromCenterSize(pos, new Vector3(light.Range * 2f));
            var confine = light.Confine is { } box ? WorldSpace.ToRaylib(box) : Bounds.FromCenterSize(pos, new Vector3(1e6f));
            var reach = new Bounds(Vector3.Max(sphere.Min, confine.Min), Vector3.Min(sphere.Max, confine.Max));
            if (reach.IsEmpty || !_frustum.Intersects(reach) || (_occlude && !_occlusion.IsVisible(reach))) continue;
            var candidate = new FrameLight
            {
                Position = pos,
                Color = WorldShader.Rgb(light.Color) * intensity,
                Range = light.Range,
                Strength = intensity * light.Range,
                Confine = confine,
                Reach = reach,
                Rank = intensity * light.Range / (1f + reach.SqrDistance(_eye)),
                Baked = BakedLight.Bakes(light),
            };
            // Keep the list sorted by rank; past the shader's limit the weakest drops out.
            var at = Math.Min(_lightCount, _lights.Length - 1);
            if (_lightCount == _lights.Length && candidate.Rank <= _lights[at].Rank) continue;
            while (at > 0 && _lights[at - 1].Rank < candidate.Rank)
            {
                _lights[at] = _lights[at - 1];
                at--;
            }
            _lights[at] = candidate;
            if (_lightCount < _lights.Length) _lightCount++;
        }
    }

    /// <summary>
    /// Picks the lights that reach a draw: the strongest for their distance, up to the shader's limit. A draw with a
    /// light map has its steady lights in it: they come after the others, and only when some of it is lit per pixel.
    /// </summary>
    private void PickLights(in Bounds bounds, GpuMesh mesh)
    {
        var mapped = mesh.LightMap.Id != 0;
        var n = PickInto(0, bounds, mapped ? PickKind.Live : PickKind.All);
        var live = mapped ? n : int.MaxValue;
        if (mapped && mesh.LiveFaces) n = PickInto(n, bounds, PickKind.Baked);
        live = Math.Min(live, n);
        if (n == _uploadedPickCount && live == _uploadedLiveCount && _picks.AsSpan(0, n).SequenceEqual(_uploadedPicks.AsSpan(0, n))) return;
        _shader.SetPicks(_picks.AsSpan(0, n), live);
        _picks.AsSpan(0, n).CopyTo(_uploadedPicks);
        _uploadedPickCount = n;
        _uploadedLiveCount = live;
    }

    private enum PickKind { All, Live, Baked }

    /// <summary>Adds the best lights of a kind after the <paramref name="first"/> already picked; returns the count.</summary>
    private int PickInto(int first, in Bounds bounds, PickKind kind)
    {
        var n = first;
        for (var i = 0; i < _lightCount; i++)
        {
            ref readonly var l = ref _lights[i];
            if ((kind == PickKind.Live && l.Baked) || (kind == PickKind.Baked && !l.Baked) || !l.Reach.Intersects(bounds)) continue;
            // Strong lights near the surface win; among lights inside a large merged batch, those near the eye.
            var score = l.Strength / ((1f + bounds.SqrDistance(l.Position)) * (1f + 0.05f * Vector3.DistanceSquared(l.Position, _eye)));
            if (n < _lightsPerDraw)
            {
                Insert(first, n, i, score);
                n++;
            }
            else if (n > first && score > _pickScores[n - 1]) Insert(first, n - 1, i, score);
        }
        return n;
    }

    private void Insert(int first, int at, int light, float score)
    {
        while (at > first && _pickScores[at - 1] < score)
        {
            _picks[at] = _picks[at - 1];
            _pickScores[at] = _pickScores[at - 1];
            at--;
        }
        _picks[at] = light;
        _pickScores[at] = score;
    }

    // ---- drawing ----

    private void DrawItem(ref DrawItem item, RenderSettings settings)
    {
        var m = item.Material;
        if (!m.Unlit) PickLights(item.Bounds, item.Mesh);
        if (item.Mesh.LightMap.Id != 0) _shader.SetLightMap(item.Mesh.LightMap.Id);
        var emissionMap = m.IsKeywordEnabled(Material.EmissionKeyword) ? m.GetTexture(Material.EmissionMapProperty) : null;
        _shader.SetSurface(_textures.Get(m.MainTexture).Id, emissionMap is null ? 0u : _textures.Get(emissionMap).Id, m.Color, m.Unlit,
            m.Smoothness, WorldShader.Rgb(m.CurrentEmission), settings.Exposure, m.TextureScale, m.TextureOffset);
        _shader.SetWorldTile(item.Scale, item.Baked ? 0f : m.WorldTile);

        var additive = m.Blend == HushHouse.Engine.Rendering.BlendMode.Additive;
        if (additive) SwitchBlend(Raylib_cs.BlendMode.Additive);
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        _shader.Draw(item.Mesh, item.Model, item.Baked, _viewProjection);
        DrawCalls++;
        Triangles += item.Mesh.Mesh.TriangleCount;
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
        if (additive) SwitchBlend(Raylib_cs.BlendMode.Alpha);
    }

    /// <summary>Changing the blend mode makes Raylib flush its batch, so the shader is bound again after.</summary>
    private void SwitchBlend(Raylib_cs.BlendMode mode)
    {
        Rlgl.SetBlendMode(mode);
        _shader.BeginPass();
    }

    private void DrawSky(SkyBox sky, float far, RenderSettings settings)
    {
        var gpu = _sky.Get(sky);
        if (gpu is null) return;
        _shader.SetSurface(_textures.White.Id, 0u, Color.White, unlit: true, 0f, Vector3.Zero, 1f, Vector2.One, Vector2.Zero);
        _shader.SetWorldTile(Vector3.One, 0f);
        _shader.SetFog(Vector4.Zero);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _shader.Draw(gpu, Matrix4x4.CreateScale(far * 0.5f) * Matrix4x4.CreateTranslation(_eye), false, _viewProjection);
        DrawCalls++;
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        _shader.SetFog(settings);
    }

    private void DrawLines(RenderWorld graphics, Camera camera)
    {
        var lines = graphics.Lines;
        var any = false;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.PositionCount < 2 || !camera.DrawsLayer(line.GameObject.Layer)) continue;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                any = true;
            }
            if (line.Material?.Blend == HushHouse.Engine.Rendering.BlendMode.Additive) Rlgl.SetBlendMode(Raylib_cs.BlendMode.Additive);
            LineDrawer.Draw(line, _eye, _textures.Get(line.Material?.MainTexture));
            Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        }
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    // ---- targets ----

    private void EnsureTarget(int width, int height, int quality)
    {
        var scale = _resolutionScale[Math.Clamp(quality, 0, _resolutionScale.Length - 1)];
        var w = Math.Max(160, (int)(width * scale));
        var h = Math.Max(90, (int)(height * scale));
        if (_target.Id != 0 && _target.Texture.Width == w && _target.Texture.Height == h) return;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
    }

    public void Dispose()
    {
        _static.Dispose();
        _resting.Dispose();
        _sky.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _finish.Dispose();
        _shader.Dispose();
    }
}

/// <summary>One mesh to draw this frame.</summary>
internal struct DrawItem
{
    public Material Material;
    public GpuMesh Mesh;
    public Matrix4x4 Model;
    public Vector3 Scale;
    public Bounds Bounds;
    public float Distance;
    public bool Baked;
}

/// <summary>A reusable, growable list of draws with in-place sorting.</summary>
internal sealed class DrawList
{
    private static readonly Comparison<DrawItem> NearToFar = static (a, b) => a.Distance.CompareTo(b.Distance);
    private static readonly Comparison<DrawItem> FarToNear = static (a, b) => b.Distance.CompareTo(a.Distance);

    public DrawItem[] Items = new DrawItem[256];
    public int Count;

    public void Clear()
    {
        // Drop references so destroyed materials and meshes can be collected.
        Array.Clear(Items, 0, Count);
        Count = 0;
    }

    public ref DrawItem Append()
    {
        if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
        return ref Items[Count++];
    }

    // Span sorting with a cached comparison allocates nothing (an IComparer would be wrapped anew each call).
    public void SortNearToFar() => Items.AsSpan(0, Count).Sort(NearToFar);

    public void SortFarToNear() => Items.AsSpan(0, Count).Sort(FarToNear);
}
