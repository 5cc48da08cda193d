using HushHouse.Engine.Rendering;
using HushHouse.Game.House;

namespace HushHouse.Game.Scenes.Chase;

/// <summary>
/// The chase courses as the course file states them: a house plan (rooms, openings, furniture, lights,
/// markers) plus each course's own entries. Rooms belong to the course whose "course" line comes before them.
/// </summary>
public sealed class CourseLayout
{
    public HouseLayout House { get; } = new();
    public List<CourseDef> Courses { get; } = new();
    /// <summary>Room name to the index in <see cref="Courses"/> of the course it was written under.</summary>
    public Dictionary<string, int> RoomCourse { get; } = new(StringComparer.Ordinal);
    public List<ObstacleDef> Obstacles { get; } = new();
    public List<JumpDef> Jumps { get; } = new();
    public List<FinishDef> Finishes { get; } = new();
    public List<RouteDef> Route { get; } = new();
    public List<CutDoorDef> CutDoors { get; } = new();
}

/// <summary>How a course looks as a whole: the light everywhere, the fog and the sky (null: none, a closed space).</summary>
public sealed record CourseLook(Color Ambient, Color Fog, float FogDensity, string? Sky);

/// <summary>
/// One course: its number (the stored "ChaseMode"), a name for its objects, the title the start screen shows,
/// the pursuer's running speed in metres per second, and whether the player may look back through a rear view.
/// </summary>
public sealed record CourseDef(int Index, string Name, string Title, float PursuerSpeed, bool RearView, CourseLook Look, int Line);

/// <summary>
/// A bar that spins about a post: <see cref="Arm"/> metres from the post to each end, spanning
/// <see cref="Bottom"/> to <see cref="Top"/> above the floor, turning <see cref="Speed"/> degrees a second.
/// A cross has two bars at right angles.
/// </summary>
public sealed record ObstacleDef(
    string Name, string Room, float X, float Z, float Arm, float Bottom, float Top, float Speed, bool Cross,
    string Material, float Yaw, int Line);

/// <summary>A patch of floor where the pursuer leaps as it runs over it.</summary>
public sealed record JumpDef(string Name, string Room, float X, float Z, float Width, float Depth, int Line);

/// <summary>The course's end: a volume the player runs into to win.</summary>
public sealed record FinishDef(string Room, float X, float Z, float Width, float Depth, int Line);

/// <summary>A point of the way through a course, in running order; <see cref="Crouch"/>: duck from here on, until a point says <see cref="Stand"/>.</summary>
public sealed record RouteDef(string Room, float X, float Z, bool Crouch, bool Stand, int Line);

/// <summary>The doorway whose door the opening cut scene bursts open.</summary>
public sealed record CutDoorDef(string Doorway, string Material, int Line);
