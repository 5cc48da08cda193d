using HushHouse.Engine.Audio;
using HushHouse.Game.Assets;
using HushHouse.Engine.Scenes;

namespace HushHouse.Game.Scenes.Rigs;

/// <summary>What <see cref="MusicRig.Build"/> made: the danger drone (silent until a session swells it) and the ambience.</summary>
public sealed record MusicParts(AudioSource Danger, AudioSource Ambience);

/// <summary>A level's music: the danger drone that follows the threat and the house's ambience beneath it, both looping.</summary>
public static class MusicRig
{
    public const float AmbienceVolume = 0.35f;

    public static MusicParts Build(Scene scene, HouseSounds sounds)
    {
        var music = scene.Create("Music");
        var danger = music.AddComponent(new AudioSource { Clip = sounds.DangerDrone, Loop = true, PlayOnAwake = true });
        danger.Volume = 0f;
        var ambience = music.CreateChild("Ambience").AddComponent(new AudioSource { Clip = sounds.Ambience, Loop = true, PlayOnAwake = true });
        ambience.Volume = AmbienceVolume;
        return new MusicParts(danger, ambience);
    }
}
