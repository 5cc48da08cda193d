using HushHouse.Engine.Objects;

namespace HushHouse.Game.Core;

/// <summary>The player's body as the things it carries and reaches see it: its object and the head it looks through.</summary>
public interface IPlayerBody
{
    GameObject GameObject { get; }

    /// <summary>The head camera's transform, or null on a body without one.</summary>
    Transform? View { get; }

    /// <summary>Held fast (the opening banner, the resident's grip): it can neither look nor reach for anything.</summary>
    bool Locked { get; }
}
