using System.Collections;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Ui;

namespace HushHouse.Game.Loading;

/// <summary>
/// A loading screen that stays up for at least <see cref="fillDuration"/>: the scene loads in the background
/// with its switch-in held, the bar fills with the time spent, and the switch-in is let go once the time is
/// up, so a quick load still shows the whole screen and a slow one keeps the bar full until it is ready.
/// </summary>
public abstract class TimedSceneLoader : Component
{
    public Image? image;
    public Label? progressText;
    public float fillDuration = 10f;

    /// <summary>Whether a load is under way (a second request while one runs is ignored).</summary>
    public bool IsLoading { get; private set; }

    public virtual void LoadScene(int sceneIndex)
    {
        if (IsLoading) return;
        var op = Engine.Scenes.LoadSceneAsync(sceneIndex);
        if (op is null)
        {
            // The scene manager logged why; the screen goes away so the player is not left waiting.
            OnLoadRefused();
            return;
        }
        op.AllowSceneActivation = false;
        IsLoading = true;
        StartSequence(Fill(op));
    }

    protected virtual void OnLoadRefused() { }

    private IEnumerator Fill(Engine.Scenes.SceneLoadOperation op)
    {
        var elapsed = 0f;
        while (!op.IsDone)
        {
            elapsed += Time.DeltaTime;
            var fill = fillDuration <= 0f ? 1f : Math.Clamp(elapsed / fillDuration, 0f, 1f);
            if (image is not null) image.FillAmount = fill;
            if (progressText is not null) progressText.Text = Percent.FormatAwayFromZero(fill);
            if (elapsed >= fillDuration) op.AllowSceneActivation = true;
            yield return null;
        }
    }
}

/// <summary>A timed loader that also shows the app's version ("v" + version) when its scene starts.</summary>
public sealed class SceneLoader_ : TimedSceneLoader
{
    public Label? versionText;

    protected override void Start()
    {
        if (versionText is not null) versionText.Text = "v" + Engine.App.Version;
    }
}

/// <summary>A timed loader that first shows its loading screen.</summary>
public sealed class SceneLoader_2 : TimedSceneLoader
{
    public GameObject? loading;

    public override void LoadScene(int sceneIndex)
    {
        if (IsLoading) return;
        loading?.SetActive(true);
        base.LoadScene(sceneIndex);
    }

    protected override void OnLoadRefused() => loading?.SetActive(false);
}
