using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Scenes;
using HushHouse.Game.Core;
using HushHouse.Game.Enemy;
using HushHouse.Game.Level;
using HushHouse.Game.Level.Content;
using HushHouse.Game.Player;
using HushHouse.Game.Session;

namespace HushHouse.Game.Scenes;

/// <summary>
/// Wires a stealth level's objectives: the level's content in the house, the briefing and hint screens, the
/// hint path riding with the player, the level objectives controller with everything it needs, the
/// portrait and the resident's clothes, and the level-complete menu's controls.
/// </summary>
public static class LevelObjectivesRig
{
    public const string HintPathName = "HintPath";

    /// <summary>The path starts this far above the player's feet, so its drop to the floor starts above the floor.</summary>
    public const float PathStartHeight = 0.3f;

    /// <summary>Adds the level objectives to a stealth level built by <see cref="StealthLevelRig"/> around <paramref name="session"/>.</summary>
    public static LevelLock Build(Scene scene, GameControll session, CurrentLevel current)
    {
        var engine = scene.Engine;
        var player = session.player ?? throw new InvalidOperationException("The level's session has no player.");
        var enemy = session.enemy?.GameObject ?? throw new InvalidOperationException("The level's session has no resident.");
        var saves = engine.Objects.FindFirst<SaveGameManager>(includeInactive: true)
            ?? scene.Create("SaveGameManager").AddComponent(new SaveGameManager { currentLevel = current });
        HintPathLook.Register(engine);
        var number = current.Number;
        var ui = LevelHud.Build(session, current);
        var content = LevelContent.Place(scene, session, number);

        var pathObject = player.GameObject.CreateChild(HintPathName, new Vector3(0f, PathStartHeight, 0f));
        pathObject.AddComponent(new LineRenderer
        {
            Alignment = LineAlignment.Flat,
            Width = 0.24f,
            StartColor = Color.White,
            EndColor = new Color(1f, 1f, 1f, 0.55f),
        });
        var path = pathObject.AddComponent(new NavmeshPathDraw { recalculatePath = true, recalculationTime = 0.5f });
        pathObject.AddComponent(new DrawAndStopInputs { navmeshDraw = path });
        pathObject.SetActive(false);

        var level = scene.Create("LevelLock");
        var levels = level.AddComponent(new LevelLock
        {
            currentLevel = current,
            levelHolders = content.Holders,
            PlayerPos = content.PlayerStarts,
            EnemyPos = content.EnemyStarts,
            Planks = [.. content.Planks],
            Player = player.GameObject,
            Enemy = enemy,
            levelUpMenu = ui.LevelUpMenu,
            inGameUi = session.gameControllPanel,
            FinalTrigger = content.FinalTrigger,
            hammer = content.Hammer,
            sDriver = content.Screwdriver,
            key = content.Key,
            missionStatement = ui.MissionStatement,
            missionPanel = ui.MissionPanel,
            fadePanel = ui.FadePanel,
            inventory = session.inventory,
            hintButton = ui.HintButton,
            hintPositions = content.HintPositions,
            plankHintPositions = [.. content.PlankHints],
            navmeshPathDraw = path,
            hintButtonText = ui.HintButtonText,
        });
        level.AddComponent(new LoadNameAndImage { REPO_Material = ClothesOf(enemy), imagePreview = ui.Portrait });

        // The resident comes back to where this evening put it, not to one place for every level.
        if (content.EnemyStarts[number - 1] is { } enemyStart) session.enemySpawnPoint = enemyStart.Transform;
        ui.MissionLevelTitle.Text = "LEVEL " + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

        ui.StartButton.OnClick.AddCall(levels, nameof(LevelLock.StartMission));
        ui.LevelUpNext.OnClick.AddCall(saves, nameof(SaveGameManager.NextLevel));
        ui.LevelUpRestart.OnClick.AddCall(saves, nameof(SaveGameManager.Restart));
        ui.LevelUpMenuButton.OnClick.AddCall(session, nameof(GameControll.MainMenuExit), 0);
        return levels;
    }

    /// <summary>The material of the resident's clothes (its torso's), which the chosen texture goes on; null without a figure.</summary>
    public static Material? ClothesOf(GameObject enemy)
    {
        var t = enemy.Transform;
        foreach (var step in (EnemyFigure.SpinePath + "/Torso").Split('/'))
        {
            t = t.Find(step);
            if (t is null) return null;
        }
        return t.GameObject.GetComponent<MeshRenderer>()?.Material;
    }
}
