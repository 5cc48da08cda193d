using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Scenes;
using HushHouse.Engine.Ui;
using HushHouse.Game.Frontend;
using HushHouse.Game.Scenes.Menu;
using HushHouse.Game.Scenes.Rigs;

namespace HushHouse.Game.Scenes;

/// <summary>
/// The brightness screen ("Calibration"): a near-black picture with the house's emblem in a grey only just
/// above it, drawn as part of the 3D picture so the player's brightness acts on it as it does in play. At
/// the default brightness the emblem is barely visible; darker, it is gone; much brighter, the black
/// turns grey. Over it: the instructions, the brightness slider and CONFIRM.
/// </summary>
public static class CalibrationScene
{
    /// <summary>The picture's black: a little above true black, so a screen set too bright shows it grey.</summary>
    public static readonly Color Backdrop = new(0.012f, 0.012f, 0.012f);

    /// <summary>The emblem's grey: about 11 of 255 against the black's 3 at the default brightness.</summary>
    public static readonly Color EmblemGrey = new(0.045f, 0.045f, 0.045f);

    public const string SliderName = HudKit.BrightnessSliderName;
    public const string ConfirmName = "CalibrationConfirmButton";

    private const float EmblemDistance = 6f;

    public static void Build(Scene scene)
    {
        scene.Create("Main Camera").AddComponent(new Camera { Background = Backdrop, FieldOfView = 50f, FarClip = 20f });
        scene.Create("Calibration Look").AddComponent(new RenderSettings { Fog = FogMode.Off, SkyBox = null, Vignette = 0f, AmbientColor = Color.Black });
        BuildEmblem(scene);

        var canvas = UiBuilder.Canvas(scene, "CalibrationCanvas");
        var panel = UiBuilder.Panel(canvas, "CalibrationPanel", UiRect.Stretch());
        panel.AddComponent(new Level.CursorWhileShown());
        UiBuilder.Label(panel, "CalibrationTitle", UiBuilder.Centered(0, -290, 900, 70), "BRIGHTNESS", 52f, Palette.Bone);
        UiBuilder.Label(panel, "CalibrationText", UiBuilder.Centered(0, -222, 1100, 34),
            "Move the slider until the house in the middle is only just visible.", 26f, Palette.Ash);
        UiBuilder.Label(panel, "CalibrationHint", UiBuilder.Centered(0, -186, 1100, 30),
            "Too dark and it is gone; too bright and the black turns grey.", 22f, Palette.Ash);

        var brightness = HudKit.BrightnessRow(panel, 190, caption: "");
        brightness.GameObject.AddComponent(new FocusDefault());
        var confirm = MenuKit.Button(panel, ConfirmName, UiBuilder.Centered(0, 275, 300, 64), "CONFIRM");
        UiBuilder.Label(panel, "CalibrationKeys", UiBuilder.Centered(0, 330, 1100, 28),
            "Left and right (d-pad) adjust   ·   Enter (A) confirms   ·   Esc (B) goes back", 20f, Palette.Ash);

        var calibration = scene.Create("BrightnessCalibration").AddComponent(new BrightnessCalibration { brightness = brightness });
        confirm.OnClick.AddCall(calibration, nameof(BrightnessCalibration.Confirm));
        MenuKit.Navigator(scene, calibration.Back);
    }

    /// <summary>A house: a square body, a roof made of a square turned on its corner, and a door and window in the black.</summary>
    private static void BuildEmblem(Scene scene)
    {
        var grey = new Material("Calibration emblem") { Color = EmblemGrey, Unlit = true };
        var cutOut = new Material("Calibration cut-out") { Color = Backdrop, Unlit = true };
        var z = EmblemDistance;
        Block(scene, "Emblem Body", new Vector3(0f, -0.3f, z), new Vector3(1.3f, 1.0f, 0.1f), 0f, grey);
        Block(scene, "Emblem Roof", new Vector3(0f, 0.2f, z + 0.02f), new Vector3(1.2f, 1.2f, 0.1f), 45f, grey);
        Block(scene, "Emblem Door", new Vector3(0f, -0.55f, z - 0.1f), new Vector3(0.3f, 0.5f, 0.05f), 0f, cutOut);
        Block(scene, "Emblem Window", new Vector3(0f, 0.45f, z - 0.1f), new Vector3(0.22f, 0.22f, 0.05f), 0f, cutOut);
    }

    private static void Block(Scene scene, string name, Vector3 at, Vector3 size, float roll, Material material)
    {
        var go = scene.Create(name, at);
        go.Transform.LocalScale = size;
        if (roll != 0f) go.Transform.EulerAngles = new Vector3(0f, 0f, roll);
        go.AddComponent(new MeshRenderer { Material = material, Static = true });
    }
}
