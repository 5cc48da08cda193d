using System.Collections;
using System.Globalization;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;
using HushHouse.Engine.Timing;
using HushHouse.Engine.Ui;
using HushHouse.Game.Ads;
using HushHouse.Game.Core;
using HushHouse.Game.Enemy;
using HushHouse.Game.World;

namespace HushHouse.Game.Level;

/// <summary>
/// Turns the house into the level being played: switches on that level's objects, puts the player and the
/// resident at their places, hands over the tool the level starts with, lets go of planks broken in an
/// earlier level, and holds everything still behind the mission briefing until the player starts. Also
/// runs the hint button: a rewarded ad buys a path on the floor to the next thing to do, and a minute's
/// wait (in real time) before the next one.
/// </summary>
public sealed class LevelLock : Component, ILevelObjectives
{
    /// <summary>Seconds of real time the hint button stays locked after a hint.</summary>
    public const int HintSeconds = 60;

    public static LevelLock? instance;

    public GameObject?[] levelHolders = [];
    public GameObject?[] PlayerPos = [];
    public GameObject?[] EnemyPos = [];

    /// <summary>The five nailed planks of the second level, each with a rigid body.</summary>
    public GameObject?[] Planks = [];

    public GameObject? Player;
    public GameObject? Enemy;
    public GameObject? levelUpMenu;
    public GameObject? inGameUi;

    /// <summary>The exit zone; its off-screen mark is switched on in the last level.</summary>
    public GameObject? FinalTrigger;

    /// <summary>The tools handed over at the start of the second, fourth and fifth levels.</summary>
    public GameObject? hammer, sDriver, key;

    public Label? missionStatement;
    public GameObject? missionPanel;
    public GameObject? fadePanel;

    /// <summary>The level being played, handed in by the scene's builder.</summary>
    public CurrentLevel currentLevel = CurrentLevel.FirstWithNothingStored;

    /// <summary>The level being played, 1 to the number of holders.</summary>
    public int num => currentLevel.Number;

    public Inventory? inventory;
    public Button? hintButton;

    /// <summary>Hint targets by stage: 0 the hammer, 1 the door out, 3 the screwdriver, 4 the key (2 is spare).</summary>
    public Transform?[] hintPositions = [];

    /// <summary>One hint target per plank, in the order the planks are meant to be broken.</summary>
    public Transform?[] plankHintPositions = [];

    public NavmeshPathDraw? navmeshPathDraw;
    public Label? hintButtonText;
    public string originalHintText = "";

    /// <summary>The running countdown, or none.</summary>
    public SequenceHandle hintTimer;

    /// <summary>Seconds left on the hint button's countdown (0 when it is ready).</summary>
    public int hintSecondsLeft;

    /// <summary>The level has been built (start-up done).</summary>
    public bool levelBuilt;

    /// <summary>The mission was started before the level was built; it starts as soon as it is.</summary>
    public bool missionStartPending;

    Label? ILevelObjectives.missionStatement => missionStatement;
    GameObject? ILevelObjectives.levelUpMenu => levelUpMenu;
    GameObject? ILevelObjectives.hintPath => navmeshPathDraw?.GameObject;
    int ILevelObjectives.LevelNumber => num;

    /// <summary>The level table's row for <see cref="num"/>, or null.</summary>
    public LevelSetup? Setup => LevelTable.For(num);

    protected override void Awake()
    {
        instance = this;
        LevelObjectives.instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (ReferenceEquals(LevelObjectives.instance, this)) LevelObjectives.instance = null;
    }

    protected override void Start()
    {
        Engine.TimeArbiter.Hold(TimeHolders.Briefing);
        var index = num - 1;
        if (Player is not null && At(PlayerPos, index) is { } playerStart) PlacePlayer(playerStart.Transform.Position);
        if (Enemy is not null && At(EnemyPos, index) is { } enemyStart) PlaceResident(enemyStart.Transform.Position);
        hintButton?.OnClick.AddListener(OnClickHintButton);
        if (hintButtonText is not null) originalHintText = hintButtonText.Text;

        if (Setup is not { } setup)
        {
            Built();
            return;
        }
        At(levelHolders, index)?.SetActive(true);
        if (setup.FreePlanks) FreePlanks();
        switch (setup.Tool)
        {
            case StartingTool.Hammer: HandOver(hammer); break;
            case StartingTool.Screwdriver: HandOver(sDriver); break;
            case StartingTool.Key: HandOver(key); break;
        }
        if (setup.ExitMarked && FinalTrigger?.GetComponent<OffscreenTarget>() is { } mark) mark.Enabled = true;
        missionStatement?.GameObject.SetActive(true);

        if (missionStatement is not null) missionStatement.Text = setup.Mission;
        if (TaskManager.instance?.taskText is { } task) task.Text = setup.Mission;
        Built();
    }

    private void Built()
    {
        levelBuilt = true;
        if (!missionStartPending) return;
        missionStartPending = false;
        StartMission();
    }

    /// <summary>The start control of the briefing: the resident wakes, time runs, the briefing goes.</summary>
    public void StartMission()
    {
        // Started from a script before the scene's first frame: building the level afterwards would freeze it
        // again and the session's start would put the resident back to sleep, so the start waits for the build.
        if (!levelBuilt)
        {
            missionStartPending = true;
            return;
        }
        EnemyRespawn();
        Engine.TimeArbiter.Release(TimeHolders.Briefing);
        missionStatement?.GameObject.SetActive(false);
        missionPanel?.SetActive(false);
        fadePanel?.SetActive(false);
        LoadNameAndImage.instance?.enableSelectedGuard();
        if (Engine.App.IsOnline)
            CustomAnalytics.logAnalyticsEvent("QN_Statement_Start_L_" + currentLevel.EventSuffix);
        Ads_Manager.instance?.HideMediumBanner();
    }

    /// <summary>Wakes the resident, on a round that starts away from the player.</summary>
    public void EnemyRespawn()
    {
        Enemy?.SetActive(true);
        Enemy?.GetComponent<Enemy.Enemy>()?.GiveHeadStart();
    }

    /// <summary>The start markers lie on the floor: the body stands on it (its eye at standing height from the first frame).</summary>
    private void PlacePlayer(System.Numerics.Vector3 floor)
    {
        if (Player!.GetComponent<Player.PlayerController>() is { } body) body.StandOn(floor);
        else Player.Transform.Position = floor;
    }

    /// <summary>
    /// Puts the resident at the level's start for it, or, where that would be in the player's sight or too
    /// short a walk from them, at the fairest other start.
    /// </summary>
    private void PlaceResident(System.Numerics.Vector3 start)
    {
        if (Enemy is null) return;
        var resident = Enemy.GetComponent<Enemy.Enemy>();
        var player = Player?.GetComponent<Player.PlayerController>();
        if (resident is null || player is null)
        {
            Enemy.Transform.Position = start;
            return;
        }
        var spot = FairStart.Choose(Engine, player, start, resident.StartCandidates(start)) ?? start;
        resident.PlaceAt(spot, Enemy.Transform.Rotation);
    }

    /// <summary>Puts the resident back at the level's starting place.</summary>
    public void Respawn()
    {
        if (Enemy is not null && At(EnemyPos, num - 1) is { } start) Enemy.Transform.Position = start.Transform.Position;
    }

    /// <summary>The hint button: a rewarded ad, whose reward is the hint.</summary>
    public void OnClickHintButton() => Ads_Manager.instance?.ShowRewardedVideo(GiveRewardHint);

    /// <summary>Shows the path to the next goal of the level chain, if there is one, and locks the button for a minute.</summary>
    public void GiveRewardHint()
    {
        var target = HintTarget();
        if (target is not null && navmeshPathDraw is not null)
        {
            navmeshPathDraw.destination = target;
            navmeshPathDraw.GameObject.SetActive(true);
        }
        StartHintTimer();
    }

    /// <summary>Where the hint leads now, by the progress stored in "Unlocked"; null for no path.</summary>
    public Transform? HintTarget()
    {
        var stage = LevelTable.StageFor(PrefKeys.Unlocked.Read(Engine.Prefs));
        if (stage == LevelTable.HintStage.NextPlank)
            return At(plankHintPositions, PrefKeys.BrokenPlanks.Read(Engine.Prefs));
        var entry = LevelTable.HintPositionIndex(stage);
        return entry < 0 ? null : At(hintPositions, entry);
    }

    public void StartHintTimer()
    {
        if (hintTimer.IsValid) StopSequence(hintTimer);
        hintTimer = StartSequence(HintTimer());
    }

    /// <summary>The countdown on the hint button, 60 to 1, one a second of real time (it runs while paused).</summary>
    public IEnumerator HintTimer()
    {
        if (hintButton is not null) hintButton.Interactable = false;
        var second = new WaitRealSeconds(1f);
        for (hintSecondsLeft = HintSeconds; hintSecondsLeft >= 1; hintSecondsLeft--)
        {
            if (hintButtonText is not null) hintButtonText.Text = hintSecondsLeft.ToString(CultureInfo.InvariantCulture);
            yield return second;
        }
        hintSecondsLeft = 0;
        navmeshPathDraw?.GameObject.SetActive(false);
        if (hintButton is not null) hintButton.Interactable = true;
        if (hintButtonText is not null) hintButtonText.Text = originalHintText;
        hintTimer = default;
    }

    /// <summary>After a plank is broken: a path that is showing moves on to the next plank.</summary>
    public void UpdatePlankHint(int brokenCount)
    {
        if (navmeshPathDraw is null || !navmeshPathDraw.GameObject.ActiveSelf) return;
        if (PrefKeys.Unlocked.Read(Engine.Prefs) != 1) return;
        if (At(plankHintPositions, brokenCount) is { } next) navmeshPathDraw.destination = next;
    }

    /// <summary>
    /// The planks broken in the second level hang loose: physics takes them and they fall. Each also stops
    /// holding its door, or the door would stay nailed shut by a board lying on the floor.
    /// </summary>
    private void FreePlanks()
    {
        foreach (var plank in Planks)
        {
            if (plank is null || plank.IsDestroyed) continue;
            if (plank.GetComponent<World.Lock>() is { isOpen: false } fastening)
            {
                fastening.isOpen = true;
                if (fastening.door is { } door)
                {
                    door.locksCount = Math.Max(0, door.locksCount - 1);
                    door.UpdateState();
                }
            }
            if (plank.GetComponent<Rigidbody>() is { } body) body.IsKinematic = false;
        }
    }

    private void HandOver(GameObject? tool)
    {
        if (tool is null || tool.IsDestroyed) return;
        tool.SetActive(true);
        if (inventory is not null && tool.GetComponent<Item>() is { } item) inventory.AddItem(item.itemID, tool);
    }

    private static T? At<T>(T?[] array, int index) where T : class =>
        (uint)index < (uint)array.Length ? array[index] : null;
}
