using System.Diagnostics;
using System.Numerics;

namespace HushHouse.Engine.Navigation;

/// <summary>
/// The engine's navigation: the walkable grid of the current scene and the queries on it — the nearest
/// walkable point, paths with their corner points, straight walks along the floor. The grid comes from a
/// <see cref="NavSurface"/> in the scene (or a direct <see cref="Build"/>); without one every query fails
/// cleanly. Queries allocate nothing once the grid is built.
/// </summary>
public sealed class NavigationWorld
{
    private readonly GameEngine _engine;
    private NavGrid? _grid;
    private NavPathfinder? _pathfinder;
    private NavSurface? _pending;

    internal NavigationWorld(GameEngine engine) => _engine = engine;

    /// <summary>The walkable grid in use, or null; a surface that has not built yet builds now.</summary>
    public NavGrid? Grid
    {
        get
        {
            if (_grid is null && _pending is { } surface)
            {
                _pending = null;
                try
                {
                    surface.Build();
                }
                catch (ArgumentException e)
                {
                    _engine.Log.Error($"Navigation grid of '{surface.GameObject.Name}' was not built: {e.Message}");
                }
            }
            return _grid;
        }
    }

    /// <summary>Changes whenever another grid comes into use, so agents find their place again.</summary>
    public int GridVersion { get; private set; }

    /// <summary>How far a path's start and end may be moved to reach the walkable area.</summary>
    public float PathEndRadius { get; set; } = 2f;

    /// <summary>Builds a grid from the world, puts it into use and logs its size and build time.</summary>
    public NavGrid Build(INavWorldQuery world, NavBuildSettings settings)
    {
        var watch = Stopwatch.StartNew();
        var grid = NavGridBuilder.Build(world, settings);
        watch.Stop();
        _engine.Log.Info(
            $"Navigation grid: {grid.Width} x {grid.Depth} cells of {grid.CellSize:0.###} m, {grid.NodeCount} walkable on up to " +
            $"{grid.MostLevels} levels, {grid.RegionCount} separate areas, built in {watch.Elapsed.TotalMilliseconds:0} ms");
        Use(grid);
        return grid;
    }

    /// <summary>Puts a grid into use (null: none).</summary>
    public void Use(NavGrid? grid)
    {
        if (ReferenceEquals(grid, _grid)) return;
        _grid = grid;
        _pathfinder = grid is null ? null : new NavPathfinder(grid);
        GridVersion++;
    }

    /// <summary>The grid in use, without building a pending one.</summary>
    internal NavGrid? Current => _grid;

    internal void SetPending(NavSurface? surface) => _pending = surface;

    internal bool IsPending(NavSurface surface) => ReferenceEquals(_pending, surface);

    internal NavPathfinder? Pathfinder => Grid is null ? null : _pathfinder;

    /// <summary>
    /// The nearest walkable point within <paramref name="radius"/> of <paramref name="point"/>, on the floor.
    /// There is one kind of walkable area, so this is over all area kinds.
    /// </summary>
    public bool SamplePosition(Vector3 point, float radius, out Vector3 hitPoint)
    {
        if (Grid is { } grid) return grid.SamplePosition(point, radius, out hitPoint);
        hitPoint = point;
        return false;
    }

    /// <summary>
    /// A path from <paramref name="from"/> to <paramref name="to"/> as corner points on the floor, into
    /// <paramref name="corners"/> (cleared first; empty when <see cref="NavPathStatus.Invalid"/>).
    /// </summary>
    public NavPathStatus CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (Pathfinder is not { } finder)
        {
            corners.Clear();
            return NavPathStatus.Invalid;
        }
        return finder.FindPath(from, to, PathEndRadius, corners);
    }

    /// <summary>
    /// Whether the straight walk along the floor from <paramref name="from"/> to <paramref name="to"/> is
    /// blocked; <paramref name="hitPoint"/> is where it stops (the end when it is not blocked).
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out Vector3 hitPoint)
    {
        if (Grid is { } grid) return grid.Raycast(from, to, out hitPoint);
        hitPoint = from;
        return true;
    }
}
