using System.Diagnostics;
using HushHouse.Game.Core;
using HushHouse.Game.Level.Save;

namespace HushHouse.Game.Tests.Save;

/// <summary>
/// A process that saves over and over is killed outright (SIGKILL) at random moments, two hundred times;
/// after every kill "save.xml" is a whole file that loads.
/// </summary>
public class SaveKillLoopTests
{
    private const int Kills = 200;
    private const int Workers = 4;

    [Fact]
    public void A_save_killed_at_any_moment_leaves_a_whole_file_that_loads()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "HushHouse.SaveStress.dll");
        Assert.True(File.Exists(writer), $"the save writer is missing at {writer}");
        var results = new (int Kills, int MidWrite)[Workers];
        Parallel.For(0, Workers, w => results[w] = KillLoop(writer, Kills / Workers, seed: w));
        Assert.Equal(Kills, results.Sum(r => r.Kills));
        Assert.True(results.Sum(r => r.MidWrite) > 0, "no kill landed in the middle of a write");
    }

    private static (int Kills, int MidWrite) KillLoop(string writer, int kills, int seed)
    {
        using var data = new TempFolder();
        var folder = data.Path;
        var path = Path.Combine(folder, "save.xml");
        var random = new Random(seed);
        var done = 0;
        for (var i = 0; i < kills; i++)
        {
            using (var process = Start(writer, folder))
            {
                try
                {
                    // Killed somewhere in the loop of writes: during one, between two, at the rename.
                    Assert.Equal("saving", process.StandardOutput.ReadLine());
                    Thread.Sleep(random.Next(0, 12));
                }
                finally
                {
                    // SIGKILL: nothing of the writer's own runs any more.
                    process.Kill();
                    Assert.True(process.WaitForExit(10_000), "the killed writer did not go");
                }
            }
            var file = SaveFileFormat.Parse(File.ReadAllText(path));
            Assert.Equal(120, file.Elements.Count);
            RestorePlan.Build(file, Entries, maxLives: 3);
            done++;
        }
        // A temporary file left behind is a kill that landed in the middle of a write.
        return (done, Directory.GetFiles(folder, "save.xml.*.tmp").Length);
    }

    private static readonly SaveEntry[] Entries =
        Enumerable.Range(1, 120).Select(id => new SaveEntry(id, (id % 6) switch
        {
            0 => ObjectType.item,
            1 => ObjectType.door,
            2 => ObjectType.switchable,
            3 => ObjectType.puzzle,
            4 => ObjectType.locks,
            _ => ObjectType.triggerEvent,
        })).ToArray();

    private static Process Start(string writer, string folder)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(folder);
        return Process.Start(start)!;
    }
}
