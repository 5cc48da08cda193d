using HushHouse.Engine.Objects;

namespace HushHouse.Game.World;

/// <summary>One usable face of a door: it tells the door from which side it is being used.</summary>
public sealed class DoorSiders : Component
{
    /// <summary>0 for the side that opens with clip A; any other value opens with clip B.</summary>
    public int doorSideID;

    public Door? genDoor;

    public void InteractWithDoor() => genDoor?.InteractDoor(doorSideID);
}
