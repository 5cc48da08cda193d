using System.Globalization;
using HushHouse.Engine;
using HushHouse.Game;
using HushHouse.Game.Core;
using HushHouse.Game.Enemy;
using HushHouse.Game.Level;
using HushHouse.Game.Player;
using HushHouse.Game.Session;

namespace HushHouse.Benchmarks.Fairness;

/// <summary>
/// How long a player who does nothing at all survives at the start of each level: the game is started
/// headless for every level and seed, the briefing is started, and the player stands still where the level
/// put them. Prints, per level, the median time to the first catch and the shortest time from a respawn to
/// the next catch. A fair level gives a newcomer time to look around: the first catch comes late, and a
/// respawn is never followed by a catch at once.
/// </summary>
/// <remarks>dotnet run -c Release --project bench/HushHouse.Benchmarks -- fairness [--seeds 20] [--seconds 150]</remarks>
public static class FairnessReport
{
    private const float Step = 1f / 60f;

    /// <summary>A median first catch later than this (seconds) counts as a fair start.</summary>
    public const float FairFirstCatch = 45f;

    /// <summary>No catch may come sooner than this (seconds) after a respawn.</summary>
    public const float FairAfterRespawn = 10f;

    public static int Run(string[] args)
    {
        var seeds = Option(args, "--seeds", 20);
        var seconds = Option(args, "--seconds", 150);
        var fair = true;
        Console.WriteLine($"A motionless player at the start, {seeds} seeds, {seconds} s of play each (a run without a catch counts as {seconds} s).");
        Console.WriteLine("| level | median first catch s | earliest first catch s | runs without a catch | catches | earliest catch after a respawn s | fair |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        for (var level = 1; level <= LevelTable.Count; level++)
        {
            var firsts = new List<float>();
            var afterRespawn = float.PositiveInfinity;
            var catches = 0;
            var uncaught = 0;
            for (var seed = 1; seed <= seeds; seed++)
            {
                var run = Play(level, seed, seconds);
                firsts.Add(run.FirstCatch ?? seconds);
                if (run.FirstCatch is null) uncaught++;
                catches += run.Catches;
                afterRespawn = MathF.Min(afterRespawn, run.EarliestAfterRespawn);
            }
            firsts.Sort();
            var median = Median(firsts);
            var ok = median >= FairFirstCatch && afterRespawn >= FairAfterRespawn;
            fair &= ok;
            Console.WriteLine($"| {level} | {F(median)} | {F(firsts[0])} | {uncaught} | {catches} | {(float.IsInfinity(afterRespawn) ? "none" : F(afterRespawn))} | {(ok ? "yes" : "NO")} |");
        }
        return fair ? 0 : 1;
    }

    /// <summary>What one run saw: the first catch (seconds after the briefing), how many, and the shortest respawn-to-catch time.</summary>
    public readonly record struct RunResult(float? FirstCatch, int Catches, float EarliestAfterRespawn);

    public static RunResult Play(int level, int seed, float seconds)
    {
        using var engine = new GameEngine(new EngineOptions { DataFolder = null, EchoLogToStderr = false, Offline = true, Seed = seed });
        HushHouseGame.Register(engine);
        PrefKeys.Level.Write(engine.Prefs, level);
        PrefKeys.Unlocked.Write(engine.Prefs, level - 1);
        engine.Start(SceneNames.GamePlay);
        engine.RunFrames(2, Step);
        engine.Objects.FindFirst<LevelLock>(includeInactive: true)?.StartMission();
        var enemy = engine.Objects.FindFirst<Enemy>(includeInactive: true) ?? throw new InvalidOperationException("no resident");
        var player = engine.Objects.FindFirst<PlayerController>(includeInactive: true) ?? throw new InvalidOperationException("no player");

        float? first = null;
        var catches = 0;
        var earliest = float.PositiveInfinity;
        var respawnedAt = float.NaN;
        var wasCaught = false;
        var wasLocked = true;
        var frames = (int)(seconds / Step);
        for (var i = 0; i < frames; i++)
        {
            engine.Tick(Step);
            var t = (i + 1) * Step;
            var caught = enemy.catchPlayerState != 0;
            if (caught && !wasCaught)
            {
                catches++;
                first ??= t;
                if (!float.IsNaN(respawnedAt)) earliest = MathF.Min(earliest, t - respawnedAt);
            }
            if (wasLocked && !player.locked && catches > 0) respawnedAt = t;
            wasCaught = caught;
            wasLocked = player.locked;
            if (engine.Objects.FindFirst<GameControll>() is { } session && session.gameOverPanel is { ActiveSelf: true }) break;
        }
        return new RunResult(first, catches, earliest);
    }

    private static float Median(List<float> sorted) =>
        sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2f;

    private static string F(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }
}
