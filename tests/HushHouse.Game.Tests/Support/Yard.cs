using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;
using HushHouse.Engine.Scenes;
using HushHouse.Game.Ads;
using HushHouse.Game.Core;
using HushHouse.Game.Scenes;
using HushHouse.Game.World;

namespace HushHouse.Game.Tests.Support;

/// <summary>
/// What the test yards are built from: solid boxes, the level's start markers and the stealth rig on them,
/// registration under a build index no other scene uses, and a start that runs past the level's banner.
/// </summary>
public static class Yard
{
    /// <summary>Registers a yard scene after every scene known so far, with the ad layer's objects unless told otherwise.</summary>
    public static void Register(TestGame game, string name, SceneBuilder build, bool withAdLayer = true)
    {
        var index = game.Engine.Scenes.Registered.Max(r => r.Index) + 1;
        game.Engine.Scenes.Register(name, index, withAdLayer ? AdLayer.WithAdLayer(build) : build);
    }

    /// <summary>
    /// A fresh game with the yard registered, running <paramref name="script"/> (which loads the yard and waits
    /// for what the test needs); the game is disposed again when that fails.
    /// </summary>
    public static TestGame Start(Action<TestGame> register, string script)
    {
        var game = new TestGame();
        try
        {
            register(game);
            Assert.Equal(0, game.Run(script));
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>A static solid box on the world layer (or, when <paramref name="interactable"/>, one the player's reach finds).</summary>
    public static GameObject Box(Scene scene, string name, Vector3 centre, Vector3 size, GameObject? parent = null, bool interactable = false)
    {
        var go = parent is null ? scene.Create(name, centre) : parent.CreateChild(name, centre);
        go.Layer = interactable ? GameLayers.Interactable : GameLayers.World;
        if (interactable) go.Tag = Interact.InteractableTag;
        go.AddComponent(new BoxCollider { Size = size });
        return go;
    }

    /// <summary>The level's start markers: the player's (facing +z) and the resident's, turned by <paramref name="enemyYaw"/> degrees.</summary>
    public static void Markers(Scene scene, Vector3 playerStart, Vector3 enemySpawn, float enemyYaw = 0f)
    {
        scene.Create("L1_PlayerStart", playerStart);
        var spawn = scene.Create("EnemySpawn", enemySpawn);
        if (enemyYaw != 0f) spawn.Transform.EulerAngles = new Vector3(0, enemyYaw, 0);
    }

    /// <summary>The start markers and the stealth level rig (player, resident, HUD and session) built on them.</summary>
    public static void Rig(Scene scene, Vector3 playerStart, Vector3 enemySpawn, float enemyYaw = 0f)
    {
        Markers(scene, playerStart, enemySpawn, enemyYaw);
        StealthLevelRig.Build(scene);
    }
}
