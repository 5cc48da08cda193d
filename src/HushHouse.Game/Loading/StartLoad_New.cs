using System.Collections;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Timing;
using HushHouse.Engine.Ui;

namespace HushHouse.Game.Loading;

/// <summary>
/// A loading screen with messages: opens <see cref="sceneNameToLoad"/> <see cref="delay"/> seconds after its
/// scene starts, while the messages change once a second on their own (the scene changes after the delay
/// whatever message is showing).
/// </summary>
public sealed class StartLoad_New : Component
{
    /// <summary>The messages in the order they show; two spaces after the first word.</summary>
    public static readonly string[] Messages = ["Loading  Sounds...", "Loading  Assets...", "Preparing  Graphics..."];

    public const float SecondsPerMessage = 1f;

    public string sceneNameToLoad = "";
    public float delay = 3f;
    public Label? loadingText;

    protected override void Start()
    {
        Invoke(nameof(LoadScene), delay);
        StartSequence(ShowMessages(loadingText));
    }

    public void LoadScene() => Engine.Scenes.LoadScene(sceneNameToLoad);

    /// <summary>The message sequence on a label; any loading screen can run it.</summary>
    public static IEnumerator ShowMessages(Label? label)
    {
        foreach (var message in Messages)
        {
            if (label is not null) label.Text = message;
            yield return new WaitSeconds(SecondsPerMessage);
        }
    }
}
