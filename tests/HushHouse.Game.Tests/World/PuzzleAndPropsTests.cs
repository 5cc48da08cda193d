/*
 * Checks the sliding puzzle, the trigger zone and the delayed removal, each in a bare TestGame
 * with objects built by hand. Board lays out a 2×2 puzzle and returns its parts with a function
 * that counts solutions; the calling test owns the game and disposes it. The other tests move a
 * walker or let time pass, then look at event counts or at whether the object is gone.
 */
using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;
using HushHouse.Game.Core;
using HushHouse.Game.Tests.Support;
using HushHouse.Game.World;

namespace HushHouse.Game.Tests.World;

public class PuzzleAndPropsTests
{
    private const float Spacing = 0.3f; // orthogonal neighbours 0.09 apart squared, diagonals 0.18

    /// <summary>A 2×2 board: blocks 0..2 and the empty slot 3, laid out in slot order (solved) unless told otherwise.</summary>
    private static (TestGame game, Puzzle puzzle, PuzzleBlock[] blocks, PuzzleBlock empty, Func<int> solvedCount) Board(bool randomize, int[]? slotsOfBlocks = null)
    {
        var game = new TestGame(seed: 7);
        var solved = 0;
        var root = game.Engine.CreateObject("Board");
        var puzzle = new Puzzle { randomize = randomize };
        // Added before the puzzle starts, so a solution fired at the start is counted too.
        puzzle.SolvedEvent.AddListener(() => solved++);
        var slots = slotsOfBlocks ?? [0, 1, 2];
        var pieces = new PuzzleBlock[4];
        for (var i = 0; i < 4; i++)
        {
            var slot = i < 3 ? slots[i] : 3 + 0 * i;
            // The empty piece takes the one slot no block has: with [0, 1, 3] that is 2. Single
            // throws if a slot is repeated, because more than one would then be free.
            if (i == 3) slot = Enumerable.Range(0, 4).Except(slots).Single();
            // The remainder gives the column and the quotient the row, so slot 2 lies at (0, 0.3)
            // and slot 3 at (0.3, 0.3).
            var go = root.CreateChild(i < 3 ? "Block" + i : "Empty", new Vector3(slot % 2 * Spacing, slot / 2 * Spacing, 0));
            pieces[i] = go.AddComponent(new PuzzleBlock { puzzle = puzzle, ID = slot });
        }
        puzzle.blocks = pieces[..3];
        puzzle.emptyPuzzle = pieces[3];
        // The puzzle goes on last, when its blocks and empty piece are set, and the single frame
        // after it lets it start.
        root.AddComponent(puzzle);
        game.Frames(1);
        // The count is returned as a function because a plain int would be copied here and miss
        // solutions fired by later moves.
        return (game, puzzle, pieces[..3], pieces[3], () => solved);
    }

    [Fact]
    public void A_board_laid_out_solved_is_not_shuffled_and_fires_its_solution_at_start()
    {
        var (game, puzzle, blocks, _, solved) = Board(randomize: true);
        using var _ = game;
        Assert.Equal(1, solved());
        Assert.True(puzzle.activated);
        Assert.Equal([0, 1, 2], blocks.Select(b => b.ID));
        blocks[1].PuzzleMoveBlock(); // next to the empty slot, but the puzzle is done
        Assert.Equal(1, blocks[1].ID);
        Assert.Equal(1, solved());
    }

    [Fact]
    public void Moves_go_only_into_the_neighbouring_empty_slot_and_the_solution_fires_once()
    {
        // Block 2 sits in slot 3, the empty slot is 2: one move of block 2 solves the board.
        var (game, puzzle, blocks, empty, solved) = Board(randomize: false, slotsOfBlocks: [0, 1, 3]);
        using var _ = game;
        Assert.Equal(0, solved());
        blocks[1].PuzzleMoveBlock(); // slot 1 is diagonal to the empty slot 2: nothing happens
        Assert.Equal(1, blocks[1].ID);

        // Taken before the move, which gives the empty piece another slot.
        var target = empty.Transform.Position;
        blocks[2].PuzzleMoveBlock();
        // The two IDs change places: the block goes from 3 to 2 and the empty piece from 2 to 3,
        // which leaves the blocks at 0, 1, 2.
        Assert.Equal((2, 3), (blocks[2].ID, empty.ID));
        Assert.Equal(target, blocks[2].Transform.Position);
        Assert.Equal(1, solved());
        Assert.True(puzzle.activated);
    }

    [Fact]
    public void Shuffling_keeps_the_board_a_permutation_of_its_slots()
    {
        var (game, _, blocks, empty, _) = Board(randomize: true, slotsOfBlocks: [0, 1, 3]);
        using var __ = game;
        // Sorted, the four IDs must be 0 to 3 once each, so a lost or doubled slot shows whatever
        // order the shuffle produced.
        Assert.Equal([0, 1, 2, 3], blocks.Select(b => b.ID).Append(empty.ID).Order());
    }

    [Fact]
    public void A_zone_fires_once_for_the_player_only_and_a_restored_one_runs_its_save_reaction()
    {
        using var game = new TestGame();
        var fired = 0;
        var restored = 0;
        var zone = game.Engine.CreateObject("Zone", new Vector3(0, 1, 5));
        zone.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2), IsTrigger = true });
        var events = zone.AddComponent(new TriggerEvents());
        events.interactEvent.AddListener(() => fired++);
        events.OnSaveEvent.AddListener(() => restored++);

        var walker = game.Engine.CreateObject("Walker", new Vector3(0, 1, 0));
        walker.AddComponent(new CharacterController { Height = 1.7f, Radius = 0.3f });
        game.Frames(2);
        // The expected numbers are running totals: the untagged visit adds nothing, the first as
        // the player adds one, and the second leaves it at 1.
        foreach (var (tag, expected) in new[] { ("Untagged", 0), (Tags.Player, 1), (Tags.Player, 1) })
        {
            walker.Tag = tag;
            walker.Transform.Position = new Vector3(0, 1, 5);
            game.Frames(3);
            // Leaving the zone between visits makes each pass a new entry; without it the last one
            // would not test that the zone fires only once.
            walker.Transform.Position = new Vector3(0, 1, 0);
            game.Frames(3);
            Assert.Equal(expected, fired);
        }
        events.LoadState();
        Assert.Equal(1, restored);
    }

    [Fact]
    public void A_delayed_removal_scheduled_twice_goes_at_the_first_one()
    {
        using var game = new TestGame();
        var go = game.Engine.CreateObject("Note");
        go.AddComponent(new DelayDestroyObject { time = 1f });
        game.Seconds(0.5f);
        // Switching off and on at 0.5 s schedules a second removal for 1.5 s. The check comes at
        // 1.1 s, so it passes only if the first one, due at 1.0 s, still holds.
        go.SetActive(false);
        go.SetActive(true);
        game.Seconds(0.6f);
        Assert.True(go.IsDestroyed);
    }
}
