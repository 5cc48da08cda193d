using System.Globalization;

namespace HushHouse.Game.Ads;

/// <summary>The ad layer's analytics events: sent only once the analytics service is usable, dropped before.</summary>
public sealed partial class TVK_ServicesHandler
{
    /// <summary>A design event of the ad layer, sent with exactly this name.</summary>
    public void DesignEvent(string world) => DesignEvent(world, world);

    /// <summary>As <see cref="DesignEvent(string)"/>, with what the log shows when the name carries an identifier.</summary>
    internal void DesignEvent(string world, string loggedAs) => Send(world, "FB_Design_" + loggedAs);

    public void LogEventPlay(string world) => Send(world, "FB_Play_" + world);

    public void Analytics_DesignEvent(string _event) => SendFb("FB_" + _event);

    public void Analytics_ProgressionEvent_Mode(string world, int mode) => SendFb("FB_" + world + D(mode));

    public void Analytics_ProgressionEvent_Level(int mode, int level) => SendFb("FB__Mode_" + D(mode) + "_Level_" + D(level));

    public void Analytics_ProgressionEvent_GamePlay(string word, int mode, int level) =>
        SendFb("FB_" + word + "Character" + D(mode) + "Skin" + D(level));

    public void Analytics_ProgressionEvent_StartWorking(string word, int mode, int level) =>
        SendFb("FB_" + word + "_Mode_" + D(mode) + "_Level_" + D(level));

    public void Analytics_ProgressionEvent_CheckPoint(string word, int mode, int level, int wayPoint, int checkPoint) =>
        SendFb("FB_" + word + "_M_" + D(mode) + "_L_" + D(level) + "_W_" + D(wayPoint) + "_C_" + D(checkPoint));

    /// <summary>Kept for callers of the rewarded-ad flow; the reward and display are reported elsewhere.</summary>
    public void RewardedVideoComppleteEvent() { }

    public void OnRewardedVideoDisplayEvent() { }

    private void SendFb(string name) => Send(name, name);

    private void Send(string name, string logged)
    {
        if (!servicesInitialized) return;
        Services.Analytics.LogEvent(name);
        Log(logged);
    }

    private static string D(int v) => v.ToString(CultureInfo.InvariantCulture);
}
