using System.Globalization;
using System.Text;
using CsCheck;
using HushHouse.Engine;
using HushHouse.Engine.App;
using HushHouse.Engine.Services;
using HushHouse.Engine.Services.Ads;
using HushHouse.Engine.Services.Analytics;
using HushHouse.Engine.Storage;
using HushHouse.Fault.Tests.Support;

namespace HushHouse.Fault.Tests;

/// <summary>
/// Random files in place of the data files: random bytes, random preference documents with good and bad
/// entries, and valid files with random damage. 10,000 files a run; none may throw, hang or leave a store
/// that cannot be saved and read back.
/// </summary>
public sealed class DataFileFuzzTests : IDisposable
{
    private const int FilesPerProperty = 2_500;
    private readonly ScratchFolder _scratch = new();
    private int _case;

    public void Dispose() => _scratch.Dispose();

    private string NewFolder() => _scratch.Sub(Interlocked.Increment(ref _case).ToString(CultureInfo.InvariantCulture));

    private static Log Quiet() => new() { EchoToStderr = false };

    /// <summary>Bytes with a bias towards JSON's own characters, so many inputs get deep into the parser.</summary>
    private static readonly Gen<byte[]> JsonishBytes = Gen.Frequency(
        (3, Gen.Byte),
        (5, Gen.OneOf("{}[]\":,\\ 0123456789.eE-+tfnul".Select(c => (byte)c).ToArray())),
        (1, Gen.OneOf<byte>(0xEF, 0xBB, 0xBF, 0xC3, 0x28, 0xED, 0xA0, 0x80, 0xFF))).Array[0, 600];

    [Fact]
    public void Random_bytes_as_preferences_load_or_are_set_aside_and_the_store_saves_and_reads_back()
    {
        JsonishBytes.Sample(bytes =>
        {
            var folder = NewFolder();
            File.WriteAllBytes(Path.Combine(folder, PreferenceStore.FileName), bytes);
            AssertStoreRoundTrips(folder);
        }, iter: FilesPerProperty);
    }

    /// <summary>One preference entry as text: a key, a kind and a value, each of which may be wrong, with what it should load as.</summary>
    private static readonly Gen<(string Json, string Key, PrefValue? Good)> Entry =
        Gen.Select(
            Gen.OneOf(Gen.String[Gen.Char.AlphaNumeric, 1, 12], Gen.OneOf("Volume", "Sensitivity", "Level", "Coins", "é\u4e2d", "a\\\"b")),
            Gen.OneOf("int", "float", "string", "colour", "INT"),
            Gen.OneOf(
                Gen.Int.Select(i => i.ToString(CultureInfo.InvariantCulture)),
                Gen.Float.Where(float.IsFinite).Select(f => f.ToString("R", CultureInfo.InvariantCulture)),
                Gen.String[Gen.Char.AlphaNumeric, 0, 10].Select(s => "\"" + s + "\""),
                Gen.OneOf("1e39", "-1e39", "\"\\ud800\"", "null", "{}", "2.5", "1e10", "[1]", "true")),
            (key, kind, value) => ($"\"{key}\":{{\"kind\":\"{kind}\",\"value\":{value}}}", key.Replace("\\\"", "\"", StringComparison.Ordinal), Expected(kind, value)));

    /// <summary>What an entry should load as, worked out from its text alone.</summary>
    private static PrefValue? Expected(string kind, string value) => kind switch
    {
        "int" when int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i) => PrefValue.Of(i),
        "float" when !value.StartsWith('"') && double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && Math.Abs(d) <= float.MaxValue => PrefValue.Of((float)d),
        "string" when value.StartsWith('"') && !value.Contains('\\') => PrefValue.Of(value[1..^1]),
        _ => null,
    };

    [Fact]
    public void Random_preference_documents_keep_exactly_their_good_entries()
    {
        Gen.Select(Entry.Array[0, 12], Gen.Bool).Sample((generated, bom) =>
        {
            // The game never writes a key twice; which of two copies a reader keeps is not a promise.
            var entries = generated.DistinctBy(e => e.Key, StringComparer.Ordinal).ToArray();
            var folder = NewFolder();
            var text = "{\"version\":1,\"values\":{" + string.Join(",", entries.Select(e => e.Json)) + "}}";
            File.WriteAllBytes(Path.Combine(folder, PreferenceStore.FileName), [.. (bom ? "\uFEFF"u8.ToArray() : []), .. Encoding.UTF8.GetBytes(text)]);

            var expected = new Dictionary<string, PrefValue?>(StringComparer.Ordinal);
            foreach (var e in entries) expected[e.Key] = e.Good;
            var store = new PreferenceStore(folder, Quiet());
            foreach (var (key, good) in expected)
            {
                if (good is { } g) Assert.True(store.TryGet(key, out var got) && got == g, $"'{key}' should be {g} in {text}");
                else Assert.False(store.HasKey(key), $"'{key}' should be dropped from {text}");
            }
            Assert.Equal(expected.Count(p => p.Value is not null), store.All.Count);
            AssertStoreRoundTrips(folder);
        }, iter: FilesPerProperty);
    }

    [Fact]
    public void Damaged_ad_settings_never_throw_and_every_value_stays_in_its_range()
    {
        var valid = Encoding.UTF8.GetBytes(new AdTestingSettings().ToJson());
        Damaged(valid).Sample(bytes =>
        {
            var folder = NewFolder();
            File.WriteAllBytes(Path.Combine(folder, AdTestingSettings.FileName), bytes);
            var s = AdTestingSettings.LoadOrCreate(folder, Quiet());
            foreach (var n in new[] { s.Mediation, s.Network })
            {
                Assert.InRange(n.FillRate, 0f, 1f);
                Assert.InRange(n.LatencySeconds, 0f, TestNetworkSettings.MaxSeconds);
                Assert.InRange(n.InitSeconds, 0f, TestNetworkSettings.MaxSeconds);
                Assert.True(n.FailNextLoads >= 0);
                Assert.True(double.IsFinite(n.Revenue) && n.Revenue >= 0);
                Assert.Matches("^[A-Z]{3}$", n.Currency);
            }
            Assert.InRange(s.RewardSeconds, 0f, TestNetworkSettings.MaxSeconds);
            // Whatever happened, the folder holds a readable file for the next start.
            using var log = Quiet();
            AdTestingSettings.LoadOrCreate(folder, log);
            Assert.Equal(0, log.ErrorCount);
        }, iter: FilesPerProperty);
    }

    [Fact]
    public void Random_remote_settings_files_end_every_fetch_and_never_throw()
    {
        var folder = NewFolder();
        using var engine = new GameEngine(new EngineOptions { DataFolder = folder, EchoLogToStderr = false });
        engine.App.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        var remote = OutsideServices.Of(engine).RemoteSettings;
        OutsideServices.Of(engine).Settings.RemoteFetchSeconds = 0f;
        var path = Path.Combine(folder, RemoteSettingsService.FileName);
        var valid = "{\"revenue_multiplier\":\"1.5\",\"count\":3,\"on\":true,\"name\":\"x\"}"u8.ToArray();

        Gen.OneOf(Damaged(valid), JsonishBytes).Sample(bytes =>
        {
            File.WriteAllBytes(path, bytes);
            var fetch = remote.FetchAsync(TimeSpan.Zero);
            for (var i = 0; i < 5 && !fetch.IsCompleted; i++) engine.Tick(1f / 60f);
            Assert.True(fetch.IsCompleted);
            if (fetch.IsFaulted) Assert.NotEqual(FileKind.Missing, FileKinds.Of(path)); // set aside and written again empty
            remote.ActivateAsync();
            engine.Tick(1f / 60f);
            _ = remote.GetValue("count").LongValue + remote.GetValue("revenue_multiplier").DoubleValue;
        }, iter: FilesPerProperty, threads: 1);
    }

    /// <summary>A valid file with a few bytes flipped, dropped, doubled or cut off at the end.</summary>
    private static Gen<byte[]> Damaged(byte[] valid) =>
        Gen.Select(Gen.Int[0, 3], Gen.Int[0, valid.Length - 1], Gen.Byte, Gen.Int[1, 4], (how, at, b, n) =>
        {
            var list = valid.ToList();
            switch (how)
            {
                case 0:
                    for (var i = 0; i < n && at + i < list.Count; i++) list[at + i] ^= (byte)(b | 1);
                    break;
                case 1:
                    list.RemoveRange(at, Math.Min(n, list.Count - at));
                    break;
                case 2:
                    list.InsertRange(at, list.Skip(at).Take(n).ToArray());
                    break;
                default:
                    list.RemoveRange(at, list.Count - at);
                    break;
            }
            return list.ToArray();
        });

    /// <summary>Whatever was loaded can be saved, and what was saved loads again unchanged and without a complaint.</summary>
    private static void AssertStoreRoundTrips(string folder)
    {
        var store = new PreferenceStore(folder, Quiet());
        store.SetInt("fuzz.touched", 1);
        Assert.True(store.Flush());
        using var log = Quiet();
        var again = new PreferenceStore(folder, log);
        Assert.Equal(0, log.ErrorCount + log.WarningCount);
        Assert.Equal(store.All.OrderBy(p => p.Key, StringComparer.Ordinal), again.All.OrderBy(p => p.Key, StringComparer.Ordinal));
    }
}
