using HushHouse.Engine.App;

namespace HushHouse.Game.Ads;

/// <summary>The diagnostic log the static helpers below write to: the running engine's.</summary>
public static class GameLog
{
    public static Log? Current { get; internal set; }
}

/// <summary>Gameplay events ("QN_..."): written to the diagnostic log only. Callers skip them while offline.</summary>
public static class CustomAnalytics
{
    public static void logAnalyticsEvent(string eventString)
    {
        try
        {
            GameLog.Current?.Info("Analytics: " + eventString);
        }
        catch (Exception e)
        {
            try
            {
                GameLog.Current?.Info("Analytics: Error in Analytics: " + e.Message);
            }
            catch (IOException)
            {
                // The log itself cannot be written; there is nowhere left to say so.
            }
        }
    }
}

/// <summary>Writes any value to the diagnostic log.</summary>
public static class Logging
{
    public static void Log(object? message) => GameLog.Current?.Info(message?.ToString() ?? "null");
}
