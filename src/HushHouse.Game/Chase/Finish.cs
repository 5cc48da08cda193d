using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;
using HushHouse.Engine.Rendering;
using HushHouse.Game.Core;
using HushHouse.Game.Frontend;

namespace HushHouse.Game.Chase;

/// <summary>
/// On the runner's object: running into the course's finish (a collider tagged "Finish") wins. The pursuer
/// is gone at once, confetti flies, and a second later the success cut scene takes over the view.
/// </summary>
public sealed class Finish : Component, ITriggerHandler
{
    public const float SuccessDelaySeconds = 1.0f;

    public static Finish? instance;

    private bool _reached;

    protected override void Start() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (_reached || !other.GameObject.CompareTag(Tags.Finish) || GameManager.Instance is not { } manager) return;
        // The finish is crossed once: stepping out and back in during the second before the cut scene changes nothing.
        _reached = true;
        manager.EnemyPlayer?.SetActive(false);
        manager.Confetti?.SetActive(true);
        Invoke(nameof(missionSucces), SuccessDelaySeconds);
    }

    public void OnTriggerExit(Collider other) { }

    public void missionSucces()
    {
        if (GetComponent<PlayerController1>() is { } movement) movement.Enabled = false;
        var manager = GameManager.Instance;
        manager?.playerCanvas?.SetActive(false);
        LevelsScript.instance?.cutSceneComplete?.SetActive(true);
        if (manager?.PlayerCamera is { } camera) camera.Enabled = false;
    }
}

/// <summary>On the success cut scene: its last event hands over to the session's success panel.</summary>
public sealed class SuccessCutScene : Component
{
    public void gameObjectOff() => GameManager.Instance?.cutSceneCompleteDelay();
}

/// <summary>On the opening cut scene: its event bursts the storeroom door open; its last one places the runner.</summary>
public sealed class CutSceneManager : Component
{
    /// <summary>The push on the door, in impulse units, along the world's backward axis.</summary>
    public const float DoorImpulse = 10f;

    public Rigidbody? doorRigidBody;

    public void ApplyForceToDoor()
    {
        Engine.Log.Info("ApplyForceToDoor method called");
        if (doorRigidBody is null) return;
        doorRigidBody.IsKinematic = false;
        doorRigidBody.AddForce(new System.Numerics.Vector3(0f, 0f, -1f) * DoorImpulse, ForceMode.Impulse);
    }

    public void CutSceneOff() => GameManager.Instance?.CutSceneOff();
}
