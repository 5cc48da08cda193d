/*
 * Registers one console command that changes the test-ad networks' settings while the game runs
 * and reports their state. The handler looks up the engine's services on each call, branches on
 * the first argument, and checks the argument count before reading further ones. Bad input is
 * thrown as an error built by the arguments object, so a rejected command leaves the settings as
 * they were. Changes go to the settings object in memory; nothing here writes them to the settings
 * file.
 */
using System.Globalization;
using HushHouse.Engine.Console;

namespace HushHouse.Engine.Services.Ads;

/// <summary>The "ads" console command: steer the test-ad networks and the test ad on screen.</summary>
public static class AdsConsoleCommands
{
    public const string Usage = "ads fill NETWORK RATE | ads latency NETWORK SECONDS | ads fail NETWORK N | ads close | ads watch | ads status";

    public static void Register(CommandConsole console)
    {
        var engine = console.Engine;
        console.Register("ads", Usage,
            "test ads: fill rate (0..1), load latency (real seconds), fail the next N loads (NETWORK: mediation or network); close or watch the ad on screen; status as JSON",
            a =>
            {
                // Has to come before the switch, which reads the first argument.
                if (a.Count == 0) throw a.Bad("expected fill, latency, fail, close, watch or status");
                var services = OutsideServices.Of(engine);
                switch (a[0])
                {
                    case "fill":
                        // The count includes the sub-command itself: "fill mediation 0.5" is
                        // three.
                        a.Expect(3);
                        // The network is resolved before the number is read, so an unknown network
                        // is the error reported when both are wrong.
                        NetworkOf(a, services).FillRate = RangeFloat(a, 2, 0f, 1f);
                        return CommandResult.Ok;
                    case "latency":
                        a.Expect(3);
                        NetworkOf(a, services).LatencySeconds = RangeFloat(a, 2, 0f, TestNetworkSettings.MaxSeconds);
                        return CommandResult.Ok;
                    case "fail":
                        a.Expect(3);
                        // Replaces the remaining count rather than adding to it, so 0 cancels
                        // failures still pending.
                        NetworkOf(a, services).FailNextLoads = a.Int(2, min: 0);
                        return CommandResult.Ok;
                    case "close":
                        a.Expect(1);
                        if (!services.Screen.Close()) throw a.Bad("no test ad is on screen");
                        return CommandResult.Ok;
                    case "watch":
                        a.Expect(1);
                        if (!services.Screen.IsShowing) throw a.Bad("no test ad is on screen");
                        // An ad with no countdown left is only a notice and the command still
                        // succeeds, unlike having no ad at all.
                        if (!services.Screen.WatchToEnd()) console.Output.Message("ads: the ad on screen has no countdown left to skip");
                        return CommandResult.Ok;
                    case "status":
                        a.Expect(1);
                        console.Output.Json(Status(services));
                        return CommandResult.Ok;
                    default:
                        throw a.Bad($"unknown sub-command '{a[0]}'");
                }
            });
    }

    /// <summary>
    /// Names match exactly, case included: "Mediation" is refused.
    /// </summary>
    private static TestNetworkSettings NetworkOf(CommandArgs a, OutsideServices services) =>
        services.Settings.ByName(a[1]) ?? throw a.Bad($"no network named '{a[1]}' (known: {AdTestingSettings.MediationName}, {AdTestingSettings.NetworkName})");

    private static float RangeFloat(CommandArgs a, int index, float min, float max)
    {
        var v = a.Float(index);
        // Both ends are accepted, so a fill rate of 0 or 1 passes.
        if (v < min || v > max)
            throw a.Bad(string.Create(CultureInfo.InvariantCulture, $"{v} is outside {min} to {max}"));
        return v;
    }

    public static string Status(OutsideServices s) => JsonOut.Line(w =>
    {
        w.WriteStartObject();
        foreach (var (name, n) in new[] { (AdTestingSettings.MediationName, s.Settings.Mediation), (AdTestingSettings.NetworkName, s.Settings.Network) })
        {
            w.WriteStartObject(name);
            // Rounding hides the float-to-double tail: 0.1f would otherwise print as
            // 0.10000000149011612.
            w.WriteNumber("fillRate", Math.Round(n.FillRate, 5));
            w.WriteNumber("latencySeconds", Math.Round(n.LatencySeconds, 5));
            w.WriteNumber("failNextLoads", n.FailNextLoads);
            // Read from the running network, not from its settings like the values above.
            w.WriteBoolean("initialized", name == AdTestingSettings.MediationName ? s.Mediation.IsInitialized : s.Network.IsInitialized);
            w.WriteEndObject();
        }
        w.WriteStartObject("screen");
        w.WriteBoolean("showing", s.Screen.IsShowing);
        // The ad's fields are left out when nothing is showing, so readers must check "showing"
        // first.
        if (s.Screen.IsShowing)
        {
            w.WriteString("ad", s.Screen.ShowingDescription);
            // The unit goes through the mask because this output is printed to the console.
            w.WriteString("unit", SecretMask.Mask(s.Screen.ShowingUnit));
            w.WriteBoolean("rewarded", s.Screen.ShowingRewarded);
            w.WriteBoolean("rewardGranted", s.Screen.RewardGranted);
            w.WriteNumber("secondsLeft", Math.Round(s.Screen.SecondsLeft, 3));
        }
        w.WriteEndObject();
        w.WriteEndObject();
    });
}
