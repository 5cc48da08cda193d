using System.Numerics;
using System.Text.Json;
using HushHouse.Game.Chase;
using HushHouse.Game.Frontend;
using HushHouse.Game.Core;
using HushHouse.Game.Scenes.Chase;
using HushHouse.Game.Tests.Support;
using static System.FormattableString;

namespace HushHouse.Game.Tests.Chase;

/// <summary>
/// Plays the chase through the console as a player would: opens a course, presses the controls by name and
/// runs the course's route (turning to each point, holding "Vertical", ducking where the route says).
/// </summary>
public sealed class ChaseRunner : IDisposable
{
    /// <summary>The driver turns and re-aims this often while running, in seconds.</summary>
    private const float StepSeconds = 0.1f;

    private ChaseRunner(TestGame game)
    {
        Game = game;
        game.Engine.Log.LineWritten += (_, line) => Lines.Add(line);
    }

    /// <summary>Every log line since the game was made.</summary>
    public List<string> Lines { get; } = new();

    public TestGame Game { get; }

    public string Trace { get; private set; } = "";

    /// <summary>A fresh data folder with "ChaseMode" set to <paramref name="course"/> (or absent), then the chase scene.</summary>
    public static ChaseRunner Open(int? course, string extra = "")
    {
        var runner = new ChaseRunner(new TestGame("Splash", offline: false));
        var prefs = course is { } c ? Invariant($"pref set ChaseMode int {c}; ") : "";
        runner.Run(prefs + extra + "scene \"Horror Chase\"; frames 2");
        return runner;
    }

    public void Run(string script) => Assert.Equal(0, Game.Run(script));

    public JsonElement Dump()
    {
        Run("dump");
        return Game.Output.LastJson;
    }

    /// <summary>
    /// Closes the test ads on screen, if any (an ad break's interstitial covers the panel under it, and the
    /// app-open ad that follows an interstitial or a rewarded ad comes up as it closes; the break then runs out).
    /// </summary>
    public void CloseAnyAd()
    {
        for (var i = 0; i < 3 && Dump().GetProperty("ui").GetProperty("buttons").EnumerateArray().Any(b => b.GetString() == "TestAdCloseButton"); i++)
            Run("ads close; wait 1.2");
    }

    public bool Panel(string name) => Dump().GetProperty("ui").GetProperty("panels").EnumerateArray().Any(p => p.GetString() == name);

    public GameManager Manager => GameManager.Instance ?? throw new Xunit.Sdk.XunitException("no GameManager");
    public PlayerChase Pursuer => Manager.EnemyPlayer!.GetComponent<PlayerChase>()!;
    public PlayerController1 Body => Manager.player!.GetComponent<PlayerController1>()!;
    public Vector3 Feet => Manager.player!.Transform.Position;

    public CourseGeometry Course => ChaseCourseData.Courses.Courses[Manager.level];

    /// <summary>Runs the course's route to its finish; returns false when the run ended before it (caught).</summary>
    public bool RunRoute()
    {
        var points = Course.Route.Select(p => (p.Position, p.Crouch, p.Stand)).Append((Course.Finish.Centre, false, false)).ToList();
        foreach (var (goal, crouch, stand) in points)
        {
            for (var step = 0; ; step++)
            {
                Assert.True(step < 400, Invariant($"stuck on the way to {goal} at {Feet}"));
                if (!Body.Enabled) Trace = Invariant($"stopped at {Feet}: attacking {Pursuer.isAttacking} pursuer at {Pursuer.Transform.Position}, finish {Finish.instance is not null}");
                if (!Body.Enabled) return Manager.successPanel!.ActiveSelf || LevelsScript.instance!.cutSceneComplete!.ActiveSelf || Finish.instance is { } && !Manager.EnemyPlayer!.ActiveSelf;
                var d = goal - Feet;
                d.Y = 0;
                if (d.Length() < 0.4f) break;
                var yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
                var seconds = Math.Clamp(d.Length() / Body.moveSpeed, 0.02f, StepSeconds);
                Run(Invariant($"face {yaw} 0; axis Vertical 1 {seconds}"));
            }
            if ((crouch && !Body.isCrouching) || (stand && Body.isCrouching)) Run("press Crouch");
        }
        // Into the finish itself.
        Run("axis Vertical 1 0.3");
        return true;
    }

    public void Dispose() => Game.Dispose();
}
