using System.Collections;
using HushHouse.Engine.Audio;
using HushHouse.Engine.Events;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Timing;
using HushHouse.Engine.Ui;
using HushHouse.Game.Core;

namespace HushHouse.Game.World;

/// <summary>A one-shot zone: the player's first step into it fires the scene's reactions.</summary>
public sealed class TriggerEvents : Component, ITriggerHandler
{
    public readonly Reaction interactEvent = new();
    public bool activated;

    /// <summary>Fired instead of <see cref="interactEvent"/> when a fired zone is restored from a save.</summary>
    public readonly Reaction OnSaveEvent = new();

    public void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(Tags.Player) || activated) return;
        interactEvent.Invoke();
        activated = true;
    }

    public void OnTriggerExit(Collider other) { }

    public void LoadState()
    {
        if (activated) OnSaveEvent.Invoke();
    }
}

/// <summary>Removes its object a while after it first becomes active.</summary>
public sealed class DestroyDelay : Component
{
    public float destroyDelay = 1f;

    protected override void Start() => Destroy(GameObject, destroyDelay);
}

/// <summary>Each time it is enabled, schedules its object's removal; the first one due wins.</summary>
public sealed class DelayDestroyObject : Component
{
    public float time = 1f;

    protected override void OnEnable() => Destroy(GameObject, time);
}

/// <summary>Three sound sources that scene reactions, controls and clip events can play.</summary>
public sealed class SoundTrigger : Component
{
    public AudioSource? audioSource;
    public AudioSource? audioSource_2;
    public AudioSource? audioSource_3;

    public void PlaySound() => Play(audioSource);
    public void PlaySound_2() => Play(audioSource_2);
    public void PlaySound_3() => Play(audioSource_3);

    private void Play(AudioSource? source)
    {
        if (source is null)
        {
            Engine.Log.Warning("AudioSource not assigned!");
            return;
        }
        source.Stop();
        source.Play();
    }
}

/// <summary>A light sweeping across a UI image again and again, drawing the eye to it.</summary>
public sealed class ShiningItem : Component
{
    public const string WidthProperty = "_Width";
    public const string TimeProperty = "_TimeController";

    public float shiningTime = 1f;
    public float width = 0.2f;
    public float Max;
    public float Min;
    public Image? sr;

    protected override void OnEnable()
    {
        sr = GetComponent<Image>();
        if (sr is null) return;
        sr.Material ??= new Material("Shine");
        StartSequence(Sweep());
    }

    private IEnumerator Sweep()
    {
        var pause = new WaitRealSeconds(0.1f);
        while (true)
        {
            var material = sr!.Material!;
            var elapsed = 0f;
            var speed = 1f / shiningTime;
            material.SetFloat(WidthProperty, width);
            while (elapsed <= shiningTime)
            {
                // Advances by the fixed step, not the frame's length, so a sweep takes the same number of frames.
                elapsed += Time.FixedDeltaTime;
                var t = Math.Clamp(speed * elapsed, 0f, 1f);
                material.SetFloat(TimeProperty, Min + (Max - Min) * t);
                yield return null;
            }
            yield return pause;
            material.SetFloat(WidthProperty, 0f);
        }
    }
}
