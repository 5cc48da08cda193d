using HushHouse.Engine.Objects;

namespace HushHouse.Engine.Navigation;

/// <summary>
/// Builds the scene's walkable grid once, from the physics colliders present when the scene starts (or
/// from <see cref="WorldQuery"/> when one is given), and keeps it in use while this component is enabled.
/// A query made before the scene's start steps builds it early, from what is enabled by then.
/// </summary>
public sealed class NavSurface : Component
{
    private NavGrid? _grid;

    public NavBuildSettings Settings { get; set; } = new();

    /// <summary>Where floors and walls come from; null asks the engine's physics.</summary>
    public INavWorldQuery? WorldQuery { get; set; }

    /// <summary>The built grid, or null before the build.</summary>
    public NavGrid? Grid => _grid;

    protected override void OnEnable()
    {
        if (_grid is null) Engine.Navigation.SetPending(this);
        else Engine.Navigation.Use(_grid);
    }

    protected override void Start()
    {
        if (_grid is null) Build();
    }

    /// <summary>Builds the grid now (again, when it was built before) and puts it into use.</summary>
    public NavGrid Build()
    {
        var nav = Engine.Navigation;
        if (nav.IsPending(this)) nav.SetPending(null);
        var query = WorldQuery ?? new PhysicsWorldQuery(Engine, Settings);
        _grid = nav.Build(query, Settings);
        return _grid;
    }

    protected override void OnDisable()
    {
        var nav = Engine.Navigation;
        if (nav.IsPending(this)) nav.SetPending(null);
        if (_grid is not null && ReferenceEquals(nav.Current, _grid)) nav.Use(null);
    }
}
