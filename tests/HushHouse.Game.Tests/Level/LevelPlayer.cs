using System.Globalization;
using System.Numerics;
using System.Text.Json;
using HushHouse.Engine.Objects;
using HushHouse.Game.Level;
using HushHouse.Game.Tests.Support;
using HushHouse.Game.World;

namespace HushHouse.Game.Tests.Level;

/// <summary>
/// Plays a stealth level in the real house through the console, as a player would: walks along the walkable
/// way (opening closed doors it bumps into), turns the view onto things and presses "Interact".
/// </summary>
public sealed class LevelPlayer : IDisposable
{
    private const float StepSeconds = 0.25f;
    private readonly List<Vector3> _corners = new();

    private LevelPlayer(TestGame game) => Game = game;

    public TestGame Game { get; }

    /// <summary>The stealth levels 1 to the last, for theories that hold for every level.</summary>
    public static TheoryData<int> EveryLevel => new(Enumerable.Range(1, LevelTable.Count));

    /// <summary>The walk's steps, for the message when it fails.</summary>
    public List<string> Trace { get; } = new();

    /// <summary>
    /// Opens "GamePlay" on level <paramref name="level"/> with the progress the previous level leaves
    /// ("Unlocked" = level - 1), offline unless told otherwise (no ad screens in the way).
    /// </summary>
    public static LevelPlayer Open(int? level, bool offline = true, string extraPrefs = "", string? dataFolder = null)
    {
        var game = new TestGame(offline: offline, dataFolder: dataFolder);
        if (!offline) game.Engine.App.ReachabilityOverride = HushHouse.Engine.App.NetworkReachability.ReachableViaLocalAreaNetwork;
        var prefs = level is { } n ? $"pref set Level int {n}; pref set Unlocked int {n - 1}; " : "";
        Assert.Equal(0, game.Run(prefs + extraPrefs + "scene GamePlay; frames 2"));
        return new LevelPlayer(game);
    }

    /// <summary>
    /// Presses the briefing's start control and waits out the lives banner, with the resident held still in the
    /// cellar (out of the route: held still in a doorway it would block the way).
    /// </summary>
    public void StartMission()
    {
        Run("click StartButton; frames 1");
        // Held before it can open a door in the way; the banner's end puts it back at its start, so again after.
        ParkResident();
        Run("wait 3.3");
        ParkResident();
        Assert.False(Component<HushHouse.Game.Player.PlayerController>().locked);
    }

    public void ParkResident()
    {
        var enemy = Component<HushHouse.Game.Enemy.Enemy>();
        enemy.PauseAI();
        var spawn = Object("EnemySpawn").Transform.Position;
        if (enemy.agent is { } agent) agent.Warp(spawn);
        else enemy.Transform.Position = spawn;
        Run("frames 1");
    }

    public void Run(string script) => Assert.Equal(0, Game.Run(script));

    public JsonElement Dump()
    {
        Run("dump");
        return Game.Output.LastJson;
    }

    public static bool Panel(JsonElement dump, string name) =>
        dump.GetProperty("ui").GetProperty("panels").EnumerateArray().Any(p => p.GetString() == name);

    public static string? Text(JsonElement dump, string name) =>
        dump.GetProperty("ui").GetProperty("texts").TryGetProperty(name, out var t) ? t.GetString() : null;

    public T Component<T>() where T : Component =>
        Game.Engine.Objects.FindFirst<T>(includeInactive: true) ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name}");

    public GameObject Object(string name) =>
        Game.Engine.Objects.FindByName(name, includeInactive: true) ?? throw new Xunit.Sdk.XunitException($"no object '{name}'");

    /// <summary>The bottom of the player's capsule: where the walkable grid has the player.</summary>
    public Vector3 Feet
    {
        get
        {
            var body = Component<HushHouse.Engine.Physics.CharacterController>();
            return body.Transform.Position + body.Center - new Vector3(0f, body.Height * 0.5f, 0f);
        }
    }

    public Vector3 Eye => Component<Interact>().Transform.Position;

    /// <summary>Walks to (x, z) on the floor at height <paramref name="floor"/> along the walkable way.</summary>
    public void WalkTo(float x, float floor, float z, float arrive = 0.35f)
    {
        var goal = new Vector3(x, floor, z);
        var stuck = 0;
        var detours = 0;
        for (var step = 0; step < 400; step++)
        {
            // The game won takes the player out of the scene: the walk is over.
            if (!Component<HushHouse.Game.Player.PlayerController>().GameObject.ActiveInHierarchy) return;
            var here = Feet;
            if (Flat(goal - here).Length() <= arrive && MathF.Abs(goal.Y - here.Y) < 0.6f) return;
            Game.Engine.Navigation.CalculatePath(here, goal, _corners);
            var next = goal;
            foreach (var c in _corners)
                if (Flat(c - here).Length() > 0.25f)
                {
                    next = c;
                    break;
                }
            Trace.Add($"{here} -> {next} target {Component<Interact>().Target?.Name}");
            var d = Flat(next - here);
            var yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
            var seconds = Math.Clamp(d.Length() / 4f, 0.05f, StepSeconds);
            Run(Invariant($"face {yaw} 0; frames 1"));
            OpenDoorAhead();
            Run(Invariant($"axis Vertical 1 {seconds}"));
            if (Flat(Feet - here).Length() < 0.05f)
            {
                // An open leaf stands in the way (paths do not know doors): go round it, through the doorway's middle.
                if (Component<Interact>().Target?.GetComponent<DoorSiders>() is { genDoor: { state: not 0 } open } && detours++ < 4)
                {
                    var doorway = HushHouse.Game.House.HouseLayoutData.Geometry.Doorway(open.Name);
                    var side = Vector3.Dot(Flat(Feet - doorway.Centre), doorway.Facing) >= 0f ? 1f : -1f;
                    var before = doorway.Centre + doorway.Facing * (side * 1.1f);
                    Trace.Add($"round the open {open.Name} by {before}");
                    WalkStraight(before);
                    WalkStraight(doorway.Centre - doorway.Facing * (side * 0.6f));
                    continue;
                }
                if (++stuck > 6) throw new Xunit.Sdk.XunitException($"stuck at {Feet} on the way to {goal} (next corner {next})\n" + string.Join("\n", Trace.TakeLast(30)));
                Run("axis Horizontal " + (stuck % 2 == 0 ? "1" : "-1") + " 0.2");
            }
            else stuck = 0;
        }
        throw new Xunit.Sdk.XunitException($"did not reach {goal}; at {Feet}\n" + string.Join("\n", Trace.TakeLast(30)));
    }

    /// <summary>Walks straight at a point (a short way, nothing in between) until it is reached or the walk stops.</summary>
    private void WalkStraight(Vector3 point)
    {
        for (var i = 0; i < 20; i++)
        {
            var here = Feet;
            var d = Flat(point - here);
            if (d.Length() < 0.2f) return;
            Run(Invariant($"face {MathF.Atan2(d.X, d.Z) * 180f / MathF.PI} 0; axis Vertical 1 {Math.Clamp(d.Length() / 4f, 0.05f, StepSeconds)}"));
            if (Flat(Feet - here).Length() < 0.03f) return;
        }
    }

    /// <summary>A closed door the view is on is opened (a press, then the swing).</summary>
    private void OpenDoorAhead()
    {
        var target = Component<Interact>().Target;
        if (target?.GetComponent<DoorSiders>() is not { genDoor: { } door }) return;
        if (door.state != 0 || door.locked || door.locksCount != 0) return;
        Run("press Interact; frames 1; wait 1.1");
    }

    /// <summary>Turns the view onto a world point.</summary>
    public void Look(Vector3 target)
    {
        var d = target - Eye;
        var yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        var pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI;
        Run(Invariant($"face {yaw} {pitch}; frames 2"));
    }

    /// <summary>Looks at <paramref name="target"/>, checks the interaction ray offers <paramref name="expected"/>, and presses "Interact".</summary>
    public void Use(GameObject expected, Vector3? at = null)
    {
        Look(at ?? expected.Transform.Position);
        Assert.Same(expected, Component<Interact>().Target);
        Run("press Interact; frames 1");
    }

    /// <summary>Solves the sliding-block puzzle by pressing its tiles: the shortest sequence of slides, found by a search.</summary>
    public int SolvePuzzle(Puzzle puzzle)
    {
        var moves = PuzzleSolver.Solve(puzzle);
        foreach (var slot in moves)
        {
            var block = puzzle.blocks.Single(b => b.ID == slot);
            Use(block.GameObject, block.Transform.Position + new Vector3(0f, 0.015f, 0f));
        }
        return moves.Count;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    public void Dispose() => Game.Dispose();
}

/// <summary>
/// Breadth-first search over a sliding-block board's layouts: which slots' blocks to slide, in order, to bring
/// every block to the slot of its index. Neighbours are read from the board itself (the same test the puzzle uses).
/// </summary>
public static class PuzzleSolver
{
    public static List<int> Solve(Puzzle puzzle)
    {
        var pieces = puzzle.blocks.Append(puzzle.emptyPuzzle!).ToArray();
        var slotCount = pieces.Length;
        // Slot positions as they are now; neighbours by the puzzle's own adjacency rule.
        var slotAt = new Vector3[slotCount];
        foreach (var p in pieces) slotAt[p.ID] = p.Transform.LocalPosition;
        var near = new List<int>[slotCount];
        for (var a = 0; a < slotCount; a++)
        {
            near[a] = new List<int>();
            for (var b = 0; b < slotCount; b++)
                if (a != b && Vector3.DistanceSquared(slotAt[a], slotAt[b]) < Puzzle.AdjacentSquaredDistance) near[a].Add(b);
        }
        // A layout: for each piece index (the blocks, then the gap), its slot.
        var start = pieces.Select(p => p.ID).ToArray();
        var seen = new Dictionary<string, (string? From, int Moved)> { [Key(start)] = (null, -1) };
        var queue = new Queue<int[]>();
        queue.Enqueue(start);
        string? found = null;
        while (queue.Count > 0)
        {
            var s = queue.Dequeue();
            var key = Key(s);
            if (Solved(s, puzzle.blocks.Length)) { found = key; break; }
            var gap = s[^1];
            foreach (var slot in near[gap])
            {
                var piece = Array.IndexOf(s, slot);
                var n = (int[])s.Clone();
                n[piece] = gap;
                n[^1] = slot;
                var nk = Key(n);
                if (seen.ContainsKey(nk)) continue;
                seen[nk] = (key, slot);
                queue.Enqueue(n);
            }
        }
        if (found is null) throw new Xunit.Sdk.XunitException("the board cannot be solved");
        var moves = new List<int>();
        for (var k = found; seen[k].From is { } from; k = from) moves.Add(seen[k].Moved);
        moves.Reverse();
        return moves;
    }

    private static bool Solved(int[] s, int blocks)
    {
        for (var i = 0; i < blocks; i++)
            if (s[i] != i) return false;
        return true;
    }

    private static string Key(int[] s) => string.Join(",", s);
}
