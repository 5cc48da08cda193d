using System.Numerics;
using HushHouse.Desktop.Ui;
using HushHouse.Engine;
using HushHouse.Engine.App;
using HushHouse.Engine.Rendering;
using Raylib_cs;
using Camera = HushHouse.Engine.Rendering.Camera;
using Color = HushHouse.Engine.Rendering.Color;
using Light = HushHouse.Engine.Rendering.Light;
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

    /// <summary>On a software renderer with glFlush at hand: the nearest quarter of the solid draws is handed over before the rest.</summary>
    private readonly bool _flushEarly;

    private readonly Log _log;
    private readonly WorldShader _shader;
    private readonly TextureCache _textures;
    private readonly MeshCache _meshes;
    private readonly StaticGeometry _static;
    private readonly MergedLooks _looks;
    private readonly GlEntryPoints? _gl;
    private readonly TextureLayers? _layers;
    /// <summary>Per part of a merged piece this frame: 0 not drawn, 1 drawn near, 2 drawn from the far copy.</summary>
    private byte[] _partChoice = new byte[64];
    /// <summary>Per part: the first part of the set of lights it draws with; its lights, when it has to choose them itself.</summary>
    private int[] _partGroup = new int[64], _partPickCount = new int[64], _partLive = new int[64], _partPicks = new int[64 * WorldShader.MaxLights];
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
    private readonly Vector3[] _lampColors = new Vector3[LightMap.MaxLamps];
    private long _frame;
    private Vector3 _eye;
    private Frustum _frustum;
    private Matrix4x4 _viewProjection;
    private float _minAngularSize;
    private float _fogCutoff;
    private readonly FrameTiming? _timing = FrameTiming.FromEnvironment();
    private Exception? _reportedBakeFailure;

    public WorldRenderer(GameEngine engine) : this(engine, null) { }

    /// <param name="programs">Its shaders, when the window made them ahead (see <see cref="RenderPrograms"/>); it takes them over.</param>
    internal WorldRenderer(GameEngine engine, RenderPrograms? programs)
    {
        _log = engine.Log;
        programs ??= new RenderPrograms();
        _shader = programs.World;
        _finish = programs.Finish;
        if (!_shader.IsValid) _log.Warning("The lighting shader did not compile; the world is drawn unlit.");
        _textures = new TextureCache(engine.Graphics.Textures, new TextureStore(engine.DataFolder, _log), _log, engine.Stats);
        _meshes = new MeshCache(_log, engine.Stats);
        // One texture array for the house's textures lets a room's static surfaces of different textures share draws.
        _gl = programs.Gl;
        _layers = programs.Layers;
        if (_layers is null && _shader.IsValid) _log.Info("No texture arrays on this driver: static surfaces of different textures draw apart.");
        _looks = _layers is null ? new MergedLooks() : new MergedLooks(engine.Graphics.Textures, ProceduralTextures.DefaultSize, MergedLooks.DefaultMaxLayers);
        _static = new StaticGeometry(_meshes, _occlusion, _looks);
        _resting = new RestingGeometry(_meshes);
        _sky = new SkyDome(_meshes);
        var device = GraphicsDevice.RendererName();
        var software = GraphicsDevice.IsSoftware(device);
        _resolutionScale = software ? SoftwareScale : CardScale;
        _flushEarly = software && _gl is not null && _gl.Flush is not null;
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
        var merges = _static.Rebuilds;
        var lateBakes = _static.LateBakes;
        _static.Sync(graphics, engine.Scenes.Active);
        if (_static.LateBakes != lateBakes) engine.Stats.Note(Engine.Diagnostics.FrameEvents.TextureUpload);
        if (_static.BakeFailure is { } failure && !ReferenceEquals(failure, _reportedBakeFailure))
        {
            _reportedBakeFailure = failure;
            _log.Warning($"Baking the house's light failed; it stays lit per pixel: {failure.Message}");
        }
        var layers = _layers?.UploadedCount;
        _layers?.Sync(_looks.Layers, _textures, _log);
        if (_layers is not null && _layers.UploadedCount != layers) engine.Stats.Note(Engine.Diagnostics.FrameEvents.TextureUpload);
        if (_resting.Update(graphics, engine.Scenes.Active, _frame) || merges != _static.Rebuilds)
            engine.Stats.Note(Engine.Diagnostics.FrameEvents.Merge);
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
        _meshes.Sweep(_frame, graphics.DynamicRenderers);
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
            _layers?.Bind();
            _shader.BeginView(_eye, settings, _lights.AsSpan(0, _lightCount));
            _uploadedPickCount = -1;
            var handOver = _flushEarly ? _opaque.Count / 4 : -1;
            for (var i = 0; i < _opaque.Count; i++)
            {
                DrawItem(_opaque, ref _opaque.Items[i], settings);
                // A software renderer rasterises what it was sent only once that is flushed: the nearest quarter,
                // which covers most of the pixels, is handed over now and drawn by its raster threads while this
                // thread still sends the rest (under llvmpipe about a fifth of a house view's frame; a flush after
                // half the draws saved less, two or three flushes cost more than they gained).
                if (i == handOver) _gl!.Flush();
            }
            // The sky goes after the solid geometry, so only the pixels it really covers (windows) are shaded.
            if (index == 0 && camera.ClearFlags == CameraClear.Skybox && SkyBoxes.Find(settings.SkyBox) is { } sky)
                DrawSky(sky, far, settings);
            _layers?.Unbind();
            _shader.EndPass();
            Rlgl.EnableColorBlend();

            if (_transparent.Count > 0)
            {
                _transparent.SortFarToNear();
                Rlgl.DisableDepthMask();
                _shader.BeginPass();
                for (var i = 0; i < _transparent.Count; i++) DrawItem(_transparent, ref _transparent.Items[i], settings);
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
            Add(r.DrawMaterial, gpu, WorldSpace.ModelMatrixRowMajor(world), r.Transform.LossyScale, bounds, baked: false, layered: false);
        }
    }

    private void AddMerged(IReadOnlyList<(MeshBatch Batch, GpuMesh Gpu, GpuMesh? Far)> batches, Camera camera)
    {
        for (var i = 0; i < batches.Count; i++)
        {
            var (batch, gpu, far) = batches[i];
            if (!camera.DrawsLayer(batch.Layer) || !Visible(gpu.Bounds)) continue;
            if (gpu.Parts is { } parts)
            {
                AddParts(batch.Material, gpu, far, parts);
                continue;
            }
            // Small round parts far away are drawn few-sided: at that distance they are a few pixels across.
            var mesh = far is not null && gpu.Bounds.SqrDistance(_eye) > StaticBatcher.FarDistance * StaticBatcher.FarDistance ? far : gpu;
            Add(batch.Material, mesh, Matrix4x4.Identity, Vector3.One, gpu.Bounds, baked: true, layered: batch.Mesh.TextureLayers is not null);
        }
    }

    /// <summary>
    /// A piece of several textures: each texture's part is culled, given its near or far copy and its lights as if it
    /// were a piece of its own; the parts drawn from one copy with the same lights go in one draw.
    /// </summary>
    private void AddParts(Material material, GpuMesh gpu, GpuMesh? far, MeshPart[] parts)
    {
        var n = parts.Length;
        if (_partChoice.Length < n)
        {
            var size = Math.Max(n, _partChoice.Length * 2);
            Array.Resize(ref _partChoice, size);
            Array.Resize(ref _partGroup, size);
            Array.Resize(ref _partPickCount, size);
            Array.Resize(ref _partLive, size);
            Array.Resize(ref _partPicks, size * WorldShader.MaxLights);
        }
        var farParts = far?.Parts;
        var used = 0;
        for (var p = 0; p < n; p++)
        {
            ref readonly var part = ref parts[p];
            byte choice = 0;
            if (part.IndexCount > 0 && Visible(part.Bounds))
                choice = farParts is not null && part.Bounds.SqrDistance(_eye) > StaticBatcher.FarDistance * StaticBatcher.FarDistance ? (byte)2 : (byte)1;
            _partChoice[p] = choice;
            used |= choice;
        }
        if ((used & 1) != 0) AddCopy(material, gpu, parts, 1);
        if ((used & 2) != 0) AddCopy(material, far!, farParts!, 2);
    }

    /// <summary>The parts of a piece drawn from one of its copies: one draw per set of lights they pick (one when unlit).</summary>
    private void AddCopy(Material material, GpuMesh mesh, MeshPart[] parts, byte choice)
    {
        var n = parts.Length;
        if (material.Unlit)
        {
            for (var p = 0; p < n; p++) _partGroup[p] = 0;
            AddRuns(material, mesh, parts, choice, 0, default, 0, ownPicks: false);
            return;
        }
        // Each part draws with exactly the lights it would pick alone: a light handed to a part it does not reach could
        // still tint the edge of its room's box, so parts share a draw only when they pick the same lights.
        for (var p = 0; p < n; p++)
        {
            _partGroup[p] = -1;
            if (_partChoice[p] == choice) _partPickCount[p] = ChoosePicks(parts[p].Bounds, mesh, PartPicks(p, WorldShader.MaxLights), out _partLive[p]);
        }
        for (var p = 0; p < n; p++)
        {
            if (_partChoice[p] != choice || _partGroup[p] >= 0) continue;
            var picks = PartPicks(p, _partPickCount[p]);
            for (var q = p; q < n; q++)
                if (_partChoice[q] == choice && _partGroup[q] < 0 && SameLights(picks, _partLive[p], PartPicks(q, _partPickCount[q]), _partLive[q])) _partGroup[q] = p;
            AddRuns(material, mesh, parts, choice, p, picks, _partLive[p], ownPicks: true);
        }
    }

    private Span<int> PartPicks(int part, int count) => _partPicks.AsSpan(part * WorldShader.MaxLights, count);

    /// <summary>The same live lights and the same steady ones, in whatever order.</summary>
    private static bool SameLights(ReadOnlySpan<int> a, int aLive, ReadOnlySpan<int> b, int bLive) =>
        aLive == bLive && SameSet(a[..aLive], b[..bLive]) && SameSet(a[aLive..], b[bLive..]);

    private static bool SameSet(ReadOnlySpan<int> a, ReadOnlySpan<int> b)
    {
        if (a.Length != b.Length) return false;
        foreach (var light in a)
            if (!b.Contains(light)) return false;
        return true;
    }

    /// <summary>One draw of the parts of <paramref name="choice"/> and <paramref name="group"/>; with <paramref name="ownPicks"/>, the lights <paramref name="picks"/>.</summary>
    private void AddRuns(Material material, GpuMesh mesh, MeshPart[] parts, byte choice, int group, ReadOnlySpan<int> picks, int live, bool ownPicks)
    {
        var start = _opaque.RunCount;
        var bounds = Bounds.Empty;
        var triangles = 0;
        for (var p = 0; p < parts.Length; p++)
        {
            if (_partChoice[p] != choice || _partGroup[p] != group || parts[p].IndexCount == 0) continue;
            _opaque.AddRun(parts[p].FirstIndex, parts[p].IndexCount, start);
            bounds = bounds.Encapsulate(parts[p].Bounds);
            triangles += parts[p].IndexCount / 3;
        }
        if (_opaque.RunCount == start) return;
        var pickStart = ownPicks ? _opaque.AddPicks(picks) : -1;
        ref var item = ref Add(material, mesh, Matrix4x4.Identity, Vector3.One, bounds, baked: true, layered: true);
        item.RunStart = start;
        item.RunCount = _opaque.RunCount - start;
        item.Triangles = triangles;
        item.PickStart = pickStart;
        item.PickCount = picks.Length;
        item.PickLive = live;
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

    private ref DrawItem Add(Material material, GpuMesh gpu, Matrix4x4 model, Vector3 scale, Bounds bounds, bool baked, bool layered)
    {
        var list = material.Blend == HushHouse.Engine.Rendering.BlendMode.Opaque ? _opaque : _transparent;
        ref var item = ref list.Append();
        item.Material = material;
        item.Mesh = gpu;
        item.Model = model;
        item.Scale = scale;
        item.Bounds = bounds;
        item.Baked = baked;
        item.Layered = layered;
        item.Distance = bounds.SqrDistance(_eye);
        item.PickStart = -1;
        return ref item;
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
                Source = light,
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
        var n = ChoosePicks(bounds, mesh, _picks, out var live);
        UsePicks(_picks.AsSpan(0, n), live);
    }

    /// <summary>
    /// The lights for a box on a mesh into <paramref name="picks"/> (room for the shader's limit), as
    /// <see cref="PickLights"/> chooses them; returns how many, and in <paramref name="live"/> how many come before the steady ones.
    /// </summary>
    private int ChoosePicks(in Bounds bounds, GpuMesh mesh, Span<int> picks, out int live)
    {
        var mapped = mesh.LightMap.Id != 0;
        var n = PickInto(picks, 0, bounds, mapped ? PickKind.Live : PickKind.All, mesh);
        live = mapped ? n : int.MaxValue;
        if (mapped && mesh.LiveFaces) n = PickInto(picks, n, bounds, PickKind.Baked, mesh);
        live = Math.Min(live, n);
        return n;
    }

    /// <summary>Hands the next draws their lights, unless the shader has these already.</summary>
    private void UsePicks(ReadOnlySpan<int> picks, int live)
    {
        var n = picks.Length;
        if (n == _uploadedPickCount && live == _uploadedLiveCount && picks.SequenceEqual(_uploadedPicks.AsSpan(0, n))) return;
        _shader.SetPicks(picks, live);
        picks.CopyTo(_uploadedPicks);
        _uploadedPickCount = n;
        _uploadedLiveCount = live;
    }

    private enum PickKind { All, Live, Baked }

    /// <summary>Adds the best lights of a kind after the <paramref name="first"/> already picked; returns the count.</summary>
    private int PickInto(Span<int> picks, int first, in Bounds bounds, PickKind kind, GpuMesh mesh)
    {
        var n = first;
        for (var i = 0; i < _lightCount; i++)
        {
            ref readonly var l = ref _lights[i];
            var inMap = l.Baked || Array.IndexOf(mesh.Lamps, l.Source) >= 0 || Array.IndexOf(mesh.DarkLamps, l.Source) >= 0;
            if ((kind == PickKind.Live && inMap) || (kind == PickKind.Baked && !inMap) || !l.Reach.Intersects(bounds)) continue;
            // Strong lights near the surface win; among lights inside a large merged batch, those near the eye.
            var score = l.Strength / ((1f + bounds.SqrDistance(l.Position)) * (1f + 0.05f * Vector3.DistanceSquared(l.Position, _eye)));
            if (n < _lightsPerDraw)
            {
                Insert(picks, first, n, i, score);
                n++;
            }
            else if (n > first && score > _pickScores[n - 1]) Insert(picks, first, n - 1, i, score);
        }
        return n;
    }

    private void Insert(Span<int> picks, int first, int at, int light, float score)
    {
        while (at > first && _pickScores[at - 1] < score)
        {
            picks[at] = picks[at - 1];
            _pickScores[at] = _pickScores[at - 1];
            at--;
        }
        picks[at] = light;
        _pickScores[at] = score;
    }

    // ---- drawing ----

    private void DrawItem(DrawList list, ref DrawItem item, RenderSettings settings)
    {
        var m = item.Material;
        if (!m.Unlit)
        {
            if (item.PickStart >= 0) UsePicks(list.Picks.AsSpan(item.PickStart, item.PickCount), item.PickLive);
            else PickLights(item.Bounds, item.Mesh);
        }
        if (item.Mesh.LightMap.Id != 0) SetLightMaps(item.Mesh);
        var emissionMap = m.IsKeywordEnabled(Material.EmissionKeyword) ? m.GetTexture(Material.EmissionMapProperty) : null;
        _shader.SetSurface(_textures.Get(m.MainTexture).Id, emissionMap is null ? 0u : _textures.Get(emissionMap).Id, m.Color, m.Unlit,
            m.Smoothness, WorldShader.Rgb(m.CurrentEmission), settings.Exposure, m.TextureScale, m.TextureOffset);
        _shader.SetWorldTile(item.Scale, item.Baked ? 0f : m.WorldTile);
        _shader.SetLayered(item.Layered);

        var additive = m.Blend == HushHouse.Engine.Rendering.BlendMode.Additive;
        if (additive) SwitchBlend(Raylib_cs.BlendMode.Additive);
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        if (item.RunCount > 0)
        {
            fixed (int* counts = list.RunCounts)
            fixed (nint* offsets = list.RunOffsets)
                _shader.DrawRuns(_gl!, item.Mesh, counts + item.RunStart, (void**)(offsets + item.RunStart), item.RunCount, _viewProjection);
            Triangles += item.Triangles;
        }
        else
        {
            _shader.Draw(item.Mesh, item.Model, item.Baked, _viewProjection);
            Triangles += item.Mesh.Mesh.TriangleCount;
        }
        DrawCalls++;
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
        if (additive) SwitchBlend(Raylib_cs.BlendMode.Alpha);
    }

    /// <summary>A mesh's light maps, with the colours this moment of the flickering lamps they hold (nothing while one is off).</summary>
    private void SetLightMaps(GpuMesh mesh)
    {
        var lamps = mesh.Lamps;
        var n = Math.Min(lamps.Length, _lampColors.Length);
        for (var i = 0; i < n; i++)
            _lampColors[i] = lamps[i] is { IsActiveAndEnabled: true } lamp ? WorldShader.Rgb(lamp.Color) * MathF.Max(0f, lamp.CurrentIntensity) : Vector3.Zero;
        _shader.SetLightMap(mesh.LightMap.Id, mesh.LampMap.Id, _lampColors.AsSpan(0, n));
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
        _shader.SetLayered(false);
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
        _layers?.Dispose();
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
    /// <summary>Drawn from the texture array, each vertex naming its layer.</summary>
    public bool Layered;
    /// <summary>When above 0: only these runs of the mesh's indices (in the list's run arrays from <see cref="RunStart"/>) are drawn.</summary>
    public int RunStart, RunCount;
    public int Triangles;
    /// <summary>From 0: the lights chosen for it ahead (in the list's picks); −1: chosen by its box as it is drawn.</summary>
    public int PickStart, PickCount;
    /// <summary>Of those, how many come before the steady ones (a draw with a light map).</summary>
    public int PickLive;
}

/// <summary>A reusable, growable list of draws with in-place sorting.</summary>
internal sealed class DrawList
{
    private static readonly Comparison<DrawItem> NearToFar = static (a, b) => a.Distance.CompareTo(b.Distance);
    private static readonly Comparison<DrawItem> FarToNear = static (a, b) => b.Distance.CompareTo(a.Distance);

    public DrawItem[] Items = new DrawItem[256];
    public int Count;

    /// <summary>Runs of indices for draws of parts of a mesh: index counts and byte offsets, as one multi-draw takes them.</summary>
    public int[] RunCounts = new int[256];
    public nint[] RunOffsets = new nint[256];
    public int RunCount;

    /// <summary>Lights chosen ahead for some draws.</summary>
    public int[] Picks = new int[256];
    public int PickCount;

    public void Clear()
    {
        // Drop references so destroyed materials and meshes can be collected.
        Array.Clear(Items, 0, Count);
        Count = 0;
        RunCount = 0;
        PickCount = 0;
    }

    public int AddPicks(ReadOnlySpan<int> picks)
    {
        if (PickCount + picks.Length > Picks.Length) Array.Resize(ref Picks, Math.Max(Picks.Length * 2, PickCount + picks.Length));
        picks.CopyTo(Picks.AsSpan(PickCount));
        PickCount += picks.Length;
        return PickCount - picks.Length;
    }

    /// <summary>Adds a run of 16-bit indices; one that follows straight on from the draw's last run (from <paramref name="drawStart"/>) lengthens it.</summary>
    public void AddRun(int firstIndex, int indexCount, int drawStart)
    {
        var offset = (nint)firstIndex * sizeof(ushort);
        if (RunCount > drawStart && RunOffsets[RunCount - 1] + (nint)RunCounts[RunCount - 1] * sizeof(ushort) == offset)
        {
            RunCounts[RunCount - 1] += indexCount;
            return;
        }
        if (RunCount == RunCounts.Length)
        {
            Array.Resize(ref RunCounts, RunCount * 2);
            Array.Resize(ref RunOffsets, RunCount * 2);
        }
        RunCounts[RunCount] = indexCount;
        RunOffsets[RunCount] = offset;
        RunCount++;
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
