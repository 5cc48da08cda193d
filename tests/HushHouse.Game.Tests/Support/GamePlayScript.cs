using System.Text.Json;

namespace HushHouse.Game.Tests.Support;

/// <summary>Console steps shared by tests that play in the real house.</summary>
public static class GamePlayScript
{
    /// <summary>
    /// Loads the level scene, starts the mission when the level asks for it (with the resident held still, so
    /// it does not walk in on what the test is about), and waits out the opening banner.
    /// </summary>
    public static void StartPlaying(TestGame game)
    {
        Assert.Equal(0, game.Run("scene GamePlay"));
        if (game.Engine.Objects.Components.Any(c => c.GetType().Name == "LevelLock"))
            Assert.Equal(0, game.Run("call LevelLock.StartMission; frames 1; call Enemy.PauseAI"));
        Assert.Equal(0, game.Run("wait 3.5"));
    }

    public static JsonElement Inspect(TestGame game, string type)
    {
        Assert.Equal(0, game.Run($"inspect {type}"));
        return game.Output.LastJson;
    }

    public static float[] Position(JsonElement inspect) =>
        inspect.GetProperty("position").EnumerateArray().Select(e => (float)e.GetDouble()).ToArray();

    /// <summary>Position and yaw of a named marker in the scene.</summary>
    public static (float X, float Y, float Z, float Yaw) Marker(TestGame game, string name)
    {
        var go = game.Engine.Objects.FindByName(name, includeInactive: true) ?? throw new Xunit.Sdk.XunitException($"no marker '{name}'");
        var p = go.Transform.Position;
        return (p.X, p.Y, p.Z, go.Transform.EulerAngles.Y);
    }
}
