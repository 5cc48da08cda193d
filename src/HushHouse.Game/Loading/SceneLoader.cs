using System.Collections;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Ui;
using HushHouse.Game.Core;

namespace HushHouse.Game.Loading;

/// <summary>
/// The loading screen's loader: opens the scene named by "SceneName" (or the menu, in a start scene) in the
/// background and fills its bar with the load's progress. A stored name that names no scene the player can
/// be sent to (absent, unknown, or this loading scene itself) would leave the screen up for ever: it is
/// logged and the menu opens instead.
/// </summary>
public sealed class SceneLoader : Component
{
    /// <summary>The background load reports up to this much before the switch-in.</summary>
    public const float LoadedProgress = 0.9f;

    public bool isStartScene;
    public string mainMenuSceneName = SceneNames.MainMenu;
    public string sceneName = "";
    public Image? loadingBar;

    protected override void Awake()
    {
        sceneName = isStartScene ? mainMenuSceneName : PrefKeys.SceneName.Read(Engine.Prefs);
        if (CanOpen(sceneName)) return;
        Engine.Log.Error($"Loading screen: \"SceneName\" is '{sceneName}', which is no scene to open; opening '{SceneNames.MainMenu}' instead.");
        sceneName = SceneNames.MainMenu;
    }

    protected override void Start() => StartSequence(Load());

    private bool CanOpen(string name) =>
        name.Length > 0 && name != GameObject.Scene.Name && name != SceneNames.LoadScene && Engine.Scenes.Exists(name);

    private IEnumerator Load()
    {
        var op = Engine.Scenes.LoadSceneAsync(sceneName);
        if (op is null) yield break;
        while (!op.IsDone)
        {
            if (loadingBar is not null) loadingBar.FillAmount = Math.Clamp(op.Progress / LoadedProgress, 0f, 1f);
            yield return null;
        }
    }
}
