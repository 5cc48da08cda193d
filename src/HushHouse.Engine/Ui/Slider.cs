using HushHouse.Engine.Events;
using HushHouse.Engine.Objects;

namespace HushHouse.Engine.Ui;

/// <summary>A horizontal slider: press or drag along it to set a value between its bounds.</summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    private float _value;

    public float MinValue;
    public float MaxValue = 1f;
    public bool Interactable = true;

    /// <summary>When above zero, values snap to whole steps from the low end, and a key moves the slider one step.</summary>
    public float Step;
    public readonly Reaction<float> OnValueChanged = new();

    /// <summary>Submit (Enter, A) while the keyboard focus is on the slider: a screen that is one slider and a confirm takes it as the confirm.</summary>
    public readonly Reaction OnSubmit = new();

    /// <summary>The fill image whose amount follows the value, if any.</summary>
    public Image? Fill;

    public float Value
    {
        get => _value;
        set
        {
            var v = Bounded(value);
            if (Fill is not null) Fill.FillAmount = NormalizedValue(v);
            if (v == _value) return;
            _value = v;
            OnValueChanged.Invoke(v);
        }
    }

    /// <summary>Sets the value without running the change reaction (loading saved settings).</summary>
    public void SetValueWithoutNotify(float value)
    {
        _value = Bounded(value);
        if (Fill is not null) Fill.FillAmount = NormalizedValue(_value);
    }

    // NaN passes through a clamp: it is read as the low end, like any other value off the slider.
    private float Bounded(float value)
    {
        var low = Math.Min(MinValue, MaxValue);
        var high = Math.Max(MinValue, MaxValue);
        if (float.IsNaN(value)) return low;
        var v = Math.Clamp(value, low, high);
        return Step > 0f ? Math.Clamp(low + MathF.Round((v - low) / Step) * Step, low, high) : v;
    }

    public float NormalizedValue(float v) => MaxValue == MinValue ? 0f : (v - MinValue) / (MaxValue - MinValue);

    public void OnPointerDown(PointerEvent e) => SetFromPointer(e);
    public void OnDrag(PointerEvent e) => SetFromPointer(e);

    private void SetFromPointer(PointerEvent e)
    {
        if (!Interactable || GetComponent<UiRect>() is not { } rect) return;
        var r = rect.ScreenRect;
        var t = r.Width <= 0 ? 0f : Math.Clamp((e.Position.X - r.X) / r.Width, 0f, 1f);
        Value = MinValue + t * (MaxValue - MinValue);
    }
}
