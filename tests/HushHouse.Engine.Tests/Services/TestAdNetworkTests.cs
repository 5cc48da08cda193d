/*
 * Exercises the simulated ad services inside a TestEngine, comparing callbacks, screen dumps and
 * console results with exact expectations. Most tests call Online for a reachable engine with its
 * services, then StartMediation, which has to succeed before mediation ads are loaded. Answers
 * arrive as engine time advances, so a test subscribes first, starts the load, then moves on with
 * Seconds, Frames or console waits. Two APIs are covered: s.Mediation raises events per ad format
 * and takes unit ids, while s.Network hands back ad objects with their own events. Each has its
 * own settings for fill rate and latency.
 */
using HushHouse.Engine.Services;
using HushHouse.Engine.Services.Ads;
using HushHouse.Engine.Tests.Support;

namespace HushHouse.Engine.Tests.Services;

public class TestAdNetworkTests
{
    /// <summary>
    /// Builds an engine whose random outcomes follow the given seed. The reachability override puts
    /// it online, because an offline load ends in NetworkError, and registering the commands is
    /// what lets tests run "ads ..." lines. The caller owns the returned engine and must dispose
    /// it.
    /// </summary>
    private static (TestEngine t, OutsideServices s) Online(int seed = 1)
    {
        var t = new TestEngine(seed: seed);
        t.Engine.App.ReachabilityOverride = App.NetworkReachability.ReachableViaLocalAreaNetwork;
        var s = OutsideServices.Of(t.Engine);
        AdsConsoleCommands.Register(t.Console);
        return (t, s);
    }

    /// <summary>
    /// The key is set before initialization, which finishes only after some engine time has passed.
    /// The assert makes a broken setup fail here instead of later, as a load that never answers.
    /// </summary>
    private static void StartMediation(TestEngine t, OutsideServices s)
    {
        s.Mediation.SetSdkKey("key-for-tests-1234");
        s.Mediation.InitializeSdk();
        t.Seconds(0.2f);
        Assert.True(s.Mediation.IsInitialized);
    }

    [Fact]
    public void A_load_answers_after_its_latency_in_real_time_even_while_the_game_is_paused()
    {
        var (t, s) = Online();
        using var _ = t;
        StartMediation(t, s);
        var loaded = 0;
        s.Mediation.Interstitial.Loaded += (_, _) => loaded++;
        // A time scale of zero stops game time, so the load below can only finish if its latency
        // is counted in real time.
        t.Engine.Time.TimeScale = 0f;
        t.Run("ads latency mediation 1");
        s.Mediation.Interstitial.Load("unit-1");
        // With a latency of 1 s, 0.9 s is just short and the further 0.2 s brings the total to 1.1
        // s. Checking both sides shows that the load answers neither early nor late.
        t.Seconds(0.9f);
        Assert.Equal(0, loaded);
        Assert.False(s.Mediation.Interstitial.IsReady("unit-1"));
        t.Seconds(0.2f);
        Assert.Equal(1, loaded);
        Assert.True(s.Mediation.Interstitial.IsReady("unit-1"));
    }

    [Fact]
    public void Forced_failures_come_first_then_the_fill_rate_decides()
    {
        var (t, s) = Online();
        using var _ = t;
        StartMediation(t, s);
        var outcomes = new List<string>();
        s.Mediation.Rewarded.Loaded += (_, _) => outcomes.Add("loaded");
        s.Mediation.Rewarded.LoadFailed += (_, e) => outcomes.Add(e.Code.ToString());
        // Run returns 0 when its commands succeed. This one makes the next two mediation loads
        // fail, whatever the fill rate is.
        Assert.Equal(0, t.Run("ads fail mediation 2"));
        for (var i = 0; i < 2; i++)
        {
            // Each load gets 0.6 s to answer before the next begins, so the list records outcomes
            // in load order.
            s.Mediation.Rewarded.Load("r");
            t.Seconds(0.6f);
        }
        // The forced failures are used up by now. A rate of 0 refuses every load and a rate of 1
        // fills every load, so neither outcome depends on the seed.
        Assert.Equal(0, t.Run("ads fill mediation 0"));
        s.Mediation.Rewarded.Load("r");
        t.Seconds(0.6f);
        Assert.Equal(0, t.Run("ads fill mediation 1"));
        s.Mediation.Rewarded.Load("r");
        t.Seconds(0.6f);
        Assert.Equal(["ForcedFailure", "ForcedFailure", "NoFill", "loaded"], outcomes);
    }

    [Fact]
    public void Offline_loads_fail_with_a_network_error()
    {
        // Built directly instead of through Online, whose reachability override would put the
        // engine back online.
        using var t = new TestEngine(offline: true);
        var s = OutsideServices.Of(t.Engine);
        s.Network.Initialize(_ => { });
        t.Seconds(0.2f);
        // Stays null if the callback never comes, so the final assert also catches a load that
        // fails silently.
        TestAdError? error = null;
        s.Network.LoadInterstitial("u", new AdRequest(), (_, e) => error = e);
        t.Seconds(0.6f);
        Assert.Equal(TestAdErrorCode.NetworkError, error?.Code);
    }

    [Fact]
    public void A_partial_fill_rate_repeats_with_the_same_seed()
    {
        // Runs 16 loads on a fresh engine and returns which were filled. A new engine per call
        // matters: a second batch on the same engine would continue the random sequence instead of
        // restarting it from the seed.
        List<bool> Outcomes(int seed)
        {
            var (t, s) = Online(seed);
            using var _ = t;
            s.Settings.Mediation.FillRate = 0.5f;
            // Without latency a single frame is enough for each load to answer.
            s.Settings.Mediation.LatencySeconds = 0f;
            StartMediation(t, s);
            var results = new List<bool>();
            s.Mediation.Interstitial.Loaded += (_, _) => results.Add(true);
            s.Mediation.Interstitial.LoadFailed += (_, _) => results.Add(false);
            for (var i = 0; i < 16; i++)
            {
                // Each load uses its own unit id, so an ad already loaded for one unit has no
                // bearing on the next.
                s.Mediation.Interstitial.Load("u" + i);
                t.Frames(1);
            }
            return results;
        }

        var first = Outcomes(7);
        // Sixteen results mean that each load answered once. Both outcomes must also occur, or the
        // comparison would prove little: a rate that was ignored and always filled would repeat
        // just as well.
        Assert.Equal(16, first.Count);
        Assert.Contains(true, first);
        Assert.Contains(false, first);
        Assert.Equal(first, Outcomes(7));
    }

    [Fact]
    public void A_shown_interstitial_is_a_marked_test_ad_that_pays_once_and_reports_its_close()
    {
        var (t, s) = Online();
        using var _ = t;
        StartMediation(t, s);
        var events = new List<string>();
        var f = s.Mediation.Interstitial;
        f.Displayed += (_, _) => events.Add("displayed");
        f.RevenuePaid += (_, info) => events.Add($"paid {info.Revenue} {info.AdFormat}");
        f.Hidden += (_, _) => events.Add("hidden");
        f.Load("0000000000000i01");
        t.Seconds(0.6f);
        f.Show("0000000000000i01");
        // Showing spends the ad at once, before another frame has run.
        Assert.False(f.IsReady("0000000000000i01"));
        // The frame lets the ad panel appear, and dump then writes the user interface as JSON,
        // which LastJson reads.
        Assert.Equal(0, t.Run("frames 1; dump"));
        var texts = t.Output.LastJson.GetProperty("ui").GetProperty("texts");
        Assert.Equal("TEST AD", texts.GetProperty("TestAdTitle").GetString());
        Assert.Equal("Mediation network · Interstitial", texts.GetProperty("TestAdNetwork").GetString());
        // The unit id is masked on screen: of "0000000000000i01" only the last four characters,
        // "0i01", remain.
        Assert.Equal("unit ****0i01", texts.GetProperty("TestAdUnit").GetString());

        // Closes the ad with its own button, as a player would, where other tests use "ads close".
        Assert.Equal(0, t.Run("click TestAdCloseButton; frames 1; dump"));
        Assert.DoesNotContain("TestAdPanel", t.Output.LastJson.GetProperty("ui").GetProperty("panels").EnumerateArray().Select(p => p.GetString()));
        // Comparing the whole list checks the order and would also reveal a second payment or a
        // second close.
        Assert.Equal(["displayed", "paid 0.002 INTER", "hidden"], events);
    }

    /// <summary>
    /// The waits lie on either side of the ad's length. With the leading 0.1 s, "wait 5.1" gives
    /// about 5.2 s and earns the reward, while "wait 4.5" gives about 4.6 s and does not.
    /// </summary>
    [Theory]
    [InlineData("ads watch", true)]
    [InlineData("wait 5.1", true)]
    [InlineData("wait 4.5", false)]
    public void A_rewarded_test_ad_grants_only_when_watched_to_the_end(string watching, bool rewarded)
    {
        var (t, s) = Online();
        using var _ = t;
        StartMediation(t, s);
        var rewards = 0;
        var hidden = 0;
        s.Mediation.Rewarded.ReceivedReward += (_, _, _) => rewards++;
        s.Mediation.Rewarded.Hidden += (_, _) => hidden++;
        s.Mediation.Rewarded.Load("r");
        t.Seconds(0.6f);
        s.Mediation.Rewarded.Show("r");
        // The ad is closed in all three cases, so Hidden must come once whether or not a reward
        // was granted.
        Assert.Equal(0, t.Run($"wait 0.1; {watching}; frames 2; ads close; frames 2"));
        Assert.Equal(rewarded ? 1 : 0, rewards);
        Assert.Equal(1, hidden);
    }

    [Fact]
    public void A_second_full_screen_ad_cannot_cover_the_first()
    {
        var (t, s) = Online();
        using var _ = t;
        StartMediation(t, s);
        TestAdError? failure = null;
        s.Mediation.Interstitial.DisplayFailed += (_, e, _) => failure = e;
        s.Mediation.Interstitial.Load("a");
        s.Mediation.Rewarded.Load("b");
        // Both ads are ready before either is shown, so the refusal below can only come from the
        // screen being taken.
        t.Seconds(0.6f);
        s.Mediation.Rewarded.Show("b");
        s.Mediation.Interstitial.Show("a");
        t.Frames(1);
        Assert.Equal(TestAdErrorCode.AlreadyShowing, failure?.Code);
        // A refused ad is not spent and can still be shown later.
        Assert.True(s.Mediation.Interstitial.IsReady("a"));
    }

    [Fact]
    public void The_ad_network_reports_its_core_adapter_and_its_ads_are_spent_once_shown()
    {
        var (t, s) = Online();
        using var _ = t;
        // The paid event reports millionths of the currency unit: 0.0025 × 1,000,000 = 2500, the
        // value expected below. The mediation API reports plain units instead, such as 0.002.
        s.Settings.Network.Revenue = 0.0025;
        s.Settings.Network.Currency = "EUR";
        IReadOnlyDictionary<string, AdapterStatus>? map = null;
        s.Network.Initialize(m => map = m);
        t.Seconds(0.2f);
        Assert.NotNull(map);
        // The adapter is found by a part of its key, so the test does not depend on the full name.
        Assert.Contains(map!, kv => kv.Key.Contains("MobileAds", StringComparison.Ordinal) && kv.Value.InitializationState == AdapterState.Ready);

        NetworkFullScreenAd? ad = null;
        s.Network.LoadInterstitial("ca-unit", new AdRequest(), (a, _) => ad = a);
        t.Seconds(0.6f);
        Assert.NotNull(ad);
        var events = new List<string>();
        // These events belong to the ad object, so they can be attached only once the load has
        // delivered it.
        ad!.OnAdFullScreenContentOpened += () => events.Add("opened");
        ad.OnAdImpressionRecorded += () => events.Add("impression");
        ad.OnAdPaid += v => events.Add($"paid {v.Value} {v.CurrencyCode}");
        ad.OnAdFullScreenContentClosed += () => events.Add("closed");
        Assert.True(ad.CanShowAd());
        ad.Show();
        Assert.False(ad.CanShowAd());
        Assert.Equal(0, t.Run("frames 1; ads close; frames 1"));
        Assert.Equal(["opened", "impression", "paid 2500 EUR", "closed"], events);
        Assert.Equal(TestAdNetworkSdk.AdSourceName, ad.GetResponseInfo().GetLoadedAdapterResponseInfo()?.AdSourceName);
    }

    [Fact]
    public void Banner_placeholders_show_only_once_loaded_and_hide_on_request()
    {
        var (t, s) = Online();
        using var _ = t;
        StartMediation(t, s);
        // Create also starts the load. The Show that follows comes too early, but it is
        // remembered: the banner appears once loaded, without a second call.
        s.Mediation.MRec.Create("m", MediationAdPosition.BottomLeft);
        s.Mediation.MRec.Show("m");
        Assert.False(s.Mediation.MRec.IsShowing("m"));
        t.Seconds(0.6f);
        Assert.True(s.Mediation.MRec.IsShowing("m"));
        s.Mediation.MRec.Hide("m");
        // Hiding takes effect at once, with no frame in between.
        Assert.False(s.Mediation.MRec.IsShowing("m"));
    }

    /// <summary>The orders in which a game can ask for a banner: each is one shown banner, and pays once.</summary>
    [Theory]
    [InlineData("show before the load")]
    [InlineData("show after the load")]
    [InlineData("show from the loaded event")]
    [InlineData("show twice")]
    public void A_shown_banner_pays_one_impression_however_load_and_show_interleave(string order)
    {
        var (t, s) = Online();
        using var _ = t;
        StartMediation(t, s);
        s.Network.Initialize(_ => { });
        t.Seconds(0.2f);
        var mediationPaid = 0;
        var networkPaid = 0;
        var banner = s.Mediation.Banner;
        banner.RevenuePaid += (_, _) => mediationPaid++;
        var view = s.Network.CreateBanner("n", NetworkAdSize.Banner, NetworkAdPosition.Bottom);
        view.OnAdPaid += _ => networkPaid++;
        // The order picks the calls to Show: before the load uses the first block below, after the
        // load the second, twice uses both, and the loaded event uses only these handlers.
        if (order == "show from the loaded event")
        {
            banner.Loaded += (unit, _) => banner.Show(unit);
            view.OnBannerAdLoaded += view.Show;
        }

        // Loading starts here for both banners, so the handlers above have to be attached already.
        banner.Create("b", MediationAdPosition.BottomCenter);
        view.LoadAd(new AdRequest());
        if (order is "show before the load" or "show twice")
        {
            banner.Show("b");
            view.Show();
        }
        // One second is longer than the default latency, so any Show after it acts on a loaded
        // banner.
        t.Seconds(1f);
        if (order is "show after the load" or "show twice")
        {
            banner.Show("b");
            view.Show();
        }
        t.Seconds(0.5f);

        Assert.True(banner.IsShowing("b"));
        Assert.True(view.IsVisible);
        // Both counts are compared as one pair, so a failure shows what each API paid.
        Assert.Equal((1, 1), (mediationPaid, networkPaid));

        // Hidden and shown again, it is a new impression.
        banner.Hide("b");
        view.Hide();
        banner.Show("b");
        view.Show();
        t.Seconds(0.2f);
        Assert.Equal((2, 2), (mediationPaid, networkPaid));
    }

    /// <summary>
    /// Each line breaks one rule: a known network name, a rate from 0 to 1, a count not below 0, an
    /// ad on screen to close, and a known sub-command.
    /// </summary>
    [Theory]
    [InlineData("ads fill nowhere 1", "known: mediation, network")]
    [InlineData("ads fill mediation 1.5", "outside 0 to 1")]
    [InlineData("ads fail network -1", "below 0")]
    [InlineData("ads close", "no test ad is on screen")]
    [InlineData("ads shout", "unknown sub-command")]
    public void Bad_ads_commands_fail_with_a_clear_message(string line, string expected)
    {
        var (t, _) = Online();
        using var __ = t;
        // Executed on the console directly, because the result carries the error text that is
        // checked here.
        var result = t.Console.Execute(line);
        Assert.True(result.Failed);
        Assert.Contains(expected, result.Error);
    }

    [Fact]
    public void Ads_status_prints_one_json_line_with_the_settings_and_the_screen()
    {
        var (t, s) = Online();
        using var _ = t;
        // Three settings are changed and read back from the status line. The failure count is
        // still 3 because no load has used any of it up.
        Assert.Equal(0, t.Run("ads fill network 0.25; ads latency network 2; ads fail mediation 3; ads status"));
        var status = t.Output.LastJson;
        Assert.Equal(0.25, status.GetProperty("network").GetProperty("fillRate").GetDouble());
        Assert.Equal(2, status.GetProperty("network").GetProperty("latencySeconds").GetDouble());
        Assert.Equal(3, status.GetProperty("mediation").GetProperty("failNextLoads").GetInt32());
        Assert.False(status.GetProperty("screen").GetProperty("showing").GetBoolean());
    }

    /// <summary>
    /// Four characters or fewer would be shown whole by a "last four" rule, so "abcd" becomes only
    /// stars. An empty value gets its own text, which tells it apart from a masked one.
    /// </summary>
    [Theory]
    [InlineData("0000000000000i01", "****0i01")]
    [InlineData("abcd", "****")]
    [InlineData("", "(empty)")]
    public void Identifiers_are_masked_to_their_last_four_characters(string value, string masked) =>
        Assert.Equal(masked, SecretMask.Mask(value));
}
