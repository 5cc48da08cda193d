using HushHouse.Engine;

namespace HushHouse.Game.Assets;

/// <summary>
/// Puts the game's own sounds and textures into an engine's registries. Nothing is made here: the clips are
/// synthesized once per process when first asked for and then shared; a texture when the host first draws it.
/// </summary>
public static class GameAssets
{
    public static void Register(GameEngine engine)
    {
        HouseTextures.Register(engine.Graphics.Textures);
        HouseSounds.Register(engine.Audio.Sounds);
        LevelSounds.Register(engine.Audio.Sounds);
    }
}
