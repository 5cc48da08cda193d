using System.Collections;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Timing;
using HushHouse.Engine.Ui;

namespace HushHouse.Game.Session;

/// <summary>
/// A full-screen image whose colour moves in a straight line from one colour to another over
/// <see cref="fadeDuration"/> seconds of game time (so a pause holds it): clear to black after the chase
/// pursuer's kill, black to clear when a scene opens.
/// </summary>
public sealed class ScreenFader : Component
{
    public static readonly Color Black = new(0f, 0f, 0f, 1f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);

    public Image? fadeImage;
    /// <summary>Length of one fade, in seconds.</summary>
    public float fadeDuration = 2f;

    protected override void Start()
    {
        if (fadeImage is not null) fadeImage.Color = Clear;
    }

    /// <summary>Starts a fade from <paramref name="startColor"/> to <paramref name="endColor"/>; it ends exactly on the end colour.</summary>
    public SequenceHandle Fade(Color startColor, Color endColor) => StartSequence(FadeRoutine(startColor, endColor));

    public void FadeIn() => Fade(Black, Clear);

    public void FadeOut() => Fade(Clear, Black);

    private IEnumerator FadeRoutine(Color startColor, Color endColor)
    {
        var elapsed = 0f;
        while (elapsed < fadeDuration)
        {
            elapsed += Time.DeltaTime;
            var t = Math.Clamp(elapsed / fadeDuration, 0f, 1f);
            if (fadeImage is not null) fadeImage.Color = Lerp(startColor, endColor, t);
            yield return null;
        }
        if (fadeImage is not null) fadeImage.Color = endColor;
    }

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
