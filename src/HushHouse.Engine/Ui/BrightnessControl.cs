using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;

namespace HushHouse.Engine.Ui;

/// <summary>
/// Ties a slider to the screen brightness: moving it changes the picture at once, <see cref="Store"/> keeps
/// the value as the player's choice (a dialog's save). Hiding the slider any way (back, Esc, leaving the
/// scene) goes back to the stored brightness, so a tried value never outlives its dialog unsaved. The
/// slider shows the brightness in use whenever it is shown.
/// </summary>
public sealed class BrightnessControl : Component
{
    public Slider? Slider;

    protected override void Awake() => Slider?.OnValueChanged.AddListener(value => Engine.Graphics.SetBrightness(value));

    protected override void OnEnable() => Slider?.SetValueWithoutNotify(Engine.Graphics.Brightness);

    protected override void OnDisable() => Revert();

    public void Store()
    {
        if (Slider is not null) BrightnessPreference.Choose(Engine.Graphics, Engine.Prefs, Slider.Value);
    }

    public void Revert()
    {
        BrightnessPreference.Apply(Engine.Graphics, Engine.Prefs);
        Slider?.SetValueWithoutNotify(Engine.Graphics.Brightness);
    }
}
