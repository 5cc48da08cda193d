using HushHouse.Engine.Objects;

namespace HushHouse.Game.House;

/// <summary>The built house's data on its root object, for whatever needs the plan at run time (levels, hints, tools).</summary>
public sealed class HouseData : Component
{
    public HouseGeometry Geometry { get; set; } = null!;

    public int RoomCount => Geometry.Rooms.Count;
    public int DoorwayCount => Geometry.Doorways.Count;
    public int FurnitureCount => Geometry.Furniture.Count;
    public int LightCount => Geometry.Lights.Count;
    public int MarkerCount => Geometry.Markers.Count;
}
