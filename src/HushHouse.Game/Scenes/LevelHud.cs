/*
 * Builds the level's own screens on top of the HUD canvas a session already has, and returns them
 * in a LevelHudParts. LevelHud.Build finds the canvas through the session's controls panel, adds
 * some elements inside that panel and the rest beside it, and extends the win panel when there is
 * one. It attaches no click handlers: LevelObjectivesRig.Build calls it first, then hands the
 * parts to LevelLock and wires the start and level-complete buttons. The order of creation
 * matters, since later children of the canvas are drawn over earlier ones.
 */
using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Ui;
using HushHouse.Game.Core;
using HushHouse.Game.Level;
using HushHouse.Game.World;

namespace HushHouse.Game.Scenes;

/// <summary>What the level's objectives part of the HUD hands back for wiring.</summary>
public sealed class LevelHudParts
{
    /// <summary>
    /// The null! defaults only quiet the compiler; LevelHud.Build fills each field before it
    /// returns.
    /// </summary>
    public GameObject MissionPanel = null!, FadePanel = null!, LevelUpMenu = null!;
    public Label MissionStatement = null!, MissionLevelTitle = null!;
    public Button StartButton = null!, HintButton = null!;
    public Label HintButtonText = null!;
    public Button LevelUpNext = null!, LevelUpRestart = null!, LevelUpMenuButton = null!;
    public Image Portrait = null!;
    public OffscreenIndicator Indicator = null!;
}

/// <summary>
/// The level's own screens on the stealth HUD: the briefing (start panel with the mission statement and
/// the start control), the hint button with its countdown, the level-complete menu, the player's portrait
/// and the off-screen arrows. The win panel learns to say when the whole game is won.
/// </summary>
public static class LevelHud
{
    public const string HintCaption = "HINT";
    public const string GameWonTitle = "YOU ESCAPED!";
    public const string GameWonText = "ALL FIVE NIGHTS SURVIVED. THE GAME IS WON.";

    private static readonly Color Backdrop = new(0.02f, 0.015f, 0.02f, 0.9f);
    private static readonly Color BoxColor = new(0.09f, 0.07f, 0.08f, 0.97f);
    private static readonly Color HintTint = new(0.24f, 0.17f, 0.1f, 0.85f);

    /// <summary>Builds the level's screens on the HUD of <paramref name="session"/> (its controls panel's canvas).</summary>
    public static LevelHudParts Build(Session.StealthSession session, CurrentLevel level)
    {
        var parts = new LevelHudParts();
        // Checked before anything is created, so a session without controls fails with a clear
        // message and leaves no half-built screens.
        var controls = session.gameControllPanel ?? throw new InvalidOperationException("The level's session has no controls panel.");
        // The controls panel must already sit under its canvas; without a parent this line throws.
        var canvas = controls.Transform.Parent!.GameObject;

        // In the controls, so they go with them when the level is won.
        var arrows = UiBuilder.Element(controls, "OffscreenIndicator", UiRect.Stretch());
        parts.Indicator = arrows.AddComponent(new OffscreenIndicator());

        parts.HintButton = UiBuilder.Button(controls, "HintButton", UiRect.At(new Vector2(1f, 0f), new Vector2(-170, 99), new Vector2(150, 64), new Vector2(0.5f, 0.5f)),
            HintCaption, HintTint, 28f, Palette.Bone);
        // Looked up by name, so the button's caption child must be called "HintButtonText";
        // renaming the button or its caption breaks this at build time. The label is kept so the
        // caption can change while the level runs.
        parts.HintButtonText = parts.HintButton.GameObject.Transform.Find("HintButtonText")!.GameObject.GetComponent<Label>()!;
        // The light sweeping over it says "this helps" without words.
        parts.HintButton.GameObject.AddComponent(new ShiningItem { shiningTime = 1.2f, width = 0.35f, Min = 0f, Max = 1f });

        parts.Portrait = UiBuilder.Image(controls, "PlayerPortrait", UiRect.At(Vector2.Zero, new Vector2(214, 92), new Vector2(60, 60), new Vector2(0.5f, 0.5f)), Palette.Bone, Portraits.Male[0]);
        // Decoration only, so it must not take pointer hits.
        parts.Portrait.RaycastTarget = false;

        parts.FadePanel = UiBuilder.Panel(canvas, "FadePanel", UiRect.Stretch());
        var fade = UiBuilder.Image(parts.FadePanel, "FadeVignette", UiRect.Stretch(), new Color(0f, 0f, 0f, 0.9f), "vignette");
        // The vignette stretches over the whole canvas and would otherwise catch clicks meant for
        // the controls beneath it.
        fade.RaycastTarget = false;

        // Created after the fade panel, so the briefing is drawn over the vignette instead of
        // being darkened by it.
        parts.MissionPanel = UiBuilder.Panel(canvas, "MissionPanel", UiRect.Stretch(), Backdrop);
        parts.MissionPanel.AddComponent(new CursorWhileShown { lockWhenHidden = true });
        var box = Box(parts.MissionPanel, "MissionBox", 760, 420);
        UiBuilder.Label(box, "MissionHeading", UiRect.At(new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(700, 40)), "TONIGHT", 26f, Palette.Ash);
        // Left empty here; LevelObjectivesRig.Build writes the text afterwards, "LEVEL 3" for
        // level number 3.
        parts.MissionLevelTitle = UiBuilder.Label(box, "MissionLevelTitle", UiRect.At(new Vector2(0.5f, 0f), new Vector2(0, 106), new Vector2(700, 60)), "", 46f, Palette.Ember);
        parts.StartButton = UiBuilder.Button(box, "StartButton", UiRect.At(new Vector2(0.5f, 1f), new Vector2(0, -44), new Vector2(320, 72)), "START", Palette.Button, 32f, Palette.Bone);

        parts.LevelUpMenu = UiBuilder.Panel(canvas, "LevelUpMenu", UiRect.Stretch(), Backdrop);
        parts.LevelUpMenu.AddComponent(new CursorWhileShown());
        var upBox = Box(parts.LevelUpMenu, "LevelUpBox", 640, 600);
        UiBuilder.Label(upBox, "LevelUpTitle", UiRect.At(new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(600, 64)), "LEVEL COMPLETE", 44f, Palette.Bone);
        parts.LevelUpNext = MenuButton(upBox, "LevelUpNextButton", "NEXT", 0);
        parts.LevelUpRestart = MenuButton(upBox, "LevelUpRestartButton", "RESTART", 1);
        parts.LevelUpMenuButton = MenuButton(upBox, "LevelUpMenuButton", "MAIN MENU", 2);
        // Hidden until the level is complete; LevelLock receives the panel as its levelUpMenu.
        parts.LevelUpMenu.SetActive(false);

        // Last, so it is drawn over both the briefing and the level-complete menu (it speaks for both).
        parts.MissionStatement = UiBuilder.Label(canvas, "MissionStatement", UiBuilder.Centered(0, 0, 700, 120), "", 32f, Palette.Bone);
        // A child of the canvas, not of the briefing, so hiding the briefing does not hide it: it
        // has to be switched on and off by itself.
        parts.MissionStatement.GameObject.SetActive(false);

        // The win panel is optional; without one the level is still built, only with no game-won
        // message.
        if (session.gameWinPanel is { } winPanel)
        {
            // The names must match the objects in the win panel. A name that is not found gives
            // null, not an exception.
            var won = winPanel.AddComponent(new GameWonPanel
            {
                currentLevel = level,
                next = Find<Button>(winPanel, "NextButton"),
                restart = Find<Button>(winPanel, "WinRestartButton"),
                title = Find<Label>(winPanel, "GameWinPanelTitle"),
            });
            if (winPanel.Transform.Find("GameWinPanelBody") is { } winBody)
            {
                // Assigned after the component was added, and only when the panel has a body, so
                // message can stay unset.
                won.message = UiBuilder.Label(winBody.GameObject, "GameWonText", UiRect.At(new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(600, 70)), "", 24f, Palette.Ash);
                won.message.GameObject.SetActive(false);
            }
        }
        return parts;
    }

    private static GameObject Box(GameObject panel, string name, float width, float height)
    {
        var box = UiBuilder.Element(panel, name, UiBuilder.Centered(0, 0, width, height));
        box.AddComponent(new Image { Color = BoxColor, Roundness = 0.06f });
        return box;
    }

    /// <summary>
    /// Rows count downwards and are placed from the box's bottom edge: row 2 is offset by -30, row
    /// 1 by -112 and row 0 by -194. The step of 82 leaves 14 between buttons 68 high. A fourth row
    /// would need the 2 changed, or it would land at +52, past the edge.
    /// </summary>
    private static Button MenuButton(GameObject box, string name, string caption, int row) =>
        UiBuilder.Button(box, name, UiRect.At(new Vector2(0.5f, 1f), new Vector2(0, -30 - (2 - row) * 82), new Vector2(380, 68)), caption, Palette.Button, 28f, Palette.Bone);

    /// <summary>
    /// Searches inactive objects too, because a panel may be hidden while the HUD is built. The
    /// name must match exactly, case included; the first match wins, and no match returns null.
    /// </summary>
    private static T? Find<T>(GameObject root, string name) where T : Component
    {
        var found = new List<T>();
        root.GetComponentsInChildren(found, includeInactive: true);
        foreach (var c in found)
            if (c.Name == name) return c;
        return null;
    }
}
