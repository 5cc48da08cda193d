/*
 * Turns pointer events into a pressed state, a click reaction and a tint; every state change ends
 * in ApplyTint, which works the tint out afresh from both flags.
 */
using HushHouse.Engine.Events;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;

namespace HushHouse.Engine.Ui;

/// <summary>A clickable control: press and release over it runs its click reaction.</summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool _interactable = true;

    public readonly Reaction OnClick = new();
    public Color PressedTint = new(0.75f, 0.75f, 0.75f, 1f);
    public Color DisabledTint = new(0.55f, 0.55f, 0.55f, 0.6f);

    public bool IsPressed { get; private set; }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            // Without this, a button switched off mid-press would still look pressed when switched
            // on again.
            if (!value) IsPressed = false;
            ApplyTint();
        }
    }

    protected override void OnEnable() => ApplyTint();

    protected override void OnDisable()
    {
        IsPressed = false;
        ApplyTint();
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (!_interactable) return;
        IsPressed = true;
        ApplyTint();
    }

    public void OnPointerUp(PointerEvent e)
    {
        IsPressed = false;
        ApplyTint();
    }

    public void OnPointerClick(PointerEvent e)
    {
        // Checked again here because the button may have been switched off since the press.
        if (_interactable && IsActiveAndEnabled) OnClick.Invoke();
    }

    private void ApplyTint()
    {
        if (GameObject is null || GetComponent<UiGraphic>() is not { } g) return;
        // Disabled wins over pressed. The tint multiplies the graphic's own Color, so a red of 0.8
        // draws at 0.6 while pressed and white restores it.
        g.Tint = !_interactable ? DisabledTint : IsPressed ? PressedTint : Color.White;
    }
}
