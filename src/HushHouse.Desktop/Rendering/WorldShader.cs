using System.Numerics;
using HushHouse.Engine.Rendering;
using Raylib_cs;
using Color = HushHouse.Engine.Rendering.Color;
using Light = HushHouse.Engine.Rendering.Light;

namespace HushHouse.Desktop.Rendering;

/// <summary>
/// The lighting shader and its own draw path: the program stays bound for a whole pass, uniforms go
/// straight to it and are skipped when the GPU already has the value, textures are bound only when they
/// change. This keeps a draw to a handful of calls, which matters most on a software renderer.
/// </summary>
internal sealed unsafe class WorldShader : IDisposable
{
    public const int MaxFrameLights = WorldShaderSource.MaxFrameLights;
    public const int MaxLights = WorldShaderSource.MaxLights;
    private const int EmissionSlot = 1;
    private const int LightMapSlot = 2;
    private const int LampMapSlot = TextureLayers.Slot + 1;

    private readonly int _mvp, _model, _normal, _colDiffuse, _texture0, _emissionMap, _textureLayers, _layered;
    private readonly int _viewPos, _ambient, _fogColor, _fogParams, _surface, _emission, _texTransform, _worldTile;
    private readonly int _lightMap, _lampMap, _moreLamps, _liveCount, _lampColor;
    private readonly int _lightCount, _lightIndex, _lightPos, _lightColor, _lightMin, _lightMax;

    private Vector4 _lastSurface = new(float.NaN), _lastTexTransform = new(float.NaN), _lastWorldTile = new(float.NaN);
    private Vector4 _lastFog = new(float.NaN), _lastColor = new(float.NaN);
    private Vector3 _lastEmission = new(float.NaN);
    private readonly float[] _lampColors = new float[LightMap.MaxLamps * 3];
    private readonly float[] _lastLampColors = new float[LightMap.MaxLamps * 3];
    private float _lastLayered = float.NaN;
    private uint _lastTexture = uint.MaxValue, _lastEmissionTexture = uint.MaxValue, _lastLightMap = uint.MaxValue, _lastLampMap = uint.MaxValue;
    private bool _modelIsIdentity, _mvpIsViewProjection;
    private Matrix4x4 _lastViewProjection;

    private readonly float[] _pos = new float[MaxFrameLights * 4];
    private readonly float[] _color = new float[MaxFrameLights * 3];
    private readonly float[] _min = new float[MaxFrameLights * 3];
    private readonly float[] _max = new float[MaxFrameLights * 3];

    public WorldShader()
    {
        Shader = Raylib.LoadShaderFromMemory(WorldShaderSource.Vertex, WorldShaderSource.Fragment);
        IsValid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        _mvp = Location("mvp");
        _model = Location("matModel");
        _normal = Location("matNormal");
        _colDiffuse = Location("colDiffuse");
        _texture0 = Location("texture0");
        _emissionMap = Location("emissionMap");
        _textureLayers = Location("textureLayers");
        _layered = Location("layered");
        _viewPos = Location("viewPos");
        _ambient = Location("ambient");
        _fogColor = Location("fogColor");
        _fogParams = Location("fogParams");
        _surface = Location("surface");
        _emission = Location("emission");
        _texTransform = Location("texTransform");
        _worldTile = Location("worldTile");
        _lightCount = Location("lightCount");
        _lightIndex = Location("lightIndex");
        _lightPos = Location("lightPos");
        _lightColor = Location("lightColor");
        _lightMin = Location("lightMin");
        _lightMax = Location("lightMax");
        _lightMap = Location("lightMap");
        _liveCount = Location("liveCount");
        _lampColor = Location("lampColor");
        _lampMap = Location("lampMap");
        _moreLamps = Location("moreLamps");

        Rlgl.EnableShader(Shader.Id);
        SetInt(_texture0, 0);
        SetInt(_emissionMap, EmissionSlot);
        SetInt(_lightMap, LightMapSlot);
        SetInt(_lampMap, LampMapSlot);
        SetInt(_textureLayers, TextureLayers.Slot);
        Rlgl.DisableShader();
    }

    public Shader Shader { get; }

    /// <summary>False when the GPU refused the shader; nothing is drawn with it then.</summary>
    public bool IsValid { get; }

    // ---- a pass ----

    public void BeginPass()
    {
        Rlgl.EnableShader(Shader.Id);
        _lastTexture = _lastEmissionTexture = _lastLightMap = _lastLampMap = uint.MaxValue;
        _modelIsIdentity = _mvpIsViewProjection = false;
    }

    public void EndPass()
    {
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(LampMapSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(LightMapSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(EmissionSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>Per view: the eye, the ambient light, the fog and the lights.</summary>
    public void BeginView(Vector3 eye, RenderSettings settings, ReadOnlySpan<FrameLight> lights)
    {
        SetVec3(_viewPos, eye);
        SetVec3(_ambient, Rgb(settings.AmbientColor));
        SetVec3(_fogColor, Rgb(settings.FogColor));
        SetFog(settings);
        var n = Math.Min(lights.Length, MaxFrameLights);
        for (var i = 0; i < n; i++)
        {
            ref readonly var l = ref lights[i];
            _pos[i * 4] = l.Position.X;
            _pos[i * 4 + 1] = l.Position.Y;
            _pos[i * 4 + 2] = l.Position.Z;
            _pos[i * 4 + 3] = l.Range;
            Put(_color, i, l.Color);
            Put(_min, i, l.Confine.Min);
            Put(_max, i, l.Confine.Max);
        }
        if (n == 0) return;
        fixed (float* p = _pos) Rlgl.SetUniform(_lightPos, p, (int)ShaderUniformDataType.Vec4, n);
        fixed (float* p = _color) Rlgl.SetUniform(_lightColor, p, (int)ShaderUniformDataType.Vec3, n);
        fixed (float* p = _min) Rlgl.SetUniform(_lightMin, p, (int)ShaderUniformDataType.Vec3, n);
        fixed (float* p = _max) Rlgl.SetUniform(_lightMax, p, (int)ShaderUniformDataType.Vec3, n);
    }

    /// <summary>
    /// Which of the view's lights the next draws use: the first <paramref name="live"/> everywhere, the rest only where
    /// no light map holds them (surfaces lit wholly per pixel).
    /// </summary>
    public void SetPicks(ReadOnlySpan<int> picks, int live)
    {
        var n = Math.Min(picks.Length, MaxLights);
        SetInt(_lightCount, n);
        SetInt(_liveCount, Math.Min(live, n));
        if (n > 0)
            fixed (int* p = picks) Rlgl.SetUniform(_lightIndex, p, (int)ShaderUniformDataType.Int, n);
    }

    /// <summary>
    /// The light maps of the next draws (<paramref name="lampMap"/> 0: none for more lamps) and the colours this
    /// moment of the flickering lamps they hold, in their order (the rest are dark).
    /// </summary>
    public void SetLightMap(uint lightMap, uint lampMap, ReadOnlySpan<Vector3> lampColors)
    {
        Array.Clear(_lampColors);
        for (var i = 0; i < lampColors.Length && i < LightMap.MaxLamps; i++) Put(_lampColors, i, lampColors[i]);
        if (!_lampColors.AsSpan().SequenceEqual(_lastLampColors))
        {
            _lampColors.CopyTo(_lastLampColors, 0);
            fixed (float* p = _lampColors) Rlgl.SetUniform(_lampColor, p, (int)ShaderUniformDataType.Vec3, LightMap.MaxLamps);
        }
        if (lightMap != _lastLightMap)
        {
            _lastLightMap = lightMap;
            Rlgl.ActiveTextureSlot(LightMapSlot);
            Rlgl.EnableTexture(lightMap);
            Rlgl.ActiveTextureSlot(0);
        }
        if (lampMap == _lastLampMap) return;
        if (lampMap == 0 || _lastLampMap == 0 || _lastLampMap == uint.MaxValue) SetInt(_moreLamps, lampMap != 0 ? 1 : 0);
        _lastLampMap = lampMap;
        if (lampMap == 0) return;
        Rlgl.ActiveTextureSlot(LampMapSlot);
        Rlgl.EnableTexture(lampMap);
        Rlgl.ActiveTextureSlot(0);
    }

    public void SetFog(RenderSettings settings) =>
        SetFog(new Vector4((int)settings.Fog, settings.FogDensity, settings.FogStart, settings.FogEnd));

    public void SetFog(Vector4 fog)
    {
        if (fog == _lastFog) return;
        _lastFog = fog;
        SetVec4(_fogParams, fog);
    }

    /// <summary>The look of the next draws.</summary>
    public void SetSurface(uint texture, uint emissionTexture, Color color, bool unlit, float smoothness, Vector3 emission, float exposure,
        Vector2 texScale, Vector2 texOffset)
    {
        if (texture != _lastTexture)
        {
            _lastTexture = texture;
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
        }
        if (emissionTexture != _lastEmissionTexture)
        {
            _lastEmissionTexture = emissionTexture;
            Rlgl.ActiveTextureSlot(EmissionSlot);
            if (emissionTexture != 0) Rlgl.EnableTexture(emissionTexture);
            else Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        var c = new Vector4(color.R, color.G, color.B, color.A);
        if (c != _lastColor)
        {
            _lastColor = c;
            SetVec4(_colDiffuse, c);
        }
        var surface = new Vector4(unlit ? 1f : 0f, smoothness, emissionTexture != 0 ? 1f : 0f, exposure);
        if (surface != _lastSurface)
        {
            _lastSurface = surface;
            SetVec4(_surface, surface);
        }
        if (emission != _lastEmission)
        {
            _lastEmission = emission;
            SetVec3(_emission, emission);
        }
        var tt = new Vector4(texScale, texOffset.X, texOffset.Y);
        if (tt != _lastTexTransform)
        {
            _lastTexTransform = tt;
            SetVec4(_texTransform, tt);
        }
    }

    /// <summary>Whether the next draws take their texture from the texture array, by each vertex's layer.</summary>
    public void SetLayered(bool layered)
    {
        var v = layered ? 1f : 0f;
        if (v == _lastLayered) return;
        _lastLayered = v;
        Rlgl.SetUniform(_layered, &v, (int)ShaderUniformDataType.Float, 1);
    }

    /// <summary>Object scale and 1/tile for textures laid on in metres; a zero tile keeps mesh uvs.</summary>
    public void SetWorldTile(Vector3 scale, float tile)
    {
        var v = tile > 0f ? new Vector4(scale, 1f / tile) : Vector4.Zero;
        if (v == _lastWorldTile) return;
        _lastWorldTile = v;
        SetVec4(_worldTile, v);
    }

    /// <summary>
    /// Draws a mesh. <paramref name="model"/> is in System.Numerics order (row vectors) in Raylib space;
    /// <paramref name="viewProjection"/> likewise.
    /// </summary>
    public void Draw(GpuMesh mesh, in Matrix4x4 model, bool modelIsIdentity, in Matrix4x4 viewProjection)
    {
        SetMatrices(model, modelIsIdentity, viewProjection);
        Rlgl.EnableVertexArray(mesh.Mesh.VaoId);
        Rlgl.DrawVertexArrayElements(0, mesh.Mesh.TriangleCount * 3, null);
    }

    /// <summary>Draws several runs of a merged mesh's indices (already in world space) in one call.</summary>
    public void DrawRuns(GlEntryPoints gl, GpuMesh mesh, int* counts, void** offsets, int runs, in Matrix4x4 viewProjection)
    {
        SetMatrices(Matrix4x4.Identity, true, viewProjection);
        Rlgl.EnableVertexArray(mesh.Mesh.VaoId);
        gl.MultiDrawElements(GlEntryPoints.Triangles, counts, GlEntryPoints.UnsignedShort, offsets, runs);
    }

    private void SetMatrices(in Matrix4x4 model, bool modelIsIdentity, in Matrix4x4 viewProjection)
    {
        if (!modelIsIdentity || !_modelIsIdentity)
        {
            // Raylib's layout is the transpose; the normal matrix of row vectors is the inverse transposed.
            Rlgl.SetUniformMatrix(_model, Matrix4x4.Transpose(model));
            var normal = Matrix4x4.Invert(model, out var inv) ? inv : Matrix4x4.Identity;
            Rlgl.SetUniformMatrix(_normal, normal);
            _modelIsIdentity = modelIsIdentity;
            _mvpIsViewProjection = false;
        }
        // Merged geometry is already in world space: its mvp is the view's, sent once for a run of such draws.
        if (!modelIsIdentity || !_mvpIsViewProjection || _lastViewProjection != viewProjection)
        {
            Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(model * viewProjection));
            _mvpIsViewProjection = modelIsIdentity;
            _lastViewProjection = viewProjection;
        }
    }

    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private int Location(string name) => Raylib.GetShaderLocation(Shader, name);

    private static void Put(float[] array, int i, Vector3 v)
    {
        array[i * 3] = v.X;
        array[i * 3 + 1] = v.Y;
        array[i * 3 + 2] = v.Z;
    }

    private static void SetInt(int loc, int v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);

    private static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    private static void SetVec4(int loc, Vector4 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);

    public void Dispose()
    {
        if (IsValid) Raylib.UnloadShader(Shader);
    }
}

/// <summary>A light as the shader sees it this frame (Raylib space).</summary>
internal struct FrameLight
{
    public Vector3 Position;
    public Vector3 Color;
    public float Range;
    public float Strength;
    /// <summary>The box the light stays in; a huge box when it is not confined.</summary>
    public Bounds Confine;
    /// <summary>Where its light can land: its range's box clipped to the confining box.</summary>
    public Bounds Reach;
    /// <summary>How much it matters to this view: strong and near the eye first.</summary>
    public float Rank;
    /// <summary>Steady and static: baked into the light maps of merged static geometry, so not lit again there.</summary>
    public bool Baked;
    public Light Source;
}
