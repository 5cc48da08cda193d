using HushHouse.Engine.Objects;

namespace HushHouse.Engine.Audio;

/// <summary>The ears, usually on the camera: spatial sources are attenuated and panned from its position and facing.</summary>
public sealed class AudioListener : Component
{
    protected override void OnEnable() => Engine.Audio.Listener = this;

    protected override void OnDisable()
    {
        if (Engine.Audio.Listener != this) return;
        // Hand over to another live listener, if the scene has one.
        AudioListener? next = null;
        foreach (var c in Engine.Objects.Components)
            if (c is AudioListener l && l != this && l.IsActiveAndEnabled) next = l;
        Engine.Audio.Listener = next;
    }
}
