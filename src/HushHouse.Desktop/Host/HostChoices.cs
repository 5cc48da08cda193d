using HushHouse.Desktop.Audio;
using HushHouse.Desktop.Rendering;
using HushHouse.Engine;
using HushHouse.Engine.Audio;
using Raylib_cs;

namespace HushHouse.Desktop.Host;

/// <summary>
/// The window's pluggable parts, chosen in one place: how the world is drawn and what plays sound.
/// Both are called once, after the window is open.
/// </summary>
internal static class HostChoices
{
    /// <param name="programs">The shaders the window made and warmed while the game was being made, if it did.</param>
    public static IWorldRenderer CreateWorldRenderer(GameEngine engine, RenderPrograms? programs) => new WorldRenderer(engine, programs);

    /// <summary>Opens the sound device; without one the game runs silent rather than failing.</summary>
    public static IAudioBackend CreateAudioBackend(GameEngine engine)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            engine.Log.Warning("No sound device could be opened; the game runs silent.");
            return new SilentAudioBackend();
        }
        return new RaylibAudioBackend(engine.Log, engine.Stats);
    }

    public static void CloseAudio()
    {
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
