using HushHouse.Engine.Events;
using HushHouse.Engine.Objects;

namespace HushHouse.Game.World;

/// <summary>Something the player uses by pressing "Interact" at it: it runs the calls bound in the scene, in order.</summary>
public sealed class InteractCallEvent : Component
{
    public Reaction interactEvent = new();

    public void InteractCall() => interactEvent.Invoke();
}
