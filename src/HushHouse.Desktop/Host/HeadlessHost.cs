namespace HushHouse.Desktop.Host;

/// <summary>
/// Runs the game with no window and no sound device: the script's commands run in order at the fixed
/// 1/60 s step, as fast as the machine goes, and the run ends when they are done or one fails.
/// Nothing here touches Raylib.
/// </summary>
public static class HeadlessHost
{
    public const float Step = 1f / 60f;

    public static int Run(GameSession session)
    {
        var code = session.Runner.RunHeadless(Step);
        // The script is over: the game ends as if the player quit, so its quit handlers run.
        session.Engine.App.Quit();
        return code;
    }
}
