using System.Collections;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Timing;
using HushHouse.Game.Core;

namespace HushHouse.Game.Loading;

/// <summary>An overlay that, the first time it is shown, opens the menu (build index 1) five seconds later.</summary>
public sealed class Ads_Loading : Component
{
    public const float DelaySeconds = 5f;
    public const int TargetBuildIndex = SceneNames.MainMenuIndex;

    protected override void Start() => StartSequence(OpenLater());

    private IEnumerator OpenLater()
    {
        // Real seconds: the overlay may be shown while the game stands still, and must not stay up for ever then.
        yield return new WaitRealSeconds(DelaySeconds);
        Engine.Scenes.LoadScene(TargetBuildIndex);
    }
}
