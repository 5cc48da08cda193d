using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace HushHouse.FrameReport;

/// <summary>
/// Runs the bare loop and the game's views of the house one after the other, several times, each in its
/// own process, and prints per view the medians over the runs of frame, update, draw and swap times, draw
/// calls, triangles, lights and bytes allocated a frame, with every cost as a ratio of the bare loop's
/// frame from the same run, and what the slowest frames of each view had in common. Cold starts (process
/// start to the first frame) are measured apart, after the runs: a bare window, then the game to its first
/// frame of the house, several times (medians of --starts).
/// </summary>
internal static class Report
{
    /// <summary>A view to measure: its name and the console commands that bring it on screen.</summary>
    private sealed record View(string Name, string Commands, bool InHouse = false);

    /// <summary>In the house on level 1: where the player stands (x, floor height of the storey, z) and looks (yaw, pitch in degrees).</summary>
    private static View House(string name, float x, float y, float z, float yaw, float pitch = 0f) =>
        new(name, FormattableString.Invariant($"tp {x} {y} {z}; face {yaw} {pitch}"), InHouse: true);

    /// <summary>A chase course at its start screen (course 0 after its opening cut scene).</summary>
    private static View Chase(int course, string name) =>
        new($"chase {course} {name}", $"pref set ChaseMode int {course}; scene \"Horror Chase\"; wait {(course == 0 ? 6 : 1)}");

    private static readonly View[] Views =
    [
        House("hall", 6.9f, 0f, 0.8f, 0f),          // the first level's start, looking up the hall
        House("corridor", 7.5f, 0f, 6.6f, 0f),      // along the corridor to the back of the house
        House("landing", 7.5f, 3.2f, 14.4f, 180f),  // down the landing towards the drop to the hall
        House("cellar", 8.4f, -2.8f, 12f, 270f),    // across the cellar from the stairs
        House("boxroom", 12f, 3.2f, 13.4f, 270f),   // the fifth level's start
        House("bathroom", 5.5f, 3.2f, 13.5f, 270f), // from the door to the bath
        Chase(0, "tunnels"),
        Chase(1, "garden"),
        Chase(2, "barn"),
        Chase(3, "upper floor"),
        Chase(4, "road"),
    ];

    public static int Run(string[] args)
    {
        var runs = 3;
        var starts = 5;
        var seconds = 4.0;
        string? shots = null;
        var pacing = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--runs" when i + 1 < args.Length && int.TryParse(args[i + 1], out var r) && r > 0: runs = r; i++; break;
                case "--starts" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0: starts = n; i++; break;
                case "--seconds" when i + 1 < args.Length && double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var s) && s > 0: seconds = s; i++; break;
                case "--shots" when i + 1 < args.Length: shots = Path.GetFullPath(args[++i]); break;
                case "--pacing": pacing = true; break;
                default:
                    Console.Error.WriteLine("usage: HushHouse.FrameReport [--runs N] [--starts N] [--seconds S] [--shots DIR] [--pacing]");
                    return 2;
            }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("No display: run under a desktop session or xvfb-run.");
            return 1;
        }

        var bare = new List<JsonElement>();
        var game = new List<List<JsonElement>>();
        var bareStarts = new List<double>();
        var gameStarts = new List<double>();
        // One data folder for all runs: the first start makes the texture cache, the later ones start as a player's do.
        var data = Directory.CreateTempSubdirectory("hushhouse-frame-report-");
        // Test ads that never fill: an app-open ad would otherwise cover the views (and its UI be measured with them).
        File.WriteAllText(Path.Combine(data.FullName, "ads-testing.json"),
            "{ \"mediation\": { \"fillRate\": 0 }, \"network\": { \"fillRate\": 0 } }");
        try
        {
            for (var run = 0; run < runs; run++)
            {
                Console.Error.WriteLine($"run {run + 1} of {runs}: bare loop");
                if (RunBare() is not { } b) return 1;
                bare.Add(b);
                Console.Error.WriteLine($"run {run + 1} of {runs}: the game's views");
                if (RunGame(data.FullName, seconds, run == 0 ? shots : null) is not { } g) return 1;
                game.Add(g);
                // Once before and once after the game: a machine whose load drifts during the run moves both sides alike.
                Console.Error.WriteLine($"run {run + 1} of {runs}: bare loop again");
                if (RunBare() is not { } after) return 1;
                bare.Add(after);
            }
            // Cold starts by themselves, each bare window right before a game start so both see the same load.
            for (var start = 0; start < starts; start++)
            {
                Console.Error.WriteLine($"cold start {start + 1} of {starts}");
                if (RunBare(frames: 30) is not { } b || RunStart(data.FullName) is not { } g) return 1;
                bareStarts.Add(b.GetProperty("firstFrameMs").GetDouble());
                gameStarts.Add(g);
            }
        }
        finally
        {
            data.Delete(recursive: true);
        }
        JsonElement? capped = null;
        if (pacing)
        {
            Console.Error.WriteLine("frame pacing: bare loop capped at 60 frames a second");
            if (RunBare(cap: PacingCap) is not { } c) return 1;
            capped = c;
        }
        Print(bare, game, bareStarts, gameStarts);
        if (capped is { } paced) PrintPacing(paced, bare);
        return 0;
    }

    /// <summary>Milliseconds from the game's process start to its first frame of "GamePlay" (the house on screen).</summary>
    private static double? RunStart(string data)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "HushHouse.Desktop.dll");
        var lines = RunProcess("dotnet", [dll, "--data-dir", data, "--scene", "GamePlay", "--exec", "frames 1; stats; quit"]);
        if (lines.FirstOrDefault(l => l.TryGetProperty("sinceStartMs", out _)) is { ValueKind: JsonValueKind.Object } stats)
            return stats.GetProperty("sinceStartMs").GetDouble();
        Failed("a cold start of the game printed no stats");
        return null;
    }

    /// <summary>The frame cap of the pacing check: the game caps at the monitor's rate, 60 under Xvfb.</summary>
    private const int PacingCap = 60;

    private static JsonElement? RunBare(int frames = 600, int cap = 0)
    {
        var lines = RunProcess("dotnet", [typeof(Report).Assembly.Location, "--bare", frames.ToString(CultureInfo.InvariantCulture), cap.ToString(CultureInfo.InvariantCulture)]);
        if (lines.Count == 1) return lines[0];
        Console.Error.WriteLine("Frame report failed: the bare loop printed no figures.");
        return null;
    }

    /// <summary>
    /// Before a view is measured: the second after arriving (reported apart: what a player stepping in meets),
    /// then enough frames for what the move set going to come to rest and be merged (that counts frames, so on
    /// a slow machine it takes longer), so the measured window is the view's steady state.
    /// </summary>
    private const string Settle = "wait 1; stats spikes; frames 150; stats";

    private const int LinesPerView = 6;

    /// <summary>Where a view's stats lines are among its <see cref="LinesPerView"/>.</summary>
    private const int ArrivalLine = 0, MeasuredLine = 2, FirstAllocationLine = 3;

    /// <summary>The game's stats lines: the cold start, then per view the arrival, the settling, the measured window and three allocation windows.</summary>
    private static List<JsonElement>? RunGame(string data, double seconds, string? shots)
    {
        var script = new StringBuilder("frames 1; stats; click StartButton; wait 1; call Enemy.PauseAI; ");
        foreach (var v in Views)
        {
            // Settle, measure, then three short windows for allocation (the least of them, as the allocation tests
            // count: a door coming to rest and being merged is a one-off, not a cost of every frame).
            script.Append(CultureInfo.InvariantCulture, $"{v.Commands}; {Settle}; wait {seconds}; stats spikes; ");
            script.Append("wait 0.5; stats; wait 0.5; stats; wait 0.5; stats; ");
            if (shots is not null) script.Append($"screenshot \"{Path.Combine(shots, v.Name.Replace(' ', '-') + ".png")}\"; ");
        }
        script.Append("quit");
        var dll = Path.Combine(AppContext.BaseDirectory, "HushHouse.Desktop.dll");
        // Offline, so no test ad (an app-open one comes up on the first start) covers the views.
        var lines = RunProcess("dotnet", [dll, "--data-dir", data, "--offline", "--scene", "GamePlay", "--exec", script.ToString()]);
        var stats = lines.Where(l => l.TryGetProperty("update", out _)).ToList();
        if (stats.Count != 1 + LinesPerView * Views.Length) return Failed($"the game printed {stats.Count} stats lines, not {1 + LinesPerView * Views.Length}");
        return stats;
    }

    private static List<JsonElement> RunProcess(string file, string[] arguments)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        // The frame-rate cap is lifted so a frame costs what it costs.
        start.Environment["HUSHHOUSE_FRAME_TIMING"] = "1";
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var lines = new List<JsonElement>();
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (!line.StartsWith('{')) continue;
            try
            {
                lines.Add(JsonDocument.Parse(line).RootElement.Clone());
            }
            catch (JsonException) { }
        }
        process.WaitForExit();
        return lines;
    }

    private static List<JsonElement>? Failed(string why)
    {
        Console.Error.WriteLine($"Frame report failed: {why}.");
        return null;
    }

    private static void Print(List<JsonElement> bare, List<List<JsonElement>> game, List<double> bareStarts, List<double> gameStarts)
    {
        var bareFrame = Median(bare.Select(b => Mean(b, "frame")));
        var bareP99 = Median(bare.Select(b => P99(b, "frame")));
        var bareCpu = Median(bare.Select(b => b.GetProperty("cpuMsPerFrame").GetDouble()));
        // The first start makes the texture cache; the cold starts after the runs are what a player sees from then on.
        var bareStart = Median(bareStarts);
        var gameStart = Median(gameStarts);
        var firstStart = game[0][0].GetProperty("sinceStartMs").GetDouble();
        var o = Console.Out;
        o.WriteLine($"Frame report: medians of {game.Count} runs; {Environment.ProcessorCount} processors, load average {LoadAverage()}.");
        o.WriteLine($"bare loop (1000 lit cubes, 1280x720; before and after the game in each run): frame {bareFrame:0.00} ms (median {Median(bare.Select(b => P50(b, "frame"))):0.00}; update {Median(bare.Select(b => Mean(b, "update"))):0.00}, draw {Median(bare.Select(b => Mean(b, "draw"))):0.00}, swap {Median(bare.Select(b => Mean(b, "swap"))):0.00}), p99 {bareP99:0.00} ms, processor time {bareCpu:0.00} ms a frame");
        o.WriteLine();
        o.WriteLine("| view | frame ms | ×bare | median ms | p99 ms | p99 ×bare | p99 ×bare p99 | CPU ms | CPU ×bare | update | draw | swap | draws | triangles | lights | B/frame | frames allocating |");
        o.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        var ratios = new List<double>();
        var p99Ratios = new List<double>();
        var p99LikeRatios = new List<double>();
        var cpuRatios = new List<double>();
        for (var v = 0; v < Views.Length; v++)
        {
            var rows = MeasuredRows(game, v);
            var first = 1 + LinesPerView * v + FirstAllocationLine;
            var allocated = Median(game.Select(g => Enumerable.Range(first, 3).Min(i => g[i].GetProperty("allocatedBytesPerFrame").GetDouble())));
            double M(Func<JsonElement, double> f) => Median(rows.Select(f));
            var frame = M(r => Mean(r, "frame"));
            var p99 = M(r => P99(r, "frame"));
            ratios.Add(frame / bareFrame);
            p99Ratios.Add(p99 / bareFrame);
            p99LikeRatios.Add(p99 / bareP99);
            var cpu = M(r => r.GetProperty("cpuMsPerFrame").GetDouble());
            cpuRatios.Add(cpu / bareCpu);
            o.WriteLine($"| {Views[v].Name} | {frame:0.00} | {frame / bareFrame:0.00} | {M(r => P50(r, "frame")):0.00} | {p99:0.00} | {p99 / bareFrame:0.00} | {p99 / bareP99:0.00} | {cpu:0.00} | {cpu / bareCpu:0.00} | {M(r => Mean(r, "update")):0.00} | {M(r => Mean(r, "draw")):0.00} | {M(r => Mean(r, "swap")):0.00} | {M(r => r.GetProperty("drawCalls").GetDouble()):0} | {M(r => r.GetProperty("triangles").GetDouble()):0} | {M(r => r.GetProperty("lights").GetDouble()):0} | {allocated:0} | {M(r => r.GetProperty("allocatingFrames").GetDouble()):0} |");
        }
        o.WriteLine();
        o.WriteLine($"views against the bare loop: worst {ratios.Max():0.00}×, mean {ratios.Average():0.00}×; worst p99 {p99Ratios.Max():0.00}× the bare loop's mean frame, {p99LikeRatios.Max():0.00}× its p99");
        // The chase courses draw a tenth of what a room of the house does, so the house's views are told apart too.
        var house = Enumerable.Range(0, Views.Length).Where(v => Views[v].InHouse).ToList();
        o.WriteLine($"the house's views alone: worst {house.Max(v => ratios[v]):0.00}×, mean {house.Average(v => ratios[v]):0.00}×; worst p99 {house.Max(v => p99Ratios[v]):0.00}× the bare loop's mean frame");
        o.WriteLine($"processor time against the bare loop's: worst {cpuRatios.Max():0.00}×, mean {cpuRatios.Average():0.00}× (steadier than wall time on a busy machine)");
        o.WriteLine("B/frame: the least of three half-second windows after the measured one; frames allocating: in the measured window.");
        o.WriteLine($"start to the first frame, medians of {gameStarts.Count} cold starts: game {gameStart:0} ms (each: {string.Join(", ", gameStarts.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))}; the very first start, textures made: {firstStart:0} ms), bare window {bareStart:0} ms ({gameStart / bareStart:0.00}×)");
        o.WriteLine();
        PrintSpikes(game, MeasuredLine, "Slow frames of the measured windows");
        PrintSpikes(game, ArrivalLine, "Slow frames of the first second in each view (arriving: what comes into sight is drawn for the first time)");
    }

    /// <summary>
    /// How the frame-rate wait paces frames: the time from one frame's start to the next with the cap on, and
    /// the main thread's processor time a frame beside the uncapped loop's (a wait that spins would show as
    /// the capped frame costing the main thread far more than the uncapped one).
    /// </summary>
    private static void PrintPacing(JsonElement capped, List<JsonElement> bare)
    {
        var i = capped.GetProperty("interval");
        var main = capped.GetProperty("mainThreadCpuMsPerFrame");
        var uncapped = bare.Select(b => b.GetProperty("mainThreadCpuMsPerFrame")).Where(e => e.ValueKind == JsonValueKind.Number).Select(e => e.GetDouble()).ToList();
        var o = Console.Out;
        o.WriteLine();
        o.WriteLine($"frame pacing, bare loop (100 cubes) capped at {PacingCap} a second ({1000.0 / PacingCap:0.00} ms): start to start mean {i.GetProperty("meanMs").GetDouble():0.00} ms, median {i.GetProperty("p50Ms").GetDouble():0.00}, p99 {i.GetProperty("p99Ms").GetDouble():0.00}, max {i.GetProperty("maxMs").GetDouble():0.00}; drawing {Mean(capped, "update") + Mean(capped, "draw"):0.00} ms a frame");
        o.WriteLine(main.ValueKind == JsonValueKind.Number && uncapped.Count > 0
            ? $"main thread processor time a frame: {main.GetDouble():0.00} ms capped, {Median(uncapped):0.00} ms uncapped"
            : "main thread processor time: not known on this system");
    }

    /// <summary>Each run's stats line of a view's measured window (or another of its lines).</summary>
    private static List<JsonElement> MeasuredRows(List<List<JsonElement>> game, int view, int line = MeasuredLine) =>
        game.Select(g => g[1 + LinesPerView * view + line]).ToList();

    /// <summary>
    /// The slow frames of every run together (those at or over their window's p99): how many had nothing
    /// noted in them, and what the others had; then what happened at all in the windows.
    /// </summary>
    private static void PrintSpikes(List<List<JsonElement>> game, int line, string title)
    {
        var o = Console.Out;
        o.WriteLine();
        o.WriteLine($"{title}; slow: at or over the window's p99; all {game.Count} runs together:");
        o.WriteLine();
        o.WriteLine("| view | slow frames | with nothing noted | in slow frames | in all frames | slowest (ms: update/draw/swap, what happened) |");
        o.WriteLine("|---|---|---|---|---|---|");
        for (var v = 0; v < Views.Length; v++)
        {
            int slow = 0, quiet = 0;
            var inSlow = new SortedDictionary<string, int>(StringComparer.Ordinal);
            var inAll = new SortedDictionary<string, int>(StringComparer.Ordinal);
            var frames = 0;
            var slowest = new List<(double Ms, string Text)>();
            foreach (var row in MeasuredRows(game, v, line))
            {
                if (!row.TryGetProperty("spikes", out var spikes)) continue;
                frames += spikes.GetProperty("frames").GetInt32();
                slow += spikes.GetProperty("slowFrames").GetInt32();
                quiet += spikes.GetProperty("quietSlowFrames").GetInt32();
                foreach (var e in spikes.GetProperty("events").EnumerateObject())
                {
                    Add(inSlow, e.Name, e.Value.GetProperty("slowFrames").GetInt32());
                    Add(inAll, e.Name, e.Value.GetProperty("frames").GetInt32());
                }
                foreach (var f in spikes.GetProperty("slowest").EnumerateArray().Take(2))
                {
                    var events = string.Join(" ", f.GetProperty("events").EnumerateArray().Select(x => x.GetString()));
                    slowest.Add((f.GetProperty("frameMs").GetDouble(),
                        FormattableString.Invariant($"{f.GetProperty("frameMs").GetDouble():0.0}: {f.GetProperty("updateMs").GetDouble():0.0}/{f.GetProperty("drawMs").GetDouble():0.0}/{f.GetProperty("swapMs").GetDouble():0.0}{(events.Length > 0 ? " " + events : "")}")));
                }
            }
            var top = string.Join("; ", slowest.OrderByDescending(x => x.Ms).Take(3).Select(x => x.Text));
            o.WriteLine($"| {Views[v].Name} | {slow} | {quiet} | {Counts(inSlow)} | {Counts(inAll)} of {frames} | {top} |");
        }
        o.WriteLine();
        o.WriteLine("gc: a collection finished in the frame; command: a console command ran in it.");

        static void Add(SortedDictionary<string, int> counts, string name, int n)
        {
            if (n > 0) counts[name] = counts.GetValueOrDefault(name) + n;
        }

        static string Counts(SortedDictionary<string, int> counts) =>
            counts.Count == 0 ? "none" : string.Join(", ", counts.Select(c => $"{c.Key} {c.Value}"));
    }

    private static double Mean(JsonElement e, string name) => e.GetProperty(name).GetProperty("meanMs").GetDouble();

    private static double P99(JsonElement e, string name) => e.GetProperty(name).GetProperty("p99Ms").GetDouble();

    private static double P50(JsonElement e, string name) => e.GetProperty(name).GetProperty("p50Ms").GetDouble();

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "unknown";
        }
    }
}
