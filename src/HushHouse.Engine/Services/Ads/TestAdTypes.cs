namespace HushHouse.Engine.Services.Ads;

/// <summary>What kind of ad a unit serves.</summary>
public enum TestAdFormat { Interstitial, Rewarded, AppOpen, Banner, MRec }

/// <summary>Why a test ad did not load or show.</summary>
public enum TestAdErrorCode
{
    NoFill,
    NetworkError,
    ForcedFailure,
    InvalidAdUnit,
    SdkNotInitialized,
    AdNotReady,
    AlreadyShowing,
}

/// <summary>A load or show failure as the SDKs report it: a code and a readable message.</summary>
public sealed record TestAdError(TestAdErrorCode Code, string Message)
{
    public static TestAdError Of(TestAdErrorCode code) => new(code, code switch
    {
        TestAdErrorCode.NoFill => "No fill.",
        TestAdErrorCode.NetworkError => "The network is unreachable.",
        TestAdErrorCode.ForcedFailure => "Load failed on request (ads fail).",
        TestAdErrorCode.InvalidAdUnit => "The ad unit identifier is empty.",
        TestAdErrorCode.SdkNotInitialized => "The SDK is not initialised yet.",
        TestAdErrorCode.AdNotReady => "No ad is ready to show.",
        TestAdErrorCode.AlreadyShowing => "Another full-screen ad is on screen.",
        _ => code.ToString(),
    });

    public string GetMessage() => Message;
}

/// <summary>What the screen needs from an ad it shows, and how it reports back.</summary>
internal interface ITestAdPresentation
{
    string NetworkLabel { get; }
    string FormatLabel { get; }
    string Unit { get; }
    bool IsRewarded { get; }
    void OnShown();
    void OnClicked();
    void OnRewardEarned();
    void OnClosed();
}

/// <summary>
/// Decides how a load of one network ends, from its settings: offline, forced failures, then the fill rate.
/// Answers come after the network's latency, on the main thread.
/// </summary>
internal sealed class LoadSimulator(OutsideServices services, TestNetworkSettings settings)
{
    public void Load(string? unit, Action<TestAdError?> done)
    {
        services.Queue.After(settings.LatencySeconds, () => done(Decide(unit)));
    }

    private TestAdError? Decide(string? unit)
    {
        if (string.IsNullOrWhiteSpace(unit)) return TestAdError.Of(TestAdErrorCode.InvalidAdUnit);
        if (!services.Engine.App.IsOnline) return TestAdError.Of(TestAdErrorCode.NetworkError);
        if (settings.FailNextLoads > 0)
        {
            settings.FailNextLoads--;
            return TestAdError.Of(TestAdErrorCode.ForcedFailure);
        }
        if (settings.FillRate >= 1f) return null;
        if (settings.FillRate <= 0f) return TestAdError.Of(TestAdErrorCode.NoFill);
        // Only partial fill rates draw, so the default settings leave the game's random sequence alone.
        return services.Engine.App.Random.NextDouble() < settings.FillRate ? null : TestAdError.Of(TestAdErrorCode.NoFill);
    }
}
