using HushHouse.Engine.Objects;

namespace HushHouse.Engine.Rendering;

public enum FogMode
{
    Off,
    /// <summary>Visibility falls off as exp(−density × distance).</summary>
    Exponential,
    /// <summary>Visibility falls off as exp(−(density × distance)²): clear near, thick far.</summary>
    ExponentialSquared,
    /// <summary>Clear up to <see cref="RenderSettings.FogStart"/>, solid at <see cref="RenderSettings.FogEnd"/>.</summary>
    Linear,
}

/// <summary>
/// The look of a scene as a whole: the light everywhere (ambient), the fog, the sky and the darkening
/// at the edges of the picture. One per scene; without one the host uses <see cref="Defaults"/>.
/// </summary>
public sealed class RenderSettings : Component
{
    /// <summary>A dim house at night.</summary>
    public static readonly RenderSettings Defaults = new();

    public Color AmbientColor = new(0.07f, 0.075f, 0.09f);
    public FogMode Fog = FogMode.ExponentialSquared;
    public Color FogColor = new(0.02f, 0.02f, 0.025f);
    public float FogDensity = 0.09f;
    public float FogStart = 2f;
    public float FogEnd = 25f;

    /// <summary>Name of a sky in <see cref="SkyBoxes"/>; null or unknown leaves the camera's background colour.</summary>
    public string? SkyBox = SkyBoxes.Night;

    /// <summary>0 none; 1 strong darkening towards the corners of the picture.</summary>
    public float Vignette = 0.55f;

    /// <summary>Overall brightness factor of the lit picture (a settings slider may drive it).</summary>
    public float Exposure = 1f;

    /// <summary>How much of the fog remains at <paramref name="distance"/> (0 clear, 1 only fog).</summary>
    public float FogAmount(float distance)
    {
        distance = MathF.Max(0f, distance);
        return Fog switch
        {
            FogMode.Exponential => 1f - MathF.Exp(-FogDensity * distance),
            FogMode.ExponentialSquared => 1f - MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
            FogMode.Linear => FogEnd <= FogStart ? (distance >= FogEnd ? 1f : 0f) : Math.Clamp((distance - FogStart) / (FogEnd - FogStart), 0f, 1f),
            _ => 0f,
        };
    }

    protected override void OnEnable() => Engine.Graphics.Add(this);
    protected override void OnDisable() => Engine.Graphics.Remove(this);
}
