using System.Numerics;
using HushHouse.Engine.Objects;

namespace HushHouse.Engine.Navigation;

/// <summary>
/// Walks its object along paths on the scene's walkable grid. Give it a <see cref="Destination"/>; each
/// frame (game time, so a pause freezes it) it speeds up to <see cref="Speed"/>, follows the path's corner
/// points, turns towards where it walks, keeps its feet on the floor (steps and stairs included) and
/// brakes so it stops within <see cref="StoppingDistance"/> of the end.
///
/// Path state: setting a destination makes the path pending (<see cref="PathPending"/>); the path is
/// worked out once, at the agent's next step or at the first read of <see cref="HasPath"/>,
/// <see cref="PathStatus"/>, <see cref="RemainingDistance"/>, <see cref="Corners"/> or
/// <see cref="SteeringTarget"/>, so several destination changes in one frame cost one search. After that
/// <see cref="HasPath"/> is true while the agent holds a path (complete or partial), also once it has
/// arrived; it turns false on <see cref="ResetPath"/>, <see cref="Warp"/>, when the agent is switched off,
/// or when no path exists. Setting the same destination again keeps the current path.
///
/// A switched-off agent (<see cref="Component.Enabled"/> false) neither moves nor takes destinations and
/// drops its path; switched on again it finds its place on the grid from wherever its object stands.
/// Moving the object by hand is noticed: the agent re-joins the grid there and works its path out again.
/// Agents do not steer around each other.
/// </summary>
public sealed class NavAgent : Component
{
    private readonly List<Vector3> _corners = new();
    private Vector3 _destination;
    private bool _hasDestination;
    private bool _pending;
    private bool _hasPath;
    private NavPathStatus _status = NavPathStatus.Invalid;
    private int _nextCorner;
    private float _speed;
    private Vector3 _velocity;
    private int _node = NavGrid.None;
    private int _gridVersion = -1;
    private Vector3 _placed;
    private bool _warnedOffGrid;

    /// <summary>Top speed, metres per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>How fast it turns towards where it walks, degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>How fast it speeds up and slows down, metres per second squared.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>It stops once the distance left along its path is at most this.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Slow down ahead of the stop, so it halts at the stopping distance rather than in a step.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Height of the object's position above the floor it stands on.</summary>
    public float BaseOffset { get; set; }

    /// <summary>Whether it turns its object towards where it walks.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Halt: it brakes to a stop but keeps its path; clearing the halt walks on.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The point last given to walk to (as given; the path ends at its nearest walkable point).</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>
    /// The agent's velocity. Setting it changes how fast the agent goes on (its horizontal length
    /// becomes the current speed; the direction stays the path's; zero stops it at once).
    /// </summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            _velocity = value;
            var flat = new Vector2(value.X, value.Z).Length();
            _speed = float.IsFinite(flat) ? flat : 0f;
        }
    }

    /// <summary>Whether a destination change waits to be worked out.</summary>
    public bool PathPending => _pending;

    public bool HasPath
    {
        get
        {
            ResolvePending();
            return _hasPath;
        }
    }

    public NavPathStatus PathStatus
    {
        get
        {
            ResolvePending();
            return _status;
        }
    }

    /// <summary>The distance left along the path, or 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            ResolvePending();
            return _hasPath ? Remaining(Feet) : 0f;
        }
    }

    /// <summary>The corner point it walks towards now, or where it stands without a path.</summary>
    public Vector3 SteeringTarget
    {
        get
        {
            ResolvePending();
            return _hasPath && _nextCorner < _corners.Count ? _corners[_nextCorner] : Feet;
        }
    }

    /// <summary>The current path's corner points, start to end, on the floor (empty without a path).</summary>
    public IReadOnlyList<Vector3> Corners
    {
        get
        {
            ResolvePending();
            return _corners;
        }
    }

    /// <summary>Whether the agent has found its place on the walkable grid.</summary>
    public bool IsOnNavGrid => _node >= 0;

    private Vector3 Feet => Transform.Position - new Vector3(0f, BaseOffset, 0f);

    /// <summary>
    /// Walk to <paramref name="target"/>. Returns false, changing nothing, while the agent is switched
    /// off or for a point that is not a number; the path itself follows as <see cref="PathPending"/> says.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled || !float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        if (_hasDestination && !_pending && _hasPath && (target - _destination).LengthSquared() < 1e-8f) return true;
        _destination = target;
        _hasDestination = true;
        _pending = true;
        return true;
    }

    /// <summary>Drops the path and the destination; the agent brakes where it is.</summary>
    public void ResetPath()
    {
        _hasDestination = false;
        _pending = false;
        _hasPath = false;
        _status = NavPathStatus.Invalid;
        _corners.Clear();
        _nextCorner = 0;
    }

    /// <summary>
    /// Moves the agent at once to the walkable point nearest <paramref name="position"/> and drops its
    /// path. Works while the agent is switched off too. False, moving nothing, when no walkable point is near.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        var nav = Engine.Navigation;
        if (nav.Grid is not { } grid || !grid.SamplePosition(position, nav.PathEndRadius, out var hit, out var node)) return false;
        ResetPath();
        _speed = 0f;
        _velocity = Vector3.Zero;
        Place(grid, node, hit);
        return true;
    }

    protected override void OnEnable()
    {
        _node = NavGrid.None;
    }

    protected override void OnDisable()
    {
        ResetPath();
        _speed = 0f;
        _velocity = Vector3.Zero;
        _node = NavGrid.None;
    }

    protected override void Update()
    {
        var nav = Engine.Navigation;
        if (nav.Grid is not { } grid)
        {
            _velocity = Vector3.Zero;
            return;
        }
        if (!FindPlace(nav, grid)) return;
        ResolvePending();
        var dt = Time.DeltaTime;
        if (dt > 0f) Step(grid, dt);
    }

    /// <summary>Joins the grid where the object stands when it has no place yet or was moved by hand.</summary>
    private bool FindPlace(NavigationWorld nav, NavGrid grid)
    {
        if (_node >= 0 && _gridVersion == nav.GridVersion && (Transform.Position - _placed).LengthSquared() < 1e-10f) return true;
        var feet = Feet;
        var node = grid.FindNode(feet);
        var spot = feet;
        if (node < 0 || MathF.Abs(grid.SampleHeight(node, feet.X, feet.Z) - feet.Y) > grid.MaxClimb + 0.05f)
        {
            if (!grid.SamplePosition(feet, nav.PathEndRadius, out spot, out node))
            {
                _node = NavGrid.None;
                if (!_warnedOffGrid)
                {
                    _warnedOffGrid = true;
                    Engine.Log.Warning($"NavAgent on '{GameObject.Name}' stands at {feet}, away from the walkable area; it stays put.");
                }
                return false;
            }
        }
        _warnedOffGrid = false;
        Place(grid, node, spot);
        _gridVersion = nav.GridVersion;
        if (_hasDestination) _pending = true;
        return true;
    }

    private void Place(NavGrid grid, int node, Vector3 spot)
    {
        _node = node;
        var y = grid.SampleHeight(node, spot.X, spot.Z);
        Transform.Position = new Vector3(spot.X, y + BaseOffset, spot.Z);
        _placed = Transform.Position;
        _gridVersion = Engine.Navigation.GridVersion;
    }

    private void ResolvePending()
    {
        if (!_pending) return;
        _pending = false;
        _corners.Clear();
        _nextCorner = 0;
        _hasPath = false;
        if (!_hasDestination || Engine.Navigation.Pathfinder is not { } finder)
        {
            _status = NavPathStatus.Invalid;
            return;
        }
        var nav = Engine.Navigation;
        if (_node >= 0 && _gridVersion == nav.GridVersion)
        {
            var feet = Feet;
            var grid = nav.Current!;
            _status = finder.FindPath(_node, new Vector3(feet.X, grid.SampleHeight(_node, feet.X, feet.Z), feet.Z), _destination, nav.PathEndRadius, _corners);
        }
        else
        {
            _status = finder.FindPath(Feet, _destination, nav.PathEndRadius, _corners);
        }
        _hasPath = _status != NavPathStatus.Invalid && _corners.Count > 0;
        _nextCorner = Math.Min(1, _corners.Count - 1);
        if (!_hasPath) _corners.Clear();
    }

    private float Remaining(Vector3 from)
    {
        if (_nextCorner >= _corners.Count) return 0f;
        var total = Vector3.Distance(from, _corners[_nextCorner]);
        for (var i = _nextCorner + 1; i < _corners.Count; i++) total += Vector3.Distance(_corners[i - 1], _corners[i]);
        return total;
    }

    private void Step(NavGrid grid, float dt)
    {
        var feet = Feet;
        var accel = MathF.Max(0f, Acceleration);
        if (!_hasPath)
        {
            _speed = 0f;
        }
        else if (IsStopped)
        {
            _speed = MathF.Max(0f, _speed - accel * dt);
        }
        else
        {
            var remaining = Remaining(feet);
            var wanted = remaining <= StoppingDistance ? 0f : MathF.Max(0f, Speed);
            if (AutoBraking && wanted > 0f) wanted = MathF.Min(wanted, MathF.Sqrt(2f * accel * (remaining - StoppingDistance)));
            _speed = wanted < _speed ? wanted : MathF.Min(wanted, _speed + accel * dt);
        }

        var x = feet.X;
        var z = feet.Z;
        var travel = _speed * dt;
        var heading = Vector2.Zero;
        while (travel > 0f && _hasPath && _nextCorner < _corners.Count)
        {
            var corner = _corners[_nextCorner];
            var dx = corner.X - x;
            var dz = corner.Z - z;
            var gap = MathF.Sqrt(dx * dx + dz * dz);
            if (gap > 1e-6f) heading = new Vector2(dx, dz) / gap;
            if (gap <= travel)
            {
                x = corner.X;
                z = corner.Z;
                travel -= gap;
                _nextCorner++;
            }
            else
            {
                x += heading.X * travel;
                z += heading.Y * travel;
                travel = 0f;
            }
        }
        if (_hasPath && _nextCorner >= _corners.Count) _speed = 0f;

        if (x != feet.X || z != feet.Z)
        {
            if (grid.Walk(_node, feet.X, feet.Z, x, z, out var end, out var t))
            {
                // A rounding slip at a cell edge: stop short of it and work the path out again.
                var back = MathF.Max(0f, t - 1e-4f);
                x = feet.X + (x - feet.X) * back;
                z = feet.Z + (z - feet.Z) * back;
                _pending = _hasDestination;
            }
            _node = end;
            Transform.Position = new Vector3(x, grid.SampleHeight(end, x, z) + BaseOffset, z);
            _placed = Transform.Position;
        }
        else if (MathF.Abs(grid.SampleHeight(_node, x, z) + BaseOffset - Transform.Position.Y) > 1e-5f)
        {
            Transform.Position = new Vector3(x, grid.SampleHeight(_node, x, z) + BaseOffset, z);
            _placed = Transform.Position;
        }

        _velocity = heading == Vector2.Zero || _speed <= 0f ? Vector3.Zero : new Vector3(heading.X, 0f, heading.Y) * _speed;
        if (UpdateRotation && heading != Vector2.Zero && _speed > 0f) TurnTowards(heading, dt);
    }

    private void TurnTowards(Vector2 heading, float dt)
    {
        var wanted = MathF.Atan2(heading.X, heading.Y) * MathUtil.Rad2Deg;
        var forward = Transform.Forward;
        var current = MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
        var delta = MathUtil.Wrap180(wanted - current);
        var most = MathF.Max(0f, AngularSpeed) * dt;
        var yaw = current + Math.Clamp(delta, -most, most);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
    }
}
