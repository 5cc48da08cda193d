using HushHouse.Engine.Events;
using HushHouse.Engine.Objects;

namespace HushHouse.Game.World;

/// <summary>
/// A sliding-block puzzle: blocks move into the one empty slot next to them. Solved when every block
/// sits in the slot of its index; the solution fires the scene's reactions once.
/// </summary>
public sealed class Puzzle : Component
{
    /// <summary>Pieces closer than this (squared, in their shared parent's units) are neighbours.</summary>
    public const double AdjacentSquaredDistance = 0.1;
    public const int ShuffleAttempts = 500;

    public PuzzleBlock? emptyPuzzle;
    public PuzzleBlock[] blocks = [];
    public readonly Reaction SolvedEvent = new();
    public bool randomize = true;
    public bool activated;

    protected override void Start()
    {
        if (randomize && !CheckBlocks() && emptyPuzzle is not null && blocks.Length > 0)
        {
            for (var i = 0; i < ShuffleAttempts; i++)
            {
                var block = blocks[Engine.App.RandomRange(0, blocks.Length)];
                if (Adjacent(block, emptyPuzzle)) Swap(block, emptyPuzzle);
            }
        }
        if (CheckBlocks()) Solve();
    }

    public bool CheckBlocks()
    {
        for (var i = 0; i < blocks.Length; i++)
            if (blocks[i].ID != i) return false;
        return true;
    }

    public void MovePuzzle(PuzzleBlock block)
    {
        if (emptyPuzzle is null) return;
        if (Adjacent(block, emptyPuzzle) && !activated) Swap(block, emptyPuzzle);
        if (!activated && CheckBlocks()) Solve();
    }

    /// <summary>Restoring a saved level: a solved puzzle runs its reactions again.</summary>
    public void LoadState()
    {
        if (activated) SolvedEvent.Invoke();
    }

    private void Solve()
    {
        SolvedEvent.Invoke();
        activated = true;
    }

    public static bool Adjacent(PuzzleBlock a, PuzzleBlock b)
    {
        var d = a.Transform.LocalPosition - b.Transform.LocalPosition;
        return (double)d.X * d.X + (double)d.Y * d.Y + (double)d.Z * d.Z < AdjacentSquaredDistance;
    }

    private static void Swap(PuzzleBlock a, PuzzleBlock b)
    {
        (a.ID, b.ID) = (b.ID, a.ID);
        var pa = a.Transform.Position;
        a.Transform.Position = b.Transform.Position;
        b.Transform.Position = pa;
    }
}

/// <summary>One piece of a sliding-block puzzle (or its empty slot); pressing it asks the puzzle to move it.</summary>
public sealed class PuzzleBlock : Component
{
    public Puzzle? puzzle;

    /// <summary>The slot the piece occupies now.</summary>
    public int ID;

    public void PuzzleMoveBlock() => puzzle?.MovePuzzle(this);
}
