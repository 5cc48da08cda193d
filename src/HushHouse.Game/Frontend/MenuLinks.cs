namespace HushHouse.Game.Frontend;

/// <summary>
/// The outside pages the menu links to: fixed addresses, registered with the engine's link opener, which
/// opens nothing else.
/// </summary>
public static class MenuLinks
{
    public const string PrivacyPolicy = "https://hushhouse.example/privacy";
    public const string StorePage = "https://hushhouse.example/store";
    public const string DeveloperPage = "https://hushhouse.example/more-games";

    public static readonly string[] All = [PrivacyPolicy, StorePage, DeveloperPage];
}
