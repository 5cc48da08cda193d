using HushHouse.Engine.Objects;
using HushHouse.Game.Ads;
using HushHouse.Game.Core;

namespace HushHouse.Game.Level;

/// <summary>Level transitions: on to the next level, or the same level again.</summary>
public sealed class SaveGameManager : Component
{
    public static SaveGameManager? instance;

    /// <summary>The level being played, handed in by the scene's builder.</summary>
    public CurrentLevel currentLevel = CurrentLevel.FirstWithNothingStored;

    /// <summary>The number of the level being played.</summary>
    public int num => currentLevel.Number;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>On to the level after the one played (a first level played with nothing stored leads to the second).</summary>
    public void NextLevel()
    {
        if (Engine.App.IsOnline) CustomAnalytics.logAnalyticsEvent("QN_Success_Next_L_" + currentLevel.EventSuffix);
        PrefKeys.Level.Write(Engine.Prefs, currentLevel.Next);
        Engine.Prefs.Flush();
        Engine.Scenes.LoadScene(SceneNames.GamePlay);
    }

    public void Restart() => Engine.Scenes.LoadScene(SceneNames.GamePlay);
}
