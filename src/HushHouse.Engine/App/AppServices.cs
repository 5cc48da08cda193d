using System.Net.NetworkInformation;
using System.Reflection;

namespace HushHouse.Engine.App;

/// <summary>How the machine reaches the network.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

/// <summary>Wall-clock time; tests replace it to walk through days.</summary>
public interface IClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that stands still until moved.</summary>
public sealed class ManualClock(DateTime utcNow) : IClock
{
    public DateTime UtcNow { get; set; } = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
    public DateTime Now => UtcNow.ToLocalTime();
    public void Advance(TimeSpan by) => UtcNow += by;
}

/// <summary>Services of the app as a whole: quit, version, clock, random numbers, network and focus.</summary>
public sealed class AppServices
{
    private readonly bool _forcedOffline;
    private bool _focused = true;

    internal AppServices(ProductInfo product, int seed, bool offline, Log log)
    {
        Product = product;
        Links = new ExternalLinks(log);
        Random = new Random(seed);
        Seed = seed;
        _forcedOffline = offline;
        Version = typeof(AppServices).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion?.Split('+')[0] ?? "0.0.0";
    }

    public ProductInfo Product { get; }
    public string ProductName => Product.Name;

    /// <summary>The web addresses the game may open in the system browser.</summary>
    public ExternalLinks Links { get; }
    public string Version { get; }
    public string Platform => OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Linux";
    public IClock Clock { get; set; } = new SystemClock();
    public Random Random { get; }
    public int Seed { get; }
    public bool QuitRequested { get; private set; }
    public bool IsFocused => _focused;

    /// <summary>Memory of the machine, in megabytes.</summary>
    public long SystemMemoryMegabytes => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);

    /// <summary>Fires with true when the game regains focus, false when it loses it.</summary>
    public event Action<bool>? FocusChanged;

    public event Action? Quitting;

    /// <summary>A test or the console can force the reachability; null uses the machine's state.</summary>
    public NetworkReachability? ReachabilityOverride { get; set; }

    public NetworkReachability Reachability
    {
        get
        {
            if (_forcedOffline) return NetworkReachability.NotReachable;
            if (ReachabilityOverride is { } forced) return forced;
            return HasLiveInterface() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        }
    }

    public bool IsOnline => Reachability != NetworkReachability.NotReachable;

    /// <summary>Random integer in [min, max).</summary>
    public int RandomRange(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Random.Next(minInclusive, maxExclusive);

    /// <summary>Random float in [min, max].</summary>
    public float RandomRange(float min, float max) => min + (float)Random.NextDouble() * (max - min);

    private readonly HashSet<object> _pointerHolders = new(ReferenceEqualityComparer.Instance);
    private bool _cursorVisible = true;
    private bool _cursorLocked;

    /// <summary>Whether the pointer cursor shows; the window host applies it. Always while something holds the pointer free.</summary>
    public bool CursorVisible => _cursorVisible || _pointerHolders.Count > 0;

    /// <summary>Whether the pointer is held in the window for mouse look; the window host applies it. Never while something holds the pointer free.</summary>
    public bool CursorLocked => _cursorLocked && _pointerHolders.Count == 0;

    /// <summary>How play wants the cursor (hidden and captured for mouse look, or shown); a free-pointer hold overrides it.</summary>
    public void SetCursor(bool visible, bool locked)
    {
        _cursorVisible = visible;
        _cursorLocked = locked;
    }

    /// <summary>
    /// Keeps the pointer free and shown until <paramref name="holder"/> lets go (a panel to click on). Holding
    /// twice is holding once; when the last holder lets go, the cursor is as play last asked.
    /// </summary>
    public void HoldPointerFree(object holder) => _pointerHolders.Add(holder);

    public void ReleasePointer(object holder) => _pointerHolders.Remove(holder);

    internal void EndPointerHolds() => _pointerHolders.Clear();

    /// <summary>Whether anything holds the pointer free.</summary>
    public bool PointerHeldFree => _pointerHolders.Count > 0;

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Quitting?.Invoke();
    }

    /// <summary>The host reports focus changes here.</summary>
    public void SetFocused(bool focused)
    {
        if (_focused == focused) return;
        _focused = focused;
        FocusChanged?.Invoke(focused);
    }

    private static bool HasLiveInterface()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                return true;
            }
        }
        catch (NetworkInformationException)
        {
        }
        return false;
    }
}
