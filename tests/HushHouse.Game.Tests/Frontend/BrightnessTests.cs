/*
 * Follows the brightness through every place that can change it: the first start's screen, the
 * console, the menu's settings and the pause settings of a level. Three things are compared
 * throughout: the value the renderer uses, the value stored in the preferences and the text beside
 * the slider. Moving a slider changes only the picture and the text; confirming, saving or
 * applying stores the value, and leaving any other way brings the stored or default value back.
 * Run returns 0 when its commands succeed, so most calls are wrapped in an assertion.
 */
using HushHouse.Engine.Rendering;
using HushHouse.Game.Core;
using HushHouse.Game.Frontend;
using HushHouse.Game.Scenes;
using HushHouse.Game.Tests.Level;
using HushHouse.Game.Tests.Support;
using HushHouse.Tests.Shared;

namespace HushHouse.Game.Tests.Frontend;

/// <summary>The brightness: the first start's screen, the settings sliders, and what the renderer is given.</summary>
public class BrightnessTests
{
    /// <summary>
    /// Just long enough for the splash to end, so the next scene is active when the command
    /// returns.
    /// </summary>
    private const string AfterSplash = "wait 7.1";

    /// <summary>
    /// NaN is returned when nothing is stored, so a missing value can never pass for an expected
    /// number.
    /// </summary>
    private static float Stored(TestGame g) => g.Engine.Prefs.GetFloat(BrightnessPreference.Key.Name, float.NaN);

    private static string Text(TestGame g, string label) =>
        g.Engine.Objects.FindByName(label)!.GetComponent<HushHouse.Engine.Ui.Label>()!.Text;

    [Fact]
    public void A_first_start_shows_the_brightness_screen_once_and_the_confirmed_value_is_kept()
    {
        // Declared first and so disposed last: the folder outlives both games, which is how the
        // second finds what the first stored.
        using var folder = new TempFolder();
        // The first game is closed at the end of its block, before the second opens the same
        // folder.
        using (var first = new TestGame(dataFolder: folder.Path, firstStart: true))
        {
            Assert.Equal(0, first.Run(AfterSplash));
            Assert.Equal(SceneNames.Calibration, first.Engine.Scenes.Active.Name);
            Assert.False(first.Engine.App.CursorLocked);
            Assert.Equal(0, first.Run("get UiNavigator.FocusedName"));
            Assert.Equal(CalibrationScene.SliderName, first.Output.LastJson.GetProperty("value").GetString());
            Assert.Equal("100%", Text(first, CalibrationScene.SliderName + "Value"));

            // Two 5 % steps to the right: the picture follows at once, nothing is stored yet.
            Assert.Equal(0, first.Run("axis Horizontal 1 0.05; frames 30; axis Horizontal 1 0.05; frames 2"));
            // Starts at 1 and adds 0.05 for each push: 1.1. The 30 frames between the pushes let
            // the stick rest, so they count as two steps.
            Assert.Equal(1.1f, first.Engine.Graphics.Brightness, 3);
            Assert.Equal("110%", Text(first, CalibrationScene.SliderName + "Value"));
            // The picture has changed, but the choice counts as made only once it is confirmed.
            Assert.False(BrightnessPreference.IsChosen(first.Engine.Prefs));

            Assert.Equal(0, first.Run($"click {CalibrationScene.ConfirmName}; frames 2"));
            Assert.Equal(SceneNames.MainMenu, first.Engine.Scenes.Active.Name);
            Assert.Equal(1.1f, Stored(first), 3);
            Assert.Equal(1.1f, first.Engine.Graphics.Brightness, 3);
        }

        // Started as a first start again, so only the stored value can be the reason that the
        // screen is skipped.
        using var second = new TestGame(dataFolder: folder.Path, firstStart: true);
        Assert.Equal(1.1f, second.Engine.Graphics.Brightness, 3); // from the first frame, the splash's too
        Assert.Equal(0, second.Run(AfterSplash));
        Assert.Equal(SceneNames.MainMenu, second.Engine.Scenes.Active.Name);
    }

    [Fact]
    public void Enter_on_the_slider_confirms_and_Esc_leaves_for_the_menu_storing_nothing()
    {
        using (var keys = new TestGame(firstStart: true))
        {
            // One step to the left gives 0.95. Submit works with the focus on the slider, so the
            // button need not be reached first.
            Assert.Equal(0, keys.Run($"{AfterSplash}; axis Horizontal -1 0.05; frames 2; press Submit; frames 2"));
            Assert.Equal(SceneNames.MainMenu, keys.Engine.Scenes.Active.Name);
            Assert.Equal(0.95f, Stored(keys), 3);
        }

        using var back = new TestGame(firstStart: true);
        Assert.Equal(0, back.Run($"{AfterSplash}; axis Horizontal -1 0.05; frames 2; press Cancel; frames 2"));
        Assert.Equal(SceneNames.MainMenu, back.Engine.Scenes.Active.Name);
        // Nothing was stored, so the next start would ask again.
        Assert.False(BrightnessPreference.IsChosen(back.Engine.Prefs));
        Assert.Equal(BrightnessPreference.Default, back.Engine.Graphics.Brightness); // the tried value is dropped
    }

    /// <summary>
    /// The permitted range is 0.5 to 2. Only a stored float counts as a number here: the integer 1
    /// is treated like text and brings the screen back.
    /// </summary>
    [Theory]
    [InlineData("float 9", false, 2f)]        // out of range: the nearest bound
    [InlineData("float -3", false, 0.5f)]
    [InlineData("float 1.25", false, 1.25f)]
    [InlineData("string bright", true, 1f)]   // not a number: as if never set, the screen comes again
    [InlineData("int 1", true, 1f)]
    public void A_stored_brightness_is_clamped_and_anything_but_a_number_asks_again(string stored, bool asks, float used)
    {
        using var g = new TestGame(firstStart: true);
        // The preference is set while the splash is still running, before the game decides which
        // scene follows it.
        Assert.Equal(0, g.Run($"pref set Brightness {stored}; {AfterSplash}"));
        Assert.Equal(asks ? SceneNames.Calibration : SceneNames.MainMenu, g.Engine.Scenes.Active.Name);
        Assert.Equal(used, g.Engine.Graphics.Brightness, 3);
    }

    [Fact]
    public void The_console_sets_the_brightness_clamped_and_stores_it()
    {
        using var g = new TestGame(firstScene: SceneNames.MainMenu);
        Assert.Equal(0, g.Run("brightness 5"));
        // The reply names the clamped value, not the 5 that was typed.
        Assert.Equal("Brightness: 2", g.Output.Messages[^1]);
        Assert.Equal(2f, Stored(g));
        Assert.Equal(0, g.Run("brightness 0.8"));
        Assert.Equal(0.8f, g.Engine.Graphics.Brightness, 3);
        // Exit code 2 reports an argument that cannot be used. NaN needs its own check because it
        // parses as a float, yet clamping cannot bring it into range.
        Assert.Equal(2, g.Run("brightness dim"));
        Assert.Equal(2, g.Run("brightness NaN"));
        // The rejected commands have left the last good value in place.
        Assert.Equal(0.8f, Stored(g), 3);
    }

    [Fact]
    public void The_menu_settings_try_a_brightness_save_it_or_drop_it_and_lead_to_the_brightness_screen()
    {
        using var p = new MenuPlayer();
        var graphics = p.Game.Engine.Graphics;
        // The same slider is used each time the panel is opened, so it is fetched only once.
        var slider = MainMenu.instance!.brightness!.Slider!;
        // The wait gives the panel time to open before it is checked and clicked.
        p.Run("click SettingsButton; wait 2.5");
        Assert.True(p.PanelShown("SettingPanel"));
        Assert.Equal("100%", p.Text("VolumeSliderValue"));
        Assert.Equal("20", p.Text("SensitivitySliderValue"));
        Assert.Equal("100%", p.Text("BrightnessSliderValue"));

        // Setting the value in code takes the place of dragging the handle; the frame after it
        // lets the label catch up.
        slider.Value = 1.5f;
        p.Run("frames 1");
        Assert.Equal(1.5f, graphics.Brightness);
        Assert.Equal("150%", p.Text("BrightnessSliderValue"));
        p.Run("click SettingBackButton; frames 1");
        Assert.Equal(1f, graphics.Brightness); // dropped

        p.Run("click SettingsButton; wait 2.5");
        // Changed again from the restored 1, this time to be saved, so the two ways out of the
        // panel are compared from the same start.
        slider.Value = 0.7f;
        p.Run("click SettingSaveButton; frames 1");
        Assert.Equal(0.7f, graphics.Brightness, 3);
        Assert.Equal(0.7f, Stored(p.Game), 3);

        p.Run("click SettingsButton; wait 2.5; click CalibrateButton; frames 2");
        Assert.Equal(SceneNames.Calibration, p.Scene);
        // The brightness screen starts from the saved 0.7 and not from the default. Confirming
        // there leads back to the menu.
        Assert.Equal("70%", p.Text(CalibrationScene.SliderName + "Value"));
        p.Run($"click {CalibrationScene.ConfirmName}; frames 2");
        Assert.Equal(SceneNames.MainMenu, p.Scene);
    }

    [Fact]
    public void The_levels_settings_apply_the_brightness_and_Esc_drops_an_unapplied_one()
    {
        using var p = LevelPlayer.Open(1);
        var g = p.Game;
        var slider = p.Component<HushHouse.Engine.Ui.BrightnessControl>().Slider!;
        p.StartMission();
        p.Run("press Pause; wait 2.5; click SettingsButton; frames 1");
        slider.Value = 1.6f;
        // No frame is run in between, so the slider has to reach the renderer as soon as its value
        // is set.
        Assert.Equal(1.6f, g.Engine.Graphics.Brightness, 3);
        p.Run("click ApplyButton; frames 1");
        Assert.Equal(1.6f, Stored(g), 3);

        slider.Value = 0.6f;
        p.Run("press Pause; frames 2"); // Esc closes the dialog without applying
        // The closed panel is inactive, so the search must include inactive objects to find it at
        // all.
        Assert.False(g.Engine.Objects.FindByName("SettingsPanel", includeInactive: true)!.ActiveSelf);
        // Goes back to the 1.6 applied before, not to the default, which shows that Apply moved
        // the value that closing restores.
        Assert.Equal(1.6f, g.Engine.Graphics.Brightness, 3);
    }
}
