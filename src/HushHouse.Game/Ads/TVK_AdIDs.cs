namespace HushHouse.Game.Ads;

#pragma warning disable CA1707, CA2211 // the names match the remote keys; the record is plain static data read everywhere

/// <summary>
/// The ad policy every advertising decision reads: which formats are on, which network serves what, the
/// counts and percentages, the revenue multiplier. It holds the compiled defaults from program start and is
/// overwritten once per run by the remote values (<see cref="TVK_ServicesHandler.StoreRemoteValues"/>).
/// </summary>
public static class TVK_AdIDs
{
    public static bool IfUseSmallBanner;
    public static bool IfUseMRec;
    public static bool IfUseInetstitial;
    public static bool ifUseAppOpen;
    public static long IntersitialCount;
    public static bool isFirstIntersitialMax;
    public static bool isSecondIntersitialMax;
    public static bool isThirdIntersitialMax;
    public static bool isFourthIntersitialMax;
    public static bool isFifthIntersitialMax;
    public static bool isSixthIntersitialMax;
    public static bool isSeventhIntersitialMax;
    public static bool UseAdmobInter;
    public static bool UseAdmobBanner;
    public static bool UseadmobAppOpen;
    public static bool UseMaxAppOpen;
    public static bool UseAppOpenOnSplash;
    public static bool showAppOpenBeforeInter;
    public static long App_open_percent;
    public static long App_open_count;
    public static long App_open_percent_For_Inter;
    public static long App_open_count_For_InterCross;
    public static bool IfNeedAppOpen;
    public static long AppOpenAfterRewardedOccurance;
    public static string revenue_multiplier = "1";
    public static bool Ifsend_admob_duplicate_revenue;
    public static bool Ifsend_max_duplicate_revenue;
    public static bool IfneedBanner;
    public static long restartCount;

    static TVK_AdIDs() => RestoreCompiledDefaults();

    /// <summary>The values before any fetch. Also used when a new run starts in the same process (tests).</summary>
    public static void RestoreCompiledDefaults()
    {
        IfUseSmallBanner = true;
        IfUseMRec = true;
        IfUseInetstitial = true;
        ifUseAppOpen = true;
        IntersitialCount = 4;
        isFirstIntersitialMax = true;
        isSecondIntersitialMax = true;
        isThirdIntersitialMax = true;
        isFourthIntersitialMax = true;
        isFifthIntersitialMax = true;
        isSixthIntersitialMax = true;
        isSeventhIntersitialMax = true;
        UseAdmobInter = true;
        UseAdmobBanner = true;
        UseadmobAppOpen = true;
        UseMaxAppOpen = false;
        UseAppOpenOnSplash = true;
        showAppOpenBeforeInter = false;
        App_open_percent = 100;
        App_open_count = 3;
        App_open_percent_For_Inter = 100;
        App_open_count_For_InterCross = 1;
        IfNeedAppOpen = true;
        AppOpenAfterRewardedOccurance = 1;
        revenue_multiplier = "1";
        Ifsend_admob_duplicate_revenue = false;
        Ifsend_max_duplicate_revenue = false;
        IfneedBanner = true;
        restartCount = 1;
    }
}
