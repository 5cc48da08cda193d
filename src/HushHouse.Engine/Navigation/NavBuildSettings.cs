using HushHouse.Engine.Physics;

namespace HushHouse.Engine.Navigation;

/// <summary>How the walkable grid is built: the cell size and the body of the agents that walk it.</summary>
public sealed class NavBuildSettings
{
    /// <summary>Edge of one square cell, in metres. At most twice <see cref="AgentRadius"/>, so no pair of neighbouring cells straddles a thin wall.</summary>
    public float CellSize { get; set; } = 0.2f;

    /// <summary>The agents' radius: cells closer than this to a wall are not walkable.</summary>
    public float AgentRadius { get; set; } = 0.3f;

    /// <summary>The agents' height: cells under a lower ceiling are not walkable.</summary>
    public float AgentHeight { get; set; } = 1.8f;

    /// <summary>The tallest step between neighbouring cells that an agent walks up or down; larger drops split the grid.</summary>
    public float MaxClimb { get; set; } = 0.4f;

    /// <summary>Steepest surface, in degrees from level, that still counts as floor.</summary>
    public float MaxSlope { get; set; } = 45f;

    /// <summary>
    /// Layers left out of the build entirely: neither floor nor obstacle. Doors go here, so a doorway is
    /// walkable whether its door is open or shut.
    /// </summary>
    public LayerMask IgnoredLayers { get; set; } = LayerMask.Nothing;

    /// <summary>The part of the world to cover; null covers everything solid.</summary>
    public Bounds? Area { get; set; }

    /// <summary>Connected patches with fewer cells than this (table tops, shelf boards) are dropped.</summary>
    public int MinRegionCells { get; set; }

    /// <summary>Most floors one column may hold; further ones (lowest first) are left out.</summary>
    public int MaxLevelsPerColumn { get; set; } = 16;

    /// <summary>Throws with a plain message when a value cannot make a sensible grid.</summary>
    public void Validate()
    {
        static bool Positive(float v) => float.IsFinite(v) && v > 0f;
        if (!Positive(CellSize)) throw new ArgumentException($"Navigation cell size must be positive, not {CellSize}.");
        if (!Positive(AgentRadius)) throw new ArgumentException($"Navigation agent radius must be positive, not {AgentRadius}.");
        if (CellSize > 2f * AgentRadius + 1e-6f)
            throw new ArgumentException($"Navigation cell size {CellSize} is more than twice the agent radius {AgentRadius}: agents could slip through thin walls.");
        if (!Positive(AgentHeight)) throw new ArgumentException($"Navigation agent height must be positive, not {AgentHeight}.");
        if (!(MaxClimb >= 0f) || !float.IsFinite(MaxClimb) || MaxClimb >= AgentHeight)
            throw new ArgumentException($"Navigation climb {MaxClimb} must be at least 0 and below the agent height {AgentHeight}.");
        if (!(MaxSlope >= 0f && MaxSlope < 90f)) throw new ArgumentException($"Navigation slope limit {MaxSlope} must be from 0 to below 90 degrees.");
        if (MaxLevelsPerColumn < 1) throw new ArgumentException("Navigation needs at least one level per column.");
        if (Area is { } a && !(a.Max.X > a.Min.X && a.Max.Z > a.Min.Z && a.Max.Y >= a.Min.Y))
            throw new ArgumentException($"Navigation area {a} is empty.");
    }
}
