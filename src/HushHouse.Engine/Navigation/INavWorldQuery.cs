using System.Numerics;

namespace HushHouse.Engine.Navigation;

/// <summary>
/// What the walkable-grid builder asks of the world: where the floors are in a vertical column and
/// whether an agent's body fits at a spot. The engine answers it from the physics colliders
/// (<see cref="PhysicsWorldQuery"/>); tests answer it from plain boxes.
/// </summary>
public interface INavWorldQuery
{
    /// <summary>The box that holds everything solid, or false when the world is empty.</summary>
    bool TryGetBounds(out Vector3 min, out Vector3 max);

    /// <summary>
    /// The heights of the walkable surfaces met by a ray going straight down through (x, z) from
    /// <paramref name="top"/> to <paramref name="bottom"/>: upward-facing tops, flat enough to stand on,
    /// not buried inside another solid. Written highest first; returns how many were written (at most
    /// the span's length).
    /// </summary>
    int FindFloors(float x, float z, float top, float bottom, Span<float> heights);

    /// <summary>
    /// Whether an upright capsule of <paramref name="radius"/> standing on the vertical line through (x, z),
    /// reaching from height <paramref name="bottom"/> to <paramref name="top"/>, touches nothing solid.
    /// </summary>
    bool IsFree(float x, float z, float bottom, float top, float radius);

    /// <summary>Whether the builder may ask from several threads at once (true only for a world that never changes while asked).</summary>
    bool AllowsParallelQueries => false;
}
