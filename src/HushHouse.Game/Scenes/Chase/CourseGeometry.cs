using System.Numerics;
using HushHouse.Game.House;

namespace HushHouse.Game.Scenes.Chase;

/// <summary>
/// Every chase course worked out: the shared plan's geometry (boxes, doorways, furniture, lamps, markers)
/// and, per course, what belongs to it. The scene builder makes exactly this; tests probe it.
/// </summary>
public sealed class ChaseCourses(HouseGeometry plan, IReadOnlyList<CourseGeometry> courses)
{
    /// <summary>How many courses the chase scene plays, numbered from 0 (the stored "ChaseMode").</summary>
    public const int CourseCount = 5;

    public HouseGeometry Plan { get; } = plan;
    /// <summary>The courses by number.</summary>
    public IReadOnlyList<CourseGeometry> Courses { get; } = courses;
}

/// <summary>A spinning bar placed on the floor of its room: <see cref="Post"/> is its axis at floor height.</summary>
public sealed record ObstacleInfo(string Name, string Room, Vector3 Post, float Arm, float Bottom, float Top, float Speed, bool Cross, string Material, float Yaw);

/// <summary>A volume standing on the floor: <see cref="Centre"/> at floor height, <see cref="Size"/> its width and depth.</summary>
public sealed record FloorPatch(string Name, string Room, Vector3 Centre, Vector2 Size);

/// <summary>A point of the way through, at floor height, and whether the runner ducks from here on.</summary>
public readonly record struct RoutePoint(Vector3 Position, bool Crouch, bool Stand);

/// <summary>One course: its rooms, start places, finish, obstacles and the way through, all in world space.</summary>
public sealed record CourseGeometry(
    CourseDef Def,
    IReadOnlyList<RoomInfo> Rooms,
    Vector3 Min,
    Vector3 Max,
    Marker PlayerStart,
    Marker PursuerStart,
    FloorPatch Finish,
    IReadOnlyList<ObstacleInfo> Obstacles,
    IReadOnlyList<FloorPatch> Jumps,
    IReadOnlyList<RoutePoint> Route,
    Doorway? CutDoor,
    string? CutDoorMaterial)
{
    public int Index => Def.Index;
    public string Name => Def.Name;

    /// <summary>Metres along the way through: from the player's start over every route point to the finish.</summary>
    public float Length
    {
        get
        {
            var total = 0f;
            var at = PlayerStart.Position;
            foreach (var p in Route)
            {
                total += Vector3.Distance(Flat(at), Flat(p.Position));
                at = p.Position;
            }
            return total + Vector3.Distance(Flat(at), Flat(Finish.Centre));
        }
    }

    public bool HasRoom(string room)
    {
        foreach (var r in Rooms)
            if (r.Name == room) return true;
        return false;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
