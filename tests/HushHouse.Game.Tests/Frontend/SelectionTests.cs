/*
 * Plays the menu's selection screens by console script and checks what a choice stores, shows and
 * later changes in a level. Most tests drive a MenuPlayer: a script clicks through the screens in
 * flow order, then the test reads back preferences, live scene objects or the dumped UI.
 * Preferences join the two halves, since a choice made on a screen is stored under a key and the
 * level dresses, arms and tunes the resident from it. Locked items need their unlock key written
 * before the flow reaches them, or a rewarded ad watched. The last two tests do without the
 * screens and set the stored choice, or leave it out, directly.
 */
using HushHouse.Engine.Rendering;
using HushHouse.Game.Assets;
using HushHouse.Game.Core;
using HushHouse.Game.Enemy;
using HushHouse.Game.Frontend;
using HushHouse.Game.House;
using HushHouse.Game.Level;

namespace HushHouse.Game.Tests.Frontend;

/// <summary>The selection screens of the play flow, and what their choices do in a level.</summary>
public class SelectionTests
{
    /// <summary>
    /// Accepts the gender and skin screens as they stand and stops on the clothes screen, with the
    /// first clothes showing. The caller owns the returned player and must dispose it.
    /// </summary>
    private static MenuPlayer AtTextures(bool offline = true)
    {
        var p = new MenuPlayer(offline: offline);
        p.Run("wait 1.5; click PlayButton; click GenderNextButton; click SkinNextButton; frames 10");
        return p;
    }

    [Fact]
    public void A_first_visit_stores_male_at_once_and_the_first_face_on_the_skin_screen()
    {
        using var p = new MenuPlayer();
        var prefs = p.Game.Engine.Prefs;
        p.Run("click PlayButton; frames 2");
        // Exists is checked beside Read so that the 0 is known to be a stored choice, not merely a
        // key that nobody wrote.
        Assert.True(PrefKeys.SelectedGender.Exists(prefs));
        Assert.Equal(0, PrefKeys.SelectedGender.Read(prefs));
        // Two frames were enough for the stored value, but the button sizes are compared only
        // after a further 0.3 s, when the chosen one stands at 1.15 and the other at 1.
        p.Run("wait 0.3");
        var male = p.Game.Engine.Objects.FindByName("MaleButton")!.Transform.LocalScale.X;
        var female = p.Game.Engine.Objects.FindByName("FemaleButton")!.Transform.LocalScale.X;
        Assert.Equal(1.15f, male, 2);
        Assert.Equal(1f, female, 2);

        p.Run("click GenderNextButton; frames 2");
        Assert.True(PrefKeys.SelectedSkinM.Exists(prefs));
        Assert.Equal(0, PrefKeys.SelectedSkinM.Read(prefs));
        Assert.Equal(0, p.Game.Engine.Objects.FindFirst<SkinSelection>()!.selectedSkin);
    }

    [Fact]
    public void The_skin_screen_opens_on_the_first_face_again_and_a_locked_face_asks_for_an_ad()
    {
        using var p = new MenuPlayer();
        var prefs = p.Game.Engine.Prefs;
        // Keys count from 0 and the screen's names from 1, so SkinF[3] belongs to Skin4Button. It
        // is written before the skin screen opens, so the face is already unlocked when it is
        // clicked.
        PrefKeys.SkinF[3].Write(prefs, 1);
        p.Run("click PlayButton; click FemaleButton; click GenderNextButton; click Skin4Button; frames 2");
        Assert.Equal(3, PrefKeys.SelectedSkinF.Read(prefs));
        // The lookups include inactive objects because a lock or badge that is switched off must
        // still be found before its ActiveSelf can be read.
        Assert.False(p.Game.Engine.Objects.FindByName("Skin4Lock", includeInactive: true)!.ActiveSelf);
        Assert.True(p.Game.Engine.Objects.FindByName("Skin2Lock", includeInactive: true)!.ActiveSelf);
        Assert.True(p.Game.Engine.Objects.FindByName("Skin2AdBadge", includeInactive: true)!.ActiveSelf);
        Assert.False(p.Game.Engine.Objects.FindByName("Skin1AdBadge", includeInactive: true)!.ActiveSelf);

        p.Run("click Skin2Button; frames 2");                          // locked: shaken, no choice
        Assert.Equal(3, PrefKeys.SelectedSkinF.Read(prefs));

        p.Run("click SkinBackButton; click GenderNextButton; frames 2"); // back in: the first face again
        Assert.Equal(0, PrefKeys.SelectedSkinF.Read(prefs));
    }

    [Fact]
    public void Next_and_previous_go_round_the_clothes_and_a_locked_one_cannot_be_chosen()
    {
        using var p = AtTextures();
        var clothes = PlayerSelection.instance!;
        Assert.Equal(0, clothes.currentTextureIndex);
        p.Run("click TexturePreviousButton; frames 10");
        // Stepping back from index 0 wraps to the last entry, and the step forward below wraps
        // from there to 0. The material must carry the same texture in its main and emission
        // slots.
        Assert.Equal(TextureNames.GuardSkins.Length - 1, clothes.currentTextureIndex);
        Assert.Equal(TextureNames.GuardSkins[^1], clothes.playerMaterial!.MainTexture);
        Assert.Equal(TextureNames.GuardSkins[^1], clothes.playerMaterial.GetTexture(Material.EmissionMapProperty));
        p.Run("click TextureNextButton; frames 10");
        Assert.Equal(0, clothes.currentTextureIndex);

        p.Run("click TextureNextButton; frames 10");
        Assert.False(p.Pressable("TexturePlayButton"));
        Assert.True(p.Pressable("TextureUnlockButton"));
        // The handler is called directly because the play button cannot be pressed on locked
        // clothes. The choice must be refused here too: the panel stays and no index is stored.
        clothes.onClickPlay();
        Assert.True(p.PanelShown("TextureSelection"));
        Assert.False(PrefKeys.SelectedTextureIndex.Exists(p.Game.Engine.Prefs));
    }

    /// <summary>
    /// The unlock goes to the clothes showing when the reward arrives, not to those showing when
    /// the ad was asked for. The ad is requested at index 1, NextTexture moves to 2, and so key 2
    /// is written while key 1 stays absent.
    /// </summary>
    [Fact]
    public void A_rewarded_unlock_opens_the_clothes_showing_when_the_reward_comes()
    {
        using var p = AtTextures(offline: false);
        var prefs = p.Game.Engine.Prefs;
        p.Run("click TextureNextButton; frames 10; click TextureUnlockButton; frames 2");
        PlayerSelection.instance!.NextTexture();                     // the player has moved on meanwhile
        p.Run("frames 10; ads watch; ads close; frames 2");
        // A second ad may come up as the rewarded one closes, and it has to go before the buttons
        // underneath are checked.
        p.CloseAnyAd();
        Assert.Equal(1, PrefKeys.TextureUnlocked[2].Read(prefs));
        Assert.False(PrefKeys.TextureUnlocked[1].Exists(prefs));
        Assert.True(p.Pressable("TexturePlayButton"));

        p.Run("click TexturePlayButton; frames 2");
        Assert.Equal(2, PrefKeys.SelectedTextureIndex.Read(prefs));
        Assert.True(p.PanelShown("ToolSelection"));
    }

    [Theory]
    [InlineData(0, "Moonlit", 0)]
    [InlineData(1, "Storm", 1)]
    [InlineData(2, "Fog", 2)]
    public void The_choices_of_the_flow_dress_and_arm_the_resident_and_set_the_night_and_its_keenness(int sky, string skyName, int difficulty)
    {
        using var p = new MenuPlayer();
        var prefs = p.Game.Engine.Prefs;
        // Both items chosen below are unlocked first, as the play buttons would otherwise refuse
        // them. One step from clothes 0 reaches index 1, and two steps from tool 0 reach index 2.
        PrefKeys.TextureUnlocked[1].Write(prefs, 1);
        PrefKeys.ToolUnlocked[2].Write(prefs, 1);
        p.Run("click PlayButton; click GenderNextButton; click SkinNextButton; frames 10; " +
              "click TextureNextButton; frames 10; click TexturePlayButton; " +
              "click ToolNextButton; click ToolNextButton; click ToolPlayButton; " +
              $"click Sky{skyName}Button; click SkyNextButton; " +
              $"click Difficulty{EnemyDifficulties.All[difficulty].Name}Button; click DifficultyNextButton; wait 2.5; " +
              "click HouseAtNightButton; click EscapeModeButton; click StealthLevel1; wait 3.5");
        Assert.Equal(SceneNames.GamePlay, p.Scene);

        var look = p.Game.Engine.Objects.FindFirst<RenderSettings>()!;
        Assert.Equal(HouseSkies.All[sky].SkyBox, look.SkyBox);
        Assert.Equal(HouseSkies.All[sky].FogDensity, look.FogDensity);

        p.Run("inspect Enemy");
        var enemy = p.Game.Output.LastJson.GetProperty("members");
        Assert.Equal(EnemyDifficulties.All[difficulty].Name, enemy.GetProperty("difficultyName").GetString());
        var level = EnemyDifficulties.All[difficulty];
        // The expected values are the resident's built-in 14, 6 and 3.6 times the factors of the
        // chosen difficulty; a factor of 1 would leave them unchanged. The walking speed must also
        // reach the agent that moves the resident, checked below.
        Assert.Equal(14f * level.SightFactor, enemy.GetProperty("seeDistance").GetSingle(), 3);
        Assert.Equal(6f * level.HearingFactor, enemy.GetProperty("closeDistance").GetSingle(), 3);
        Assert.Equal(3.6f * level.SpeedFactor, enemy.GetProperty("walkSpeed").GetSingle(), 3);
        var resident = p.Game.Engine.Objects.FindFirst<HushHouse.Game.Enemy.Enemy>(includeInactive: true)!;
        Assert.Equal(3.6f * level.SpeedFactor, resident.agent!.Speed, 3);
        Assert.True(resident.tools[2]!.ActiveSelf);
        Assert.False(resident.tools[0]!.ActiveSelf);

        p.Run("click StartButton; frames 2");
        Assert.Equal(TextureNames.GuardSkins[1], p.Game.Engine.Objects.FindFirst<LoadNameAndImage>()!.REPO_Material!.MainTexture);
    }

    [Fact]
    public void The_chase_pursuer_wears_the_chosen_clothes()
    {
        // The preference is set in the opening script, so no selection screen is involved and
        // clothes 2 must come from the stored index alone.
        using var r = HushHouse.Game.Tests.Chase.ChaseRunner.Open(0, "pref set SelectedTextureIndex int 2; ");
        var clothes = HushHouse.Game.Scenes.LevelObjectivesRig.ClothesOf(r.Manager.EnemyPlayer!)!;
        Assert.Equal(TextureNames.GuardSkins[2], clothes.MainTexture);
    }

    [Fact]
    public void A_level_played_with_no_choice_stored_has_the_resident_as_built()
    {
        using var p = new MenuPlayer(firstScene: SceneNames.GamePlay);
        p.Run("frames 2");
        var resident = p.Game.Engine.Objects.FindFirst<HushHouse.Game.Enemy.Enemy>(includeInactive: true)!;
        // These are the unscaled base values that the difficulty test multiplies, so a change to
        // one of them has to be made in both tests.
        Assert.Equal((14f, 6f, 3.6f), (resident.seeDistance, resident.closeDistance, resident.walkSpeed));
        Assert.Equal(SkyBoxes.Night, p.Game.Engine.Objects.FindFirst<RenderSettings>()!.SkyBox);
    }
}
