using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;
using HushHouse.Engine.Rendering;
using HushHouse.Game.Core;

namespace HushHouse.Game.Level;

/// <summary>
/// The hint path: a line along the walkable way from this object's position (it rides with the player)
/// to <see cref="destination"/>, drawn while its object is active and redrawn every
/// <see cref="recalculationTime"/> seconds when <see cref="recalculatePath"/> is set.
/// </summary>
public sealed class NavmeshPathDraw : Component
{
    public const string PathMaterialName = "material/path_mat";

    public Transform? destination;
    public bool recalculatePath = true;
    public float recalculationTime = 0.5f;
    public LayerMask groundLayers = GameLayers.Mask(GameLayers.World, GameLayers.Default);

    /// <summary>The corner points of the last path drawn.</summary>
    public List<Vector3> path = null!;

    public LineRenderer? lr;
    public float time;
    public bool stopped;

    /// <summary>
    /// The line floats this far above the path's corners, which lie on the floor itself; drawn exactly there
    /// it would flicker in and out of the floor.
    /// </summary>
    public float floorLift = 0.04f;

    private Vector3[] _points = new Vector3[16];

    protected override void Awake()
    {
        lr = GetComponent<LineRenderer>();
        if (lr is not null)
        {
            lr.UseWorldSpace = true;
            lr.Material ??= Engine.Graphics.Materials.Load(PathMaterialName);
        }
        path = new List<Vector3>(32);
        Draw();
    }

    protected override void Update()
    {
        if (!recalculatePath) return;
        if (!stopped) time += Time.DeltaTime;
        if (time >= recalculationTime && !stopped)
        {
            time = 0f;
            Draw();
        }
    }

    /// <summary>Draws the path to the destination anew; nothing happens without one.</summary>
    public void Draw()
    {
        if (destination is null || destination.GameObject.IsDestroyed) return;
        stopped = false;
        var start = OnFloor(Transform.Position);
        var end = OnFloor(destination.Position);
        Engine.Navigation.CalculatePath(start, end, path);
        if (lr is null) return;
        if (_points.Length < path.Count) _points = new Vector3[Math.Max(path.Count, _points.Length * 2)];
        for (var i = 0; i < path.Count; i++) _points[i] = path[i] + new Vector3(0f, floorLift, 0f);
        lr.SetPositions(_points.AsSpan(0, path.Count));
    }

    /// <summary>Clears the line until the next <see cref="Draw"/>.</summary>
    public void Stop()
    {
        stopped = true;
        if (lr is not null) lr.PositionCount = 0;
    }

    /// <summary>
    /// The point taken down to the floor: straight down against the ground layers, keeping x and z and
    /// taking the height of the object that was hit; a point with nothing under it stays as it is.
    /// </summary>
    private Vector3 OnFloor(Vector3 point)
    {
        if (!Engine.Physics.Raycast(point, -Vector3.UnitY, out var hit, float.PositiveInfinity, groundLayers)) return point;
        return new Vector3(point.X, hit.GameObject.Transform.Position.Y, point.Z);
    }
}
