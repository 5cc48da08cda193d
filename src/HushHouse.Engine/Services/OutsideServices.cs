using System.Runtime.CompilerServices;
using HushHouse.Engine.Services.Ads;
using HushHouse.Engine.Services.Analytics;
using HushHouse.Engine.Services.Attribution;

namespace HushHouse.Engine.Services;

/// <summary>
/// The local stand-ins of the outside services one engine talks to: the two advertising SDKs, analytics
/// with remote settings, and attribution. They are made on first use, read their settings from the data
/// folder, and are driven by the engine's frame loop: every answer is delivered on the main thread at the
/// end of a frame, after the frame's own steps. Nothing goes over the network except an optional request
/// to a loopback address for the remote settings.
/// </summary>
public sealed class OutsideServices
{
    private static readonly ConditionalWeakTable<GameEngine, OutsideServices> PerEngine = new();

    private OutsideServices(GameEngine engine)
    {
        Engine = engine;
        Settings = AdTestingSettings.LoadOrCreate(engine.DataFolder, engine.Log, engine.CanWriteData);
        Queue = new MainThreadQueue(engine);
        Screen = new TestAdScreen(this);
        Mediation = new TestMediationSdk(this);
        Network = new TestAdNetworkSdk(this);
        Analytics = new AnalyticsService(this);
        RemoteSettings = new RemoteSettingsService(this);
        Attribution = new AttributionService(this);
        engine.AfterFrame += Pump;
    }

    /// <summary>The services of an engine, made on first use.</summary>
    public static OutsideServices Of(GameEngine engine) => PerEngine.GetValue(engine, static e => new OutsideServices(e));

    public GameEngine Engine { get; }
    public AdTestingSettings Settings { get; }
    public MainThreadQueue Queue { get; }
    public TestAdScreen Screen { get; }
    public TestMediationSdk Mediation { get; }
    public TestAdNetworkSdk Network { get; }
    public AnalyticsService Analytics { get; }
    public RemoteSettingsService RemoteSettings { get; }
    public AttributionService Attribution { get; }

    private void Pump()
    {
        Queue.Run();
        Screen.Tick();
    }
}
