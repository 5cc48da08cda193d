using System.Collections;
using System.Numerics;
using HushHouse.Engine.Objects;

namespace HushHouse.Game.Session;

/// <summary>
/// On a scene's camera rig: fades the scene in from black when it is created (the fader's object is
/// switched off again 2 seconds later, whatever the fade's length), and offers a fall that drops a camera
/// towards the ground, as a body that collapses.
/// </summary>
public sealed class CameraController : Component
{
    /// <summary>The fader's object stays on this long after the rig is created.</summary>
    public const float FadeInPanelSeconds = 2f;

    public Transform? cameraTransform;
    /// <summary>How far the camera drops, in world units.</summary>
    public Vector3 fallOffset = new(0f, -2f, -2f);
    /// <summary>Length of the fall, in seconds.</summary>
    public float fallDuration = 2f;
    public ScreenFader? fader;

    protected override void Awake() => faderFun();

    public void faderFun()
    {
        if (fader is null) return;
        fader.GameObject.SetActive(true);
        fader.FadeIn();
        Invoke(nameof(fadeInPanelOff), FadeInPanelSeconds);
    }

    public void fadeInPanelOff() => fader?.GameObject.SetActive(false);

    public void FallToGround() => StartSequence(Fall());

    private IEnumerator Fall()
    {
        if (cameraTransform is null) yield break;
        var from = cameraTransform.Position;
        var target = from + fallOffset;
        var elapsed = 0f;
        while (elapsed < fallDuration)
        {
            elapsed += Time.DeltaTime;
            var t = Math.Clamp(elapsed / fallDuration, 0f, 1f);
            cameraTransform.Position = from + (target - from) * t;
            yield return null;
        }
    }
}
