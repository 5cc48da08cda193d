using System.Globalization;
using HushHouse.Engine.Objects;

namespace HushHouse.Engine.Ui;

/// <summary>
/// Shows a slider's value as a label's text, either as a percentage (the value × 100, "70%") or as a
/// whole number ("20"). Follows every change, also one made without notifying (loading a stored value);
/// the text is made again only when the shown number changes.
/// </summary>
public sealed class SliderReadout : Component
{
    public Slider? Slider;
    public Label? Label;
    public bool Percent;

    private int _shown = int.MinValue;

    protected override void LateUpdate() => Refresh();

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (Slider is null || Label is null) return;
        var number = (int)MathF.Round(Percent ? Slider.Value * 100f : Slider.Value, MidpointRounding.AwayFromZero);
        if (number == _shown) return;
        _shown = number;
        var text = number.ToString(CultureInfo.InvariantCulture);
        Label.Text = Percent ? text + "%" : text;
    }
}
