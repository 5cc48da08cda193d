using System.Runtime.InteropServices;

namespace HushHouse.Engine.Rendering;

/// <summary>
/// The static lights of the world as they were last baked, and what changed since: a lamp switched off or on,
/// moved, dimmed or starting or stopping to flicker. A flickering lamp's dips and colour are applied as it is drawn,
/// so they change nothing here. Checking costs a pass over the lights and allocates nothing while nothing changes.
/// </summary>
public sealed class StaticLights
{
    private readonly List<BakedLight> _steady = new();
    private readonly List<(Light Source, BakedLight Shape)> _flickering = new();
    private BakedLight[] _bakedSteady = [];
    private (Light Source, BakedLight Shape)[] _bakedFlickering = [];

    /// <summary>The steady lights static geometry is baked with.</summary>
    public IReadOnlyList<BakedLight> Steady => _bakedSteady;

    /// <summary>The flickering static lights whose shapes static geometry is baked with.</summary>
    public IReadOnlyList<(Light Source, BakedLight Shape)> Flickering => _bakedFlickering;

    /// <summary>
    /// Reads the static lights among <paramref name="lights"/>. When they differ from those baked they become the
    /// baked ones, the reach of every light that went, came or changed is added to <paramref name="changed"/>
    /// (what has to be baked again), and the result is true.
    /// </summary>
    public bool Update(IReadOnlyList<Light> lights, List<Bounds> changed)
    {
        _steady.Clear();
        _flickering.Clear();
        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (BakedLight.Bakes(light)) _steady.Add(BakedLight.Of(light));
            else if (BakedLight.BakesShape(light)) _flickering.Add((light, BakedLight.ShapeOf(light)));
        }
        if (CollectionsMarshal.AsSpan(_steady).SequenceEqual(_bakedSteady) && SameFlickering()) return false;
        foreach (var old in _bakedSteady)
            if (!_steady.Contains(old)) changed.Add(old.Reach);
        foreach (var light in _steady)
            if (Array.IndexOf(_bakedSteady, light) < 0) changed.Add(light.Reach);
        foreach (var old in _bakedFlickering)
            if (!_flickering.Contains(old)) changed.Add(old.Shape.Reach);
        foreach (var light in _flickering)
            if (Array.IndexOf(_bakedFlickering, light) < 0) changed.Add(light.Shape.Reach);
        _bakedSteady = [.. _steady];
        _bakedFlickering = [.. _flickering];
        return true;
    }

    private bool SameFlickering()
    {
        if (_flickering.Count != _bakedFlickering.Length) return false;
        for (var i = 0; i < _flickering.Count; i++)
            if (!ReferenceEquals(_flickering[i].Source, _bakedFlickering[i].Source) || _flickering[i].Shape != _bakedFlickering[i].Shape) return false;
        return true;
    }
}
