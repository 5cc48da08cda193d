using HushHouse.Engine.Ui;

namespace HushHouse.Game.Core;

/// <summary>
/// The virtual buttons that move through menus and dialogs (Enter / A, Escape / B, Tab and Shift+Tab),
/// and the set a navigator reads: they steer with the same "Horizontal" and "Vertical" axes as walking.
/// </summary>
public static class MenuInputNames
{
    public const string Submit = "Submit";
    public const string Cancel = "Cancel";
    public const string Next = "Next";
    public const string Previous = "Previous";

    public static readonly string[] Buttons = [Submit, Cancel, Next, Previous];

    public static readonly NavigationInputs Navigation = new(InputNames.Horizontal, InputNames.Vertical, Submit, Cancel, Next, Previous);
}
