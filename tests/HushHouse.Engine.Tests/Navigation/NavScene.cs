using System.Numerics;
using HushHouse.Engine.Navigation;
using HushHouse.Engine.Scenes;
using HushHouse.Engine.Tests.Support;

namespace HushHouse.Engine.Tests.Navigation;

/// <summary>A headless engine whose scene holds a walkable surface over a box world and one agent.</summary>
internal sealed class NavScene : IDisposable
{
    public NavScene(BoxWorld world, Vector3 agentAt, Action<Scene>? extra = null)
    {
        Test = new TestEngine();
        Test.Engine.Scenes.Register("Nav", 0, s =>
        {
            s.Create("Surface").AddComponent(new NavSurface { WorldQuery = world, Settings = NavFixtures.Settings });
            Agent = s.Create("Walker", agentAt).AddComponent(new NavAgent { Speed = 3f, Acceleration = 10f, AngularSpeed = 360f });
            extra?.Invoke(s);
        });
        Test.Engine.Start("Nav");
        Test.Frames(1);
    }

    public TestEngine Test { get; }
    public GameEngine Engine => Test.Engine;
    public NavAgent Agent { get; private set; } = null!;
    public Vector3 Position => Agent.Transform.Position;

    public void Frames(int n) => Test.Frames(n);
    public void Seconds(float s) => Test.Seconds(s);

    /// <summary>Runs frames until the agent has stopped with a path, at most <paramref name="seconds"/>.</summary>
    public void UntilArrived(float seconds = 20f)
    {
        for (var i = 0; i < seconds * 60f; i++)
        {
            Frames(1);
            if (Agent.HasPath && Agent.Velocity == Vector3.Zero && Agent.RemainingDistance <= Agent.StoppingDistance + 1e-3f) return;
        }
    }

    public void Dispose() => Test.Dispose();
}
