using System.Collections;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Ui;
using HushHouse.Game.Core;

namespace HushHouse.Game.Loading;

/// <summary>The splash screen's progress: a fill bar and a percentage over a fixed time, then the menu (the brightness screen first, until the player has set one).</summary>
public sealed class SplashLoader : Component
{
    public Label? progressText;
    public Image? progressFill;
    public float fakeLoadDuration = 7f;
    public string sceneToLoad = SceneNames.MainMenu;

    protected override void Start() => StartSequence(Run());

    private IEnumerator Run()
    {
        var elapsed = 0f;
        while (elapsed < fakeLoadDuration)
        {
            elapsed += Time.DeltaTime;
            var fill = Math.Clamp(elapsed / fakeLoadDuration, 0f, 1f);
            if (progressFill is not null) progressFill.FillAmount = fill;
            if (progressText is not null) progressText.Text = Percent.Format(fill);
            yield return null;
        }
        if (progressFill is not null) progressFill.FillAmount = 1f;
        if (progressText is not null) progressText.Text = "100%";
        // A first start sets the screen's brightness before anything dark is shown.
        Engine.Scenes.LoadScene(BrightnessPreference.IsChosen(Engine.Prefs) ? sceneToLoad : SceneNames.Calibration);
    }
}

/// <summary>
/// The loaders' "NN%" text: the fill times 100 as a whole number. The splash rounds half to even, the
/// timed loaders half away from zero (12.5 reads 12 on the splash and 13 on a timed loader).
/// </summary>
public static class Percent
{
    private static readonly string[] Cache = Enumerable.Range(0, 101).Select(i => i + "%").ToArray();

    public static string Format(float fill) => Cache[Whole(fill, MidpointRounding.ToEven)];

    public static string FormatAwayFromZero(float fill) => Cache[Whole(fill, MidpointRounding.AwayFromZero)];

    private static int Whole(float fill, MidpointRounding rounding) => (int)Math.Round(Math.Clamp(fill, 0f, 1f) * 100f, rounding);
}
