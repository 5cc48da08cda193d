using HushHouse.Engine.App;

namespace HushHouse.Engine.Rendering;

/// <summary>
/// Materials by resource name, made on first load and shared afterwards (loading the same name twice
/// gives the same material). The game registers the recipes at start-up.
/// </summary>
public sealed class MaterialLibrary
{
    private readonly Dictionary<string, Func<Material>> _recipes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Material> _loaded = new(StringComparer.Ordinal);
    private readonly Log? _log;

    public MaterialLibrary(Log? log = null) => _log = log;

    /// <summary>Registers (or replaces, before its first load) how a named material is made.</summary>
    public void Register(string name, Func<Material> recipe) => _recipes[name] = recipe;

    public bool Exists(string name) => _recipes.ContainsKey(name) || _loaded.ContainsKey(name);

    /// <summary>The named material, or null (with a warning in the log) when no recipe has that name.</summary>
    public Material? Load(string name)
    {
        if (_loaded.TryGetValue(name, out var m)) return m;
        if (!_recipes.TryGetValue(name, out var recipe))
        {
            _log?.Warning($"No material named '{name}'.");
            return null;
        }
        m = recipe();
        _loaded[name] = m;
        return m;
    }
}
