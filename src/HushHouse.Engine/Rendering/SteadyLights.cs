using System.Runtime.InteropServices;

namespace HushHouse.Engine.Rendering;

/// <summary>
/// The steady lights of the world as they were last baked, and what changed since: a lamp switched off or on,
/// moved, dimmed or made to flicker. Checking costs a pass over the lights and allocates nothing while
/// nothing changes.
/// </summary>
public sealed class SteadyLights
{
    private readonly List<BakedLight> _now = new();
    private BakedLight[] _baked = [];

    /// <summary>The lights static geometry is baked with.</summary>
    public IReadOnlyList<BakedLight> Baked => _baked;

    /// <summary>
    /// Reads the steady lights among <paramref name="lights"/>. When they differ from those baked they become the
    /// baked ones, the reach of every light that went, came or changed is added to <paramref name="changed"/>
    /// (what has to be baked again), and the result is true.
    /// </summary>
    public bool Update(IReadOnlyList<Light> lights, List<Bounds> changed)
    {
        _now.Clear();
        for (var i = 0; i < lights.Count; i++)
            if (BakedLight.Bakes(lights[i])) _now.Add(BakedLight.Of(lights[i]));
        if (CollectionsMarshal.AsSpan(_now).SequenceEqual(_baked)) return false;
        foreach (var old in _baked)
            if (!_now.Contains(old)) changed.Add(old.Reach);
        foreach (var light in _now)
            if (Array.IndexOf(_baked, light) < 0) changed.Add(light.Reach);
        _baked = [.. _now];
        return true;
    }
}
