using HushHouse.Engine;

namespace HushHouse.Game.Assets;

/// <summary>
/// Puts the game's own sounds and textures into an engine's registries. The clips are synthesized once per
/// process and shared; texture recipes cost nothing until the host draws them.
/// </summary>
public static class GameAssets
{
    public static void Register(GameEngine engine)
    {
        HouseTextures.Register(engine.Graphics.Textures);
        HouseSounds.Shared.Register(engine.Audio.Sounds);
        LevelSounds.Register(engine.Audio.Sounds);
    }
}
