using HushHouse.Engine.Objects;
using HushHouse.Game.World;

namespace HushHouse.Game.Level.Save;

/// <summary>
/// Applies a checked <see cref="RestorePlan"/> to the registered objects in registry order. Objects the file
/// does not mention are destroyed after the pass (the registry is not shortened while it runs). Puzzle
/// pieces go to the slot they were saved in; a puzzle whose pieces all come back in place is solved again, so
/// a box opened before the save is open after it. The planks found broken count towards the plank objective.
/// </summary>
public static class SceneRestore
{
    public static void Apply(RestorePlan plan, IReadOnlyList<ObjectSaveID> registry, Inventory? hand, Interact? reach)
    {
        var count = Math.Min(registry.Count, plan.States.Count);
        var slots = SlotPlaces(registry, count);
        var puzzles = new List<Puzzle>();
        var gone = new List<GameObject>();
        for (var i = 0; i < count; i++)
        {
            var entry = registry[i];
            if (plan.Remove[i])
            {
                // A tool handed over at the start but used up before the save: out of the hand as well.
                if (hand is not null && ReferenceEquals(hand.CurrentItem, entry.GameObject)) hand.RemoveItem();
                gone.Add(entry.GameObject);
                continue;
            }
            if (plan.States[i] is not { } state) continue;
            entry.Restore(state, hand);
            if (state is SavedPuzzleBlock saved && entry.GetComponent<PuzzleBlock>() is { puzzle: { } puzzle } block)
            {
                // The slot's place on the board, not the saved world point: a board on an open lid is turned.
                if (slots.TryGetValue((puzzle, saved.PuzzleId), out var place)) block.Transform.LocalPosition = place;
                if (!puzzles.Contains(puzzle)) puzzles.Add(puzzle);
            }
        }
        foreach (var puzzle in puzzles)
        {
            if (puzzle.activated || !puzzle.CheckBlocks()) continue;
            puzzle.activated = true;
            puzzle.LoadState();
        }
        if (reach is not null) reach.RestoreBrokenPlanks(BrokenPlanks(registry, count, plan));
        foreach (var go in gone) go.Engine.Objects.Destroy(go);
    }

    /// <summary>Where each slot of each puzzle is now (pieces and the gap between them fill every slot).</summary>
    private static Dictionary<(Puzzle, int), System.Numerics.Vector3> SlotPlaces(IReadOnlyList<ObjectSaveID> registry, int count)
    {
        var slots = new Dictionary<(Puzzle, int), System.Numerics.Vector3>();
        for (var i = 0; i < count; i++)
            if (registry[i].GetComponent<PuzzleBlock>() is { puzzle: { } puzzle } block)
                slots.TryAdd((puzzle, block.ID), block.Transform.LocalPosition);
        return slots;
    }

    private static int BrokenPlanks(IReadOnlyList<ObjectSaveID> registry, int count, RestorePlan plan)
    {
        var broken = 0;
        for (var i = 0; i < count; i++)
            if (plan.States[i] is SavedLock { IsOpen: true } && registry[i].GetComponent<World.Lock>() is { playItemAnim: true })
                broken++;
        return broken;
    }
}
