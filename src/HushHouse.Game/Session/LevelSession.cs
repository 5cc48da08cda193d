using System.Collections;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Timing;
using HushHouse.Game.Core;

namespace HushHouse.Game.Session;

/// <summary>
/// What a level's session is in either mode: pause (its panel, the free pointer, game time held still),
/// lives shown as hearts, and the death sequence: a wait for the blow to land, the fade to black, then the
/// next life or, on the last one, the end of the level. The stealth session builds on it; a chase session
/// plays with one life, so its death always ends the run.
/// </summary>
public abstract class LevelSession : Component
{
    public int lifeCount = 3;
    public GameObject?[] HeartCount = [];
    public bool pause;
    public bool hideCursor = true;
    public GameObject? pausePanel;

    /// <summary>
    /// The dialogs that open over play or the pause panel (settings, the skip and chase questions). Esc closes
    /// the open one, as its own way back does, instead of resuming the game under it and leaving it stranded.
    /// </summary>
    public GameObject?[] dialogs = [];

    /// <summary>The pause control, the "Pause" button and Esc all come here: pause, or resume when paused.</summary>
    public abstract void PauseGame();

    public abstract void ResumeGame();

    /// <summary>Watches the "Pause" button; call it once a frame.</summary>
    public void ControllGame()
    {
        if (!Engine.Input.GetButtonDown(InputNames.Pause)) return;
        if (Array.Find(dialogs, d => d is { ActiveSelf: true }) is { } dialog) dialog.SetActive(false);
        else PauseGame();
    }

    /// <summary>Shows or hides the pause panel, holds or frees game time, and frees the pointer while the panel is up.</summary>
    protected void TogglePause(bool unpausing)
    {
        if (unpausing)
        {
            pause = false;
            pausePanel?.SetActive(false);
            Engine.TimeArbiter.Release(TimeHolders.Pause);
            Engine.App.SetCursor(visible: false, locked: true);
        }
        else
        {
            pause = true;
            pausePanel?.SetActive(true);
            Engine.TimeArbiter.Hold(TimeHolders.Pause);
            Engine.App.SetCursor(visible: true, locked: false);
        }
    }

    /// <summary>The death sequence, run as a timed sequence: <paramref name="wait"/> game seconds, the fade to black, then the next life or the end.</summary>
    protected IEnumerator DeathSequence(float wait)
    {
        yield return new WaitSeconds(wait);
        yield return FadeToBlack();
        if (lifeCount <= 1)
        {
            OutOfLives();
            yield break;
        }
        LoseLife();
        NextLife();
    }

    /// <summary>Darkens the screen; the sequence goes on when it is black.</summary>
    protected abstract IEnumerator FadeToBlack();

    /// <summary>The last life is gone: the level is lost (game over, the fail panel).</summary>
    protected abstract void OutOfLives();

    /// <summary>A life was taken and there are more: bring the player back.</summary>
    protected abstract void NextLife();

    /// <summary>Takes one life and hides its heart, the last one still shown.</summary>
    protected void LoseLife()
    {
        var old = lifeCount;
        lifeCount = old - 1;
        if (old - 1 < HeartCount.Length) HeartCount[old - 1]?.SetActive(false);
    }
}
