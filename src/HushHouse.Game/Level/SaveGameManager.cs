using System.Globalization;
using HushHouse.Engine.Objects;
using HushHouse.Game.Ads;
using HushHouse.Game.Core;

namespace HushHouse.Game.Level;

/// <summary>Level transitions: on to the next level, or the same level again.</summary>
public sealed class SaveGameManager : Component
{
    public static SaveGameManager? instance;

    /// <summary>The level number read when the scene was created.</summary>
    public int num;

    protected override void Awake()
    {
        instance = this;
        num = PrefKeys.Level.Read(Engine.Prefs);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void NextLevel()
    {
        if (Engine.App.IsOnline)
            CustomAnalytics.logAnalyticsEvent("QN_Success_Next_L_" + PrefKeys.Level.Read(Engine.Prefs).ToString(CultureInfo.InvariantCulture));
        PrefKeys.Level.Write(Engine.Prefs, num + 1);
        Engine.Prefs.Flush();
        Engine.Scenes.LoadScene(SceneNames.GamePlay);
    }

    public void Restart() => Engine.Scenes.LoadScene(SceneNames.GamePlay);
}
