using System.Numerics;
using HushHouse.Engine.Animation;
using HushHouse.Engine.Navigation;
using HushHouse.Game.Enemy;
using HushHouse.Game.Player;
using HushHouse.Game.Tests.Hide;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests.Catch;

/// <summary>The yard of the hiding-place tests with the resident out and about, and ways to stage it.</summary>
public sealed class Resident : IDisposable
{
    private Resident(TestGame game)
    {
        Game = game;
        Enemy = game.Engine.Objects.FindFirst<global::HushHouse.Game.Enemy.Enemy>(includeInactive: true)!;
        Player = game.Engine.Objects.FindFirst<PlayerController>()!;
        Agent = Enemy.GetComponent<NavAgent>()!;
        Animator = Enemy.GetComponent<Animator>()!;
    }

    public TestGame Game { get; }
    public global::HushHouse.Game.Enemy.Enemy Enemy { get; }
    public PlayerController Player { get; }
    public NavAgent Agent { get; }
    public Animator Animator { get; }
    public IKControl Look => Enemy.GetComponent<IKControl>()!;

    /// <summary>The yard after the start banner, with the resident switched on.</summary>
    public static Resident Start()
    {
        var game = HideYard.Start();
        var resident = new Resident(game);
        // The level's mission start would let the resident in; the yard has none.
        resident.Enemy.GameObject.SetActive(true);
        game.Frames(2);
        return resident;
    }

    public int State => Enemy.catchPlayerState;

    /// <summary>Stands the resident at a spot facing a yaw; frozen, it neither walks nor turns by itself.</summary>
    public void Put(Vector3 feet, float yaw, bool frozen = true)
    {
        Agent.Warp(feet);
        Enemy.Transform.Position = feet;
        Enemy.Transform.EulerAngles = new Vector3(0, yaw, 0);
        if (frozen) Freeze();
    }

    public void Freeze()
    {
        Agent.Speed = 0f;
        Agent.AngularSpeed = 0f;
        Agent.UpdateRotation = false;
    }

    /// <summary>Moves the player (feet) and turns the body to a yaw, level view.</summary>
    public void PutPlayer(Vector3 feet, float yaw)
    {
        Game.Run($"tp {feet.X} {feet.Y + 0.05f} {feet.Z}; face {yaw} 0");
    }

    public void Frames(int n) => Game.Frames(n);

    /// <summary>Runs frames until the condition holds (true) or the time runs out (false).</summary>
    public bool RunUntil(Func<bool> condition, float seconds)
    {
        for (var i = 0; i < (int)(seconds / TestGame.Step); i++)
        {
            if (condition()) return true;
            Game.Frames(1);
        }
        return condition();
    }

    public string? Clip(string objectName) => Game.Engine.Objects.FindByName(objectName)!.GetComponent<ClipPlayer>()!.CurrentClip;

    public bool ClipPlaying(string objectName, string clip) => Game.Engine.Objects.FindByName(objectName)!.GetComponent<ClipPlayer>()!.IsPlaying(clip);

    public HidePlace Place(string furniture) => Game.Engine.Objects.FindByName(furniture)!.GetComponent<HidePlace>()!;

    public int Lives => Game.Engine.Objects.FindFirst<HushHouse.Game.Session.GameControll>()!.lifeCount;

    public void Dispose() => Game.Dispose();
}
