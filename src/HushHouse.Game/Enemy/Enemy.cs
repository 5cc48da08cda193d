using System.Numerics;
using HushHouse.Engine.Animation;
using HushHouse.Engine.Audio;
using HushHouse.Engine.Navigation;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;
using HushHouse.Engine.Timing;
using HushHouse.Game.Core;
using HushHouse.Game.Player;

namespace HushHouse.Game.Enemy;

/// <summary>
/// The resident: the one hostile in a stealth level. It sees, hears and feels the player, chases, searches
/// the point where it last noticed them, patrols random way points, opens doors in its way, checks a hiding
/// place it saw the player get into, and hands over to the catch when it gets hold of them. It only ever
/// moves through its navigation agent.
///
/// Its position is its root object's, which stands on the floor (the feet); its eye is <see cref="head"/>.
/// Every frame runs the same steps in the same order (see <see cref="Update"/>), so a later step's
/// destination wins: a hiding-place check over a newly picked way point, that over the remembered point,
/// that over the chase.
/// </summary>
public sealed partial class Enemy : Component
{
    /// <summary>How close (straight line) a player is felt without being seen.</summary>
    public const float TouchDistance = 1.5f;

    /// <summary>How far a heard or lost player's point may be moved onto the walkable area.</summary>
    public const float HeardPointSnapRadius = 1f;

    /// <summary>How far a remembered point may be moved onto the walkable area before walking there.</summary>
    public const float LastPointSnapRadius = 1.5f;

    /// <summary>How close to the remembered point counts as having reached it.</summary>
    public const float LastPointReachDistance = 2f;

    /// <summary>Length of the door probe from the head.</summary>
    public const float DoorProbeDistance = 1f;

    public const string MagnitudeParameter = "Magnitude";
    public const string PatrolParameter = "Patrol";
    public const string HitIdParameter = "HitID";
    public const string HitPlayerParameter = "HitPlayer";

    // ---- fields, in the order the level's data lists them ----

    public PlayerController? player;

    /// <summary>The eye: origin and direction of the field of view and of the door probe.</summary>
    public Transform? head;

    /// <summary>Layers the touch ray passes through: the player's own, and the resident's own body (on the ray-ignoring layer).</summary>
    public LayerMask searchLayers = GameLayers.Mask(GameLayers.Player, GameLayers.Enemy, GameLayers.HeldItem, GameLayers.IgnoreRaycast);

    public NavAgent? agent;

    /// <summary>The agent's speed in the last unpaused frame.</summary>
    public float magnit;

    public Animator? animator;

    /// <summary>Layers the door probe hits.</summary>
    public LayerMask doorsLayer = GameLayers.Mask(GameLayers.Door);

    /// <summary>Sight range: the length of the line-of-sight ray.</summary>
    public float seeDistance = 14f;

    /// <summary>The player is in view while the angle from the head's forward direction lies in [x, y] degrees.</summary>
    public Vector2 enemyFOV = new(0f, 60f);

    /// <summary>A moving player is heard this close (half as close while crouched).</summary>
    public float closeDistance = 6f;

    /// <summary>Seconds it keeps heading for the player's live position after losing sight.</summary>
    public float lostTime = 4f;

    /// <summary>Seconds it waits at a way point, and looks around at a searched point.</summary>
    public float patrolTime = 4f;

    /// <summary>The agent's speed, applied at set-up.</summary>
    public float walkSpeed = 3.6f;

    public bool seePlayer;
    public bool chasePlayer;
    public bool searchPlayer;

    /// <summary>0: free to go to the remembered point; 1: it has been searched; 2: waiting in front of a hiding place.</summary>
    public int searchState;

    /// <summary>The hiding place it saw the player get into.</summary>
    public HidePlace? playerHidePlace;

    /// <summary>Footstep sounds; the first entry is never picked.</summary>
    public AudioClip?[] footSteps = [];

    public AudioClip? catchSound;
    public AudioClip? hitSound;
    public AudioSource? AS;
    public Transform[] wayPoints = [];

    /// <summary>Seconds it waits in front of a hiding place before pulling the player out.</summary>
    public float wayPointWaitTime = 3f;

    /// <summary>Index of the way point it walks to or waits at; -1 for none.</summary>
    public int wpID = -1;

    public float playerLookSpeed = 180f;
    public float catchDistance = 1.6f;

    /// <summary>The weapons it can carry; the one the player chose is shown.</summary>
    public GameObject?[] tools = [];

    /// <summary>The difficulty it plays at (for the console: <c>inspect Enemy</c>).</summary>
    public EnemyDifficulty difficulty = EnemyDifficulties.ByIndex(EnemyDifficulties.NormalIndex);

    public string difficultyName => difficulty.Name;

    /// <summary>Stage of the catch, 0 (none) to 4.</summary>
    public int catchPlayerState;

    /// <summary>Where it last noticed the player; (0, 0, 0) means nowhere.</summary>
    public Vector3 lastSawPoint;

    public bool aiPaused;
    public bool isWaitingAtPoint;
    public SequenceHandle hideWait;
    public SequenceHandle patrolWait;
    public SequenceHandle lostWait;

    /// <summary>Seconds after a new life starts during which its round keeps out of the player's sight.</summary>
    public float headStartSeconds = 40f;

    /// <summary>Game time at which the head start of this life ends.</summary>
    public double headStartEnds = double.NegativeInfinity;

    private EnemyWaitPool? _waits;

    /// <summary>Where the agent is heading (for the console); (0, 0, 0) without an agent.</summary>
    public Vector3 agentDestination => agent?.Destination ?? Vector3.Zero;

    /// <summary>Whether the agent is switched on (for the console).</summary>
    public bool agentEnabled => agent is { Enabled: true };

    private EnemyWaitPool Waits => _waits ??= new EnemyWaitPool(this);

    private bool AgentOn => agent is { IsDestroyed: false, Enabled: true };

    // ---- set-up ----

    protected override void Awake()
    {
        AS ??= GetComponent<AudioSource>();
        agent ??= GetComponent<NavAgent>();
        animator ??= GetComponent<Animator>();
        ApplyDifficulty();
        if (agent is not null) agent.Speed = walkSpeed;
        lastSawPoint = Vector3.Zero;
        wpID = -1;
        LoadTools();
    }

    /// <summary>The difficulty chosen in the menu, once: sight, hearing and speed as factors on the values built.</summary>
    private void ApplyDifficulty()
    {
        difficulty = EnemyDifficulties.ByIndex(PrefKeys.SelectedDifficulty.Read(Engine.Prefs));
        seeDistance *= difficulty.SightFactor;
        closeDistance *= difficulty.HearingFactor;
        walkSpeed *= difficulty.SpeedFactor;
    }

    /// <summary>Hides every weapon, then shows the one chosen on the tool screen.</summary>
    public void LoadTools()
    {
        foreach (var tool in tools) tool?.SetActive(false);
        if (tools.Length == 0) return;
        var index = PrefKeys.SelectedToolIndex.Read(Engine.Prefs);
        if ((uint)index >= (uint)tools.Length)
        {
            Engine.Log.Warning($"The chosen tool {index} is not one the resident has (0 to {tools.Length - 1}); it carries tool 0.");
            index = 0;
        }
        tools[index]?.SetActive(true);
    }

    // ---- the frame ----

    protected override void Update()
    {
        if (aiPaused) return;                                                            // 1

        if (searchState == 2 && AgentOn)                                                 // 2
        {
            catchPlayerState = 0;
            playerHidePlace = null;
            ResetSearchStates();
            isWaitingAtPoint = false;
        }

        SearchPlayer();                                                                  // 3
        CatchingPlayer();                                                                // 4
        DoorCheck();                                                                     // 5
        CheckLastPoint();                                                                // 6
        PatrolWayPoints();                                                               // 7
        CheckHidePlace();                                                                // 8

        if (AgentOn)                                                                     // 9
        {
            magnit = agent!.Velocity.Length();
            animator?.SetFloat(MagnitudeParameter, magnit);
        }
        else
        {
            animator?.SetFloat(MagnitudeParameter, 0f);
        }
    }

    /// <summary>The catch: it takes over from here when the resident gets hold of the player.</summary>
    public void CatchingPlayer() => Catch.CatchingPlayer();

    /// <summary>Forgets the search: free to go to a new remembered point, no way point, not looking around.</summary>
    public void ResetSearchStates()
    {
        searchState = 0;
        wpID = -1;
        searchPlayer = false;
        animator?.SetBool(PatrolParameter, false);
        // A way-point wait cut short (a sighting stops the wait before it lifts the halt) must not leave
        // the agent halted, or the resident would stand still while it chases.
        if (isWaitingAtPoint && agent is { IsDestroyed: false } halted) halted.IsStopped = false;
        isWaitingAtPoint = false;
    }

    /// <summary>Walks to (x, y, z), ending any look-around; does nothing while the agent is switched off.</summary>
    public void EnemySetDestination(float x, float y, float z) => SetDestination(new Vector3(x, y, z));

    private void SetDestination(Vector3 point)
    {
        if (!AgentOn) return;
        animator?.SetBool(PatrolParameter, false);
        agent!.Destination = point;
    }

    // ---- pause and respawn ----

    /// <summary>Freezes the resident where it stands (a panel that must stop it is shown).</summary>
    public void PauseAI()
    {
        aiPaused = true;
        if (AgentOn)
        {
            agent!.IsStopped = true;
            agent.Velocity = Vector3.Zero;
        }
        StopAIBehaviourWaits();
        animator?.SetFloat(MagnitudeParameter, 0f);
    }

    /// <summary>Lets the resident go on after a pause: any wait it was in is over and it starts its round afresh.</summary>
    public void ResumeAI()
    {
        aiPaused = false;
        if (agent is { IsDestroyed: false } a)
        {
            if (!a.Enabled) a.Enabled = true;
            a.IsStopped = false;
        }
        if (searchState == 2)
        {
            catchPlayerState = 0;
            searchState = 0;
            playerHidePlace = null;
        }
        if (isWaitingAtPoint)
        {
            isWaitingAtPoint = false;
            if (agent is { IsDestroyed: false } halted) halted.IsStopped = false;
        }
        ResetSearchStates();
    }

    /// <summary>Ends the patrol, lost-sight and hiding-place waits without their final steps.</summary>
    public void StopAIBehaviourWaits()
    {
        StopWait(ref patrolWait);
        StopWait(ref lostWait);
        StopWait(ref hideWait);
    }

    /// <summary>Ready to patrol and catch again after a respawn; what it knows of the player stays.</summary>
    public void RestartEnemyStats()
    {
        StopAllEnemySequences();
        EndCatchLookAt();
        if (agent is { IsDestroyed: false } a) a.Enabled = true;
        catchPlayerState = 0;
        // Stopping its waits ends a way-point wait before it lifts the halt: it would stand there for good.
        if (isWaitingAtPoint)
        {
            isWaitingAtPoint = false;
            wpID = -1;
        }
        if (agent is { IsDestroyed: false } walking) walking.IsStopped = false;
    }

    /// <summary>
    /// A new life begins: it knows nothing of the player (no sighting, chase, search or hiding place to
    /// check) and walks its round from a way point away from them, so the player gets a real head start.
    /// </summary>
    public void GiveHeadStart()
    {
        seePlayer = false;
        chasePlayer = false;
        searchPlayer = false;
        searchState = 0;
        lastSawPoint = Vector3.Zero;
        playerHidePlace = null;
        isWaitingAtPoint = false;
        StopWait(ref lostWait);
        StopWait(ref patrolWait);
        if (agent is { IsDestroyed: false } a) a.IsStopped = false;
        headStartEnds = Time.TimeAsDouble + headStartSeconds;
        // Asleep (before the mission starts) it has no way to walk: it picks its first way point on waking.
        wpID = AgentOn ? FairWayPoint(-1) : -1;
        if (WayPoint(wpID) is { } first) SetDestination(first.Position);
    }

    /// <summary>Whether the head start of this life is still running: its round then keeps out of the player's sight.</summary>
    public bool inHeadStart => Time.TimeAsDouble < headStartEnds;

    /// <summary>
    /// During the head start, a way point other than <paramref name="current"/> whose path stays out of the
    /// player's sight (-1 when there is none, or after the head start: then any way point will do).
    /// </summary>
    private int FairWayPoint(int current)
    {
        if (!inHeadStart || player is not { IsDestroyed: false } p) return -1;
        return FairStart.FairWayPoint(Engine, p, Transform.Position, wayPoints, current);
    }

    /// <summary>Puts it at a spot at once (through its agent, so its path starts from there).</summary>
    public void PlaceAt(Vector3 position, Quaternion rotation)
    {
        if (agent is not { IsDestroyed: false } a || !a.Warp(position)) Transform.Position = position;
        Transform.Rotation = rotation;
    }

    /// <summary>Where it could start a life: its way points and <paramref name="spawn"/>.</summary>
    public IEnumerable<Vector3> StartCandidates(Vector3 spawn)
    {
        yield return spawn;
        foreach (var w in wayPoints) if (w is not null && !w.GameObject.IsDestroyed) yield return w.Position;
    }

    protected override void OnDisable()
    {
        // Hiding the object ends its sequences anyway; stopping them here too keeps a switched-off
        // component from leaving a wait running that the pool counts as free.
        StopAllEnemySequences();
    }

    // ---- sounds ----

    /// <summary>One footstep: called by the walk's animation events, so steps follow the pace.</summary>
    public void FootStepPlay()
    {
        // With fewer than two clips there is nothing to pick: the first one is never used.
        if (AS is null || footSteps.Length < 2) return;
        var clip = footSteps[Engine.App.RandomRange(1, footSteps.Length)];
        if (clip is not null) AS.PlayOneShot(clip, 1f);
    }

    // ---- the waits ----

    /// <summary>Stops every timed sequence the resident runs.</summary>
    private void StopAllEnemySequences()
    {
        StopAllSequences();
        _waits?.ReleaseAll();
        hideWait = default;
        patrolWait = default;
        lostWait = default;
    }

    private void StopWait(ref SequenceHandle handle)
    {
        if (!handle.IsValid) return;
        StopSequence(handle);
        _waits?.Release(handle);
        handle = default;
    }

    private SequenceHandle StartWait(EnemyWaitKind kind, float seconds)
    {
        var wait = Waits.Rent(kind, seconds);
        var handle = StartSequence(wait);
        wait.Handle = handle;
        return handle;
    }

    /// <summary>Waits <see cref="patrolTime"/>, then walks on to another way point.</summary>
    public System.Collections.IEnumerator WaitPatrolTime() => Waits.Rent(EnemyWaitKind.Patrol, patrolTime);

    /// <summary>Waits <see cref="lostTime"/>, then remembers where the player is and stops heading for them.</summary>
    public System.Collections.IEnumerator WaitLostTime() => Waits.Rent(EnemyWaitKind.LostSight, lostTime);

    /// <summary>Waits <see cref="wayPointWaitTime"/> in front of a hiding place, then pulls the player out or gives up.</summary>
    public System.Collections.IEnumerator WaitOnHidePlace() => Waits.Rent(EnemyWaitKind.HidePlace, wayPointWaitTime);

    /// <summary>The final step of a wait that ran its full time.</summary>
    internal void EndWait(EnemyWaitKind kind)
    {
        switch (kind)
        {
            case EnemyWaitKind.Patrol: EndPatrolWait(); break;
            case EnemyWaitKind.LostSight: EndLostSight(); break;
            case EnemyWaitKind.HidePlace: EndHidePlaceWait(); break;
        }
    }

    // ---- helpers ----

    /// <summary>Whether a remembered point is set: (0, 0, 0) and anything within 0.00001 of it is none.</summary>
    private static bool IsSet(Vector3 point) => point.LengthSquared() >= 9.9999994e-11f;

    /// <summary>The nearest walkable point within <paramref name="radius"/>, or the point itself when there is none.</summary>
    private Vector3 Snap(Vector3 point, float radius) =>
        Engine.Navigation.SamplePosition(point, radius, out var hit) ? hit : point;

    private float StoppingDistance => agent?.StoppingDistance ?? 0f;
}
