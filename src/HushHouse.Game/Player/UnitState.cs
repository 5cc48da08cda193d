using HushHouse.Engine.Objects;
using HushHouse.Game.Core;

namespace HushHouse.Game.Player;

/// <summary>The level's stage from the player's side, set by scene reactions.</summary>
public sealed class UnitState : Component
{
    public UNITSTATE currentState = UNITSTATE.STARTED;

    public void SetState(UNITSTATE state) => currentState = state;
}
