namespace HushHouse.Game.Ads;

/// <summary>The ad-network unit identifiers: two small banners, the interstitial and three app-open slots.</summary>
public sealed class AdmobId
{
    public string ADMOB_BANNER_AD_ID = "";
    public string ADMOB_BANNER2_AD_ID = "";
    public string ADMOB_INTERTITIAL_AD_ID = "";
    public string ADMOB_AppOpen_AD_ID = "";
    public string ADMOB_AppOpen_AD_ID2 = "";
    public string ADMOB_AppOpen_AD_ID3 = "";
}
