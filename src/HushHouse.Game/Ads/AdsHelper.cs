using System.Collections;
using HushHouse.Engine.Objects;

namespace HushHouse.Game.Ads;

#pragma warning disable CA2211 // the scene's ad-break object is reached statically, like the ad manager

/// <summary>
/// The scene's ad-break object: a short waiting panel with a fill bar and the medium rectangle, whose
/// midpoint runs the caller's action (normally an interstitial). The panel belongs to the ad manager, so
/// every scene shows the same one.
/// </summary>
public sealed class AdsHelper : Component
{
    public static AdsHelper? instance;

    /// <summary>Length of one ad break in seconds.</summary>
    public float loadingDuration = 2f;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Starts an ad break and returns at once; <paramref name="onMidComplete"/> runs at most once, half-way.</summary>
    public void RunWithPanelDelay(Action? onMidComplete, bool useUnscaledTime) =>
        StartSequence(PanelDelayRoutine(onMidComplete, useUnscaledTime));

    /// <summary>The ad break itself; <paramref name="useUnscaledTime"/> counts real time (pausing), otherwise game time.</summary>
    public IEnumerator PanelDelayRoutine(Action? onMidComplete, bool useUnscaledTime)
    {
        var manager = Ads_Manager.instance;
        if (manager is null) yield break;
        manager.panelDelay?.SetActive(true);
        manager.ShowMediumBanner();
        var fillImage = manager.fillImage;
        if (fillImage is not null) fillImage.FillAmount = 0f;
        var elapsed = 0f;
        var called = false;
        while (elapsed < loadingDuration)
        {
            elapsed += useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
            var fill = Math.Clamp(elapsed / loadingDuration, 0f, 1f);
            if (fillImage is not null) fillImage.FillAmount = fill;
            if (fill >= 0.5f && !called)
            {
                called = true;
                onMidComplete?.Invoke();
            }
            yield return null;
        }
        if (fillImage is not null) fillImage.FillAmount = 1f;
        if (Ads_Manager.instance is { } live)
        {
            live.HideMediumBanner();
            live.panelDelay?.SetActive(false);
        }
    }
}
