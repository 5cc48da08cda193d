using HushHouse.Engine.Objects;
using HushHouse.Engine.Ui;

namespace HushHouse.Game.Chase;

/// <summary>
/// On a screen with one obvious way on (start, try again, next): a virtual button (E, or A on a gamepad)
/// presses that control, so the run can be played without reaching for the mouse.
/// </summary>
public sealed class PanelShortcut : Component
{
    public string buttonName = Core.InputNames.Interact;
    public Button? target;

    protected override void Update()
    {
        if (target is { IsActiveAndEnabled: true, Interactable: true } && Engine.Input.GetButtonDown(buttonName)) target.OnClick.Invoke();
    }
}
