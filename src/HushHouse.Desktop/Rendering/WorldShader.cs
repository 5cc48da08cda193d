using System.Numerics;
using HushHouse.Engine.Rendering;
using Raylib_cs;
using Color = HushHouse.Engine.Rendering.Color;

namespace HushHouse.Desktop.Rendering;

/// <summary>The lighting shader with its uniform locations; setters skip values the GPU already has.</summary>
internal sealed unsafe class WorldShader : IDisposable
{
    public const int MaxLights = WorldShaderSource.MaxLights;

    private readonly int _viewPos, _ambient, _fogColor, _fogParams, _surface, _emission, _texTransform, _worldTile;
    private readonly int _lightCount, _lightPos, _lightColor, _lightRange, _lightMin, _lightMax;
    private Vector4 _lastSurface = new(float.NaN), _lastTexTransform = new(float.NaN), _lastWorldTile = new(float.NaN), _lastFog = new(float.NaN);
    private Vector3 _lastEmission = new(float.NaN);

    private readonly float[] _pos = new float[MaxLights * 3];
    private readonly float[] _color = new float[MaxLights * 3];
    private readonly float[] _range = new float[MaxLights];
    private readonly float[] _min = new float[MaxLights * 3];
    private readonly float[] _max = new float[MaxLights * 3];

    public WorldShader()
    {
        Shader = Raylib.LoadShaderFromMemory(WorldShaderSource.Vertex, WorldShaderSource.Fragment);
        IsValid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        Shader.Locs[(int)ShaderLocationIndex.MapEmission] = Raylib.GetShaderLocation(Shader, "emissionMap");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogParams = Raylib.GetShaderLocation(Shader, "fogParams");
        _surface = Raylib.GetShaderLocation(Shader, "surface");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _texTransform = Raylib.GetShaderLocation(Shader, "texTransform");
        _worldTile = Raylib.GetShaderLocation(Shader, "worldTile");
        _lightCount = Raylib.GetShaderLocation(Shader, "lightCount");
        _lightPos = Raylib.GetShaderLocation(Shader, "lightPos");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _lightRange = Raylib.GetShaderLocation(Shader, "lightRange");
        _lightMin = Raylib.GetShaderLocation(Shader, "lightMin");
        _lightMax = Raylib.GetShaderLocation(Shader, "lightMax");
    }

    public Shader Shader { get; }

    /// <summary>False when the GPU refused the shader (Raylib then falls back to its plain one).</summary>
    public bool IsValid { get; }

    /// <summary>Per camera: the eye, the ambient light, the fog.</summary>
    public void BeginView(Vector3 eye, RenderSettings settings)
    {
        SetVec3(_viewPos, eye);
        SetVec3(_ambient, Rgb(settings.AmbientColor));
        SetVec3(_fogColor, Rgb(settings.FogColor));
        SetFog(settings);
    }

    public void SetFog(RenderSettings settings) =>
        SetFog(new Vector4((int)settings.Fog, settings.FogDensity, settings.FogStart, settings.FogEnd));

    public void SetFog(Vector4 fog)
    {
        if (fog == _lastFog) return;
        _lastFog = fog;
        SetVec4(_fogParams, fog);
    }

    public void SetSurface(bool unlit, float smoothness, bool emissionMap, float exposure)
    {
        var v = new Vector4(unlit ? 1f : 0f, smoothness, emissionMap ? 1f : 0f, exposure);
        if (v == _lastSurface) return;
        _lastSurface = v;
        SetVec4(_surface, v);
    }

    public void SetEmission(Vector3 rgb)
    {
        if (rgb == _lastEmission) return;
        _lastEmission = rgb;
        SetVec3(_emission, rgb);
    }

    public void SetTexTransform(Vector2 scale, Vector2 offset)
    {
        var v = new Vector4(scale, offset.X, offset.Y);
        if (v == _lastTexTransform) return;
        _lastTexTransform = v;
        SetVec4(_texTransform, v);
    }

    /// <summary>Object scale and 1/tile for textures laid on in metres; a zero tile keeps mesh uvs.</summary>
    public void SetWorldTile(Vector3 scale, float tile)
    {
        var v = tile > 0f ? new Vector4(scale, 1f / tile) : Vector4.Zero;
        if (v == _lastWorldTile) return;
        _lastWorldTile = v;
        SetVec4(_worldTile, v);
    }

    /// <summary>Uploads up to <see cref="MaxLights"/> lights from <paramref name="lights"/> picked by <paramref name="picks"/>.</summary>
    public void SetLights(ReadOnlySpan<FrameLight> lights, ReadOnlySpan<int> picks)
    {
        var n = Math.Min(picks.Length, MaxLights);
        for (var i = 0; i < n; i++)
        {
            ref readonly var l = ref lights[picks[i]];
            Put(_pos, i, l.Position);
            Put(_color, i, l.Color);
            _range[i] = l.Range;
            Put(_min, i, l.Confine.Min);
            Put(_max, i, l.Confine.Max);
        }
        Raylib.SetShaderValue(Shader, _lightCount, n, ShaderUniformDataType.Int);
        if (n == 0) return;
        fixed (float* p = _pos) Raylib.SetShaderValueV(Shader, _lightPos, p, ShaderUniformDataType.Vec3, n);
        fixed (float* p = _color) Raylib.SetShaderValueV(Shader, _lightColor, p, ShaderUniformDataType.Vec3, n);
        fixed (float* p = _range) Raylib.SetShaderValueV(Shader, _lightRange, p, ShaderUniformDataType.Float, n);
        fixed (float* p = _min) Raylib.SetShaderValueV(Shader, _lightMin, p, ShaderUniformDataType.Vec3, n);
        fixed (float* p = _max) Raylib.SetShaderValueV(Shader, _lightMax, p, ShaderUniformDataType.Vec3, n);
    }

    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private static void Put(float[] array, int i, Vector3 v)
    {
        array[i * 3] = v.X;
        array[i * 3 + 1] = v.Y;
        array[i * 3 + 2] = v.Z;
    }

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    private void SetVec4(int loc, Vector4 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4);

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
}
