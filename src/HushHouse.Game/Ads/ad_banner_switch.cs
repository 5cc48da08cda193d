using System.Text.RegularExpressions;
using HushHouse.Engine.App;
using HushHouse.Engine.Audio;
using HushHouse.Engine.Objects;

namespace HushHouse.Game.Ads;

#pragma warning disable CA1707 // names as the ad layer knows them

/// <summary>
/// Turns a promotional banner into a link to the promoted app's page in the alternative app store. The
/// address is always the store's fixed prefix and a plain product identifier, opened through the engine's
/// link opener (the browser started with the address as its only argument, never a shell). Offline, a
/// "no connection" panel shows for 3 seconds, with its sound once per showing.
/// </summary>
public sealed partial class ad_banner_switch : Component
{
    /// <summary>The store page of a product is this prefix followed by its identifier.</summary>
    public const string StoreDeepLinkPrefix = "https://store.hushhouse.example/app/";

    /// <summary>Seconds of game time the "no connection" panel stays up.</summary>
    public const float PanelSeconds = 3f;

    public GameObject? InernetConnectionFail;
    public AudioSource? AudioSource;
    public bool checkonce = true;
    public bool isInternetAvailable;

    /// <summary>Opens the store page of <paramref name="url"/> (a product identifier such as "com.example.game") when online; offline, the panel.</summary>
    public void read_strings(string url)
    {
        if (IsInternetConnection())
        {
            OpenStorePage(url);
            return;
        }
        if (InernetConnectionFail is null) return;
        InernetConnectionFail.SetActive(true);
        // Presses while the panel is up show it again, without another timer or sound.
        if (!checkonce) return;
        Invoke(nameof(closepanel), PanelSeconds);
        AudioSource?.Play();
        checkonce = false;
    }

    public void closepanel()
    {
        if (InernetConnectionFail is null) return;
        InernetConnectionFail.SetActive(false);
        checkonce = true;
    }

    public bool IsInternetConnection()
    {
        isInternetAvailable = Engine.App.Reachability != NetworkReachability.NotReachable;
        return isInternetAvailable;
    }

    /// <summary>The store address of a product identifier, or null when it is not a plain dotted identifier.</summary>
    public static string? StoreAddressOf(string? productId) =>
        productId is not null && ProductId().IsMatch(productId) ? StoreDeepLinkPrefix + productId : null;

    private void OpenStorePage(string productId)
    {
        if (StoreAddressOf(productId) is not { } address)
        {
            Engine.Log.Warning($"House ad: '{productId}' is not a product identifier; no page is opened.");
            return;
        }
        Engine.App.Links.Allow(address);
        Engine.App.Links.Open(address);
    }

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex ProductId();
}
