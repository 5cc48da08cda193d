using HushHouse.Engine.Objects;
using HushHouse.Engine.Ui;
using HushHouse.Game.Core;

namespace HushHouse.Game.Frontend;

/// <summary>
/// The brightness screen: the slider changes the picture at once; confirming (the button, or Enter on the
/// slider) stores the value and opens the menu, so a first start shows the screen only once. The way back
/// opens the menu and stores nothing (a first start shows the screen again next time).
/// </summary>
public sealed class BrightnessCalibration : Component
{
    public BrightnessControl? brightness;
    public string nextScene = SceneNames.MainMenu;

    private bool _leaving;

    protected override void Awake() => brightness?.Slider?.OnSubmit.AddListener(Confirm);

    public void Confirm() => Leave(store: true);

    public void Back() => Leave(store: false);

    private void Leave(bool store)
    {
        if (_leaving) return;
        _leaving = true;
        if (store)
        {
            brightness?.Store();
            Engine.Prefs.Flush();
        }
        else brightness?.Revert();
        Engine.Scenes.LoadScene(nextScene);
    }
}
