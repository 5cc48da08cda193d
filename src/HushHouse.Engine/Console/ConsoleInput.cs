using HushHouse.Engine.Input;

namespace HushHouse.Engine.Console;

/// <summary>
/// The console's own input feed: buttons and axes held for a number of frames or seconds, and actions
/// timed to run before a later frame (the release half of a click). Updated before each input snapshot.
/// </summary>
public sealed class ConsoleInput
{
    private sealed class Timed
    {
        public string? Button;
        public string? Axis;
        public Action? Action;
        public int FramesLeft = -1;
        public double UntilUnscaled = double.NaN;
    }

    private readonly GameEngine _engine;
    private readonly List<Timed> _timed = new();

    public ConsoleInput(GameEngine engine)
    {
        _engine = engine;
        engine.BeforeFrame += BeforeFrame;
    }

    public bool HasPending => _timed.Count > 0;

    /// <summary>Down in the next frame, up in the one after.</summary>
    public void PressButton(string name) => HoldButtonFrames(name, 1);

    public void HoldButtonFrames(string name, int frames)
    {
        _engine.Input.SetButton(name, InputFeed.Console, true);
        _timed.Add(new Timed { Button = name, FramesLeft = frames });
    }

    public void HoldButtonSeconds(string name, float seconds)
    {
        _engine.Input.SetButton(name, InputFeed.Console, true);
        _timed.Add(new Timed { Button = name, UntilUnscaled = _engine.Time.UnscaledTimeAsDouble + seconds });
    }

    public void HoldAxisSeconds(string name, float value, float seconds)
    {
        // A new hold replaces one still running on the same axis: the old one's release must not end the new hold.
        _timed.RemoveAll(t => t.Axis == name);
        _engine.Input.SetAxis(name, InputFeed.Console, value);
        _timed.Add(new Timed { Axis = name, UntilUnscaled = _engine.Time.UnscaledTimeAsDouble + seconds });
    }

    /// <summary>Runs an action before the frame that is <paramref name="frames"/> frames from now (1 = the next).</summary>
    public void RunBeforeFrame(int frames, Action action) => _timed.Add(new Timed { Action = action, FramesLeft = frames - 1 });

    private void BeforeFrame()
    {
        for (var i = 0; i < _timed.Count; i++)
        {
            var t = _timed[i];
            var due = t.FramesLeft >= 0
                ? t.FramesLeft == 0
                : _engine.Time.UnscaledTimeAsDouble + 1e-6 >= t.UntilUnscaled;
            if (!due)
            {
                if (t.FramesLeft > 0) t.FramesLeft--;
                continue;
            }
            if (t.Button is not null) _engine.Input.SetButton(t.Button, InputFeed.Console, false);
            if (t.Axis is not null) _engine.Input.SetAxis(t.Axis, InputFeed.Console, 0f);
            t.Action?.Invoke();
            _timed.RemoveAt(i--);
        }
    }
}
