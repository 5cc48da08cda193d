using System.Numerics;
using HushHouse.Engine.Animation;
using HushHouse.Engine.Audio;
using HushHouse.Engine.Navigation;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;
using HushHouse.Game.Core;
using HushHouse.Game.Session;

namespace HushHouse.Game.Chase;

/// <summary>
/// The chase pursuer. It always knows where the runner is: beyond <see cref="chaseRange"/> it heads for the
/// runner's present position; at or within <see cref="attackRange"/> it kills, once: its own camera takes over
/// the view, blood at 0.5 s, the fade to black from 3 s, the level failed at 5 s, all in game time.
/// </summary>
public sealed class PlayerChase : Component
{
    public const string RunState = "Run";
    public const string AttackState = "Attack";
    public const string JumpState = "Jump";
    public const float BloodSeconds = 0.5f;
    public const float FadeSeconds = 3.0f;
    public const float FailSeconds = 5.0f;
    /// <summary>Upward speed of a leap, metres a second.</summary>
    public const float JumpSpeed = 5f;

    public GameObject? player;
    public float chaseRange = 1.5f;
    public float attackRange = 1.2f;
    public AudioClip? hitSound;
    public AudioSource? catchSound;
    public GameObject? bloodScreen;
    public NavAgent? agent;
    public Animator? animator;
    public ScreenFader? fader;
    public Camera? ButherCamera;
    public Camera? PlayerCamera;
    public bool aiPaused;
    public bool isAttacking;
    public GameObject?[] tools = [];

    protected override void Start() => LoadTools();

    public void LoadTools()
    {
        foreach (var tool in tools) tool?.SetActive(false);
        var index = PrefKeys.SelectedToolIndex.Read(Engine.Prefs);
        if ((uint)index < (uint)tools.Length) tools[index]?.SetActive(true);
        else if (tools.Length > 0)
        {
            Engine.Log.Warning($"The stored tool {index} is not one of the pursuer's {tools.Length}; it carries the first.");
            tools[0]?.SetActive(true);
        }
    }

    protected override void Update()
    {
        if (aiPaused || isAttacking || player is null) return;
        var d = Vector3.Distance(player.Transform.Position, Transform.Position);
        if (d <= attackRange) AttackPlayer();
        else if (d > chaseRange) ChasePlayer();
    }

    public void ChasePlayer()
    {
        if (agent is not null && player is not null)
        {
            agent.IsStopped = false;
            agent.SetDestination(player.Transform.Position);
        }
        // A leap plays to its end; running over it again at once would cut it to a single frame.
        if (animator is not null && !(animator.IsInState(JumpState) && animator.NormalizedTime < 1f)) animator.Play(RunState);
    }

    public void AttackPlayer()
    {
        if (isAttacking) return;
        isAttacking = true;
        if (agent is not null) agent.IsStopped = true;
        animator?.Play(AttackState);

        if (player?.GetComponent<PlayerController1>() is { } movement) movement.Enabled = false;
        // The run's on-screen controls go with the run.
        GameManager.Instance?.playerCanvas?.SetActive(false);
        if (PlayerCamera is not null) PlayerCamera.Enabled = false;
        ButherCamera?.GameObject.SetActive(true);

        ExecuteAttack();
        Invoke(nameof(bloodHitEffect), BloodSeconds);
        Invoke(nameof(missionFail), FailSeconds);
    }

    public void ExecuteAttack()
    {
        catchSound?.Play();
        Invoke(nameof(fadeOutDelay), FadeSeconds);
    }

    public void bloodHitEffect() => bloodScreen?.SetActive(true);

    public void fadeOutDelay()
    {
        if (fader is null) return;
        fader.GameObject.SetActive(true);
        fader.Fade(ScreenFader.Clear, ScreenFader.Black);
    }

    public void missionFail()
    {
        GameManager.Instance?.onFail();
        if (PlayerCamera is not null) PlayerCamera.Enabled = true;
    }

    public void Jump()
    {
        if (isAttacking) return;
        animator?.Play(JumpState, 0f);
        if (agent is not null) agent.Velocity = new Vector3(0f, JumpSpeed, 0f);
    }

    public void PlayAnimationSound()
    {
        if (hitSound is not null) Engine.Audio.PlayClipAtPoint(hitSound, Transform.Position);
    }

    public void PauseAI()
    {
        aiPaused = true;
        if (agent is not null)
        {
            agent.IsStopped = true;
            agent.Velocity = Vector3.Zero;
        }
        if (animator is not null) animator.Speed = 0f;
    }

    public void ResumeAI()
    {
        aiPaused = false;
        if (agent is not null) agent.IsStopped = false;
        if (animator is not null) animator.Speed = 1f;
    }
}

/// <summary>On a panel: while the panel shows, the pursuer stands frozen.</summary>
public sealed class ChasStop : Component
{
    public PlayerChase? enemy;

    protected override void OnEnable() => enemy?.PauseAI();

    protected override void OnDisable() => enemy?.ResumeAI();
}

/// <summary>A patch of floor the pursuer leaps across: it jumps as its feet come onto the patch.</summary>
public sealed class JumpZone : Component
{
    public PlayerChase? enemy;
    /// <summary>Half the patch's width (x) and depth (z), metres.</summary>
    public Vector2 halfSize = new(1f, 1f);
    private bool _inside;

    protected override void Update()
    {
        if (enemy is null || !enemy.GameObject.ActiveInHierarchy) return;
        var local = enemy.Transform.Position - Transform.Position;
        var inside = MathF.Abs(local.X) <= halfSize.X && MathF.Abs(local.Z) <= halfSize.Y && MathF.Abs(local.Y) < 1.5f;
        if (inside && !_inside) enemy.Jump();
        _inside = inside;
    }
}
