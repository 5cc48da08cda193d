using System.Collections.Concurrent;
using System.Text;
using HushHouse.Desktop.Ui;
using HushHouse.Engine.App;
using HushHouse.Engine.Console;
using Raylib_cs;

namespace HushHouse.Desktop.Host;

/// <summary>
/// The in-window console: backquote opens and closes it (Escape closes it too). Typed lines run through
/// the same console and script runner as --exec; the history shows messages, JSON answers and, in red,
/// errors, with the game's log lines. While it is closed, errors still show for a few seconds at the top of the screen.
/// </summary>
internal sealed class ConsoleOverlay
{
    private const int MaxHistory = 300;
    private const int MaxRecalled = 100;
    private const double NoticeSeconds = 6.0;

    private static readonly Color Backdrop = new(8, 6, 10, 235);
    private static readonly Color Rule = new(179, 38, 30, 255);
    private static readonly Color TextColor = new(232, 223, 207, 255);
    private static readonly Color JsonColor = new(150, 200, 220, 255);
    private static readonly Color EchoColor = new(140, 133, 144, 255);
    private static readonly Color WarningColor = new(235, 190, 80, 255);
    private static readonly Color ErrorColor = new(240, 80, 70, 255);

    private readonly record struct Entry(string Text, Color Color, bool IsError = false);

    private readonly ScriptRunner _runner;
    private readonly TextCache _text;
    private readonly Func<double> _clock;
    private readonly ConcurrentQueue<Entry> _incoming = new();
    private readonly List<Entry> _history = new();
    private readonly List<string> _recalled = new();
    private readonly StringBuilder _line = new();
    private string _shownLine = "> ";
    private string _shownLineCursor = "> _";
    private int _recallIndex = -1;
    private Entry _notice;
    private double _noticeUntil = double.NegativeInfinity;
    private volatile string? _lastLogged;

    public ConsoleOverlay(GameSession session, TextCache text)
    {
        _runner = session.Runner;
        _text = text;
        _clock = () => session.Engine.Time.UnscaledTimeAsDouble;
        foreach (var line in session.Engine.Log.History())
            Add(new Entry(line[6..], line.StartsWith("ERROR", StringComparison.Ordinal) ? ErrorColor : line.StartsWith("WARN", StringComparison.Ordinal) ? WarningColor : TextColor));

        // Messages reach the log first and the output second: the log side shows them, the output side
        // adds only what the log never sees (the JSON answers).
        session.Engine.Log.LineWritten += (level, message) =>
        {
            _lastLogged = message;
            _incoming.Enqueue(new Entry(message, level switch { LogLevel.Error => ErrorColor, LogLevel.Warning => WarningColor, _ => TextColor }));
        };
        // Only a failed console line raises the on-screen notice: the game's own log errors stay in the
        // console's history and the log file, never in the player's face.
        _runner.CommandFailed += message => _incoming.Enqueue(new Entry(message, ErrorColor, IsError: true));
        session.Output.LineWritten += line =>
        {
            if (!ReferenceEquals(line, _lastLogged)) _incoming.Enqueue(new Entry(line, JsonColor));
        };
    }

    public bool IsOpen { get; private set; }

    /// <summary>Raises a warning at the top of the screen for a few seconds (it is in the history through the log already).</summary>
    public void ShowNotice(string text)
    {
        _notice = new Entry(text, WarningColor, IsError: true);
        _noticeUntil = _clock() + NoticeSeconds;
    }

    /// <summary>Handles the toggle and, while open, the typing. Returns true on the frame it closes.</summary>
    public bool Update(KeyPresses keys)
    {
        Drain();
        if (keys.Pressed(KeyboardKey.Grave) || (IsOpen && keys.Pressed(KeyboardKey.Escape)))
        {
            IsOpen = !IsOpen;
            while (Raylib.GetCharPressed() != 0) { } // the backquote itself is not typed
            return !IsOpen;
        }
        if (!IsOpen) return false;

        var changed = false;
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 32 || c == '`') continue;
            _line.Append(char.ConvertFromUtf32(c));
            changed = true;
        }
        var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (ctrl && keys.Pressed(KeyboardKey.V))
        {
            var paste = Raylib.GetClipboardText_();
            if (!string.IsNullOrEmpty(paste))
            {
                _line.Append(paste.Replace('\n', ';').Replace("\r", ""));
                changed = true;
            }
        }
        if (ctrl && keys.Pressed(KeyboardKey.U))
        {
            _line.Clear();
            changed = true;
        }
        if ((keys.Pressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) && _line.Length > 0)
        {
            _line.Length--;
            if (_line.Length > 0 && char.IsHighSurrogate(_line[^1])) _line.Length--;
            changed = true;
        }
        if (keys.Pressed(KeyboardKey.Up) && _recalled.Count > 0)
        {
            _recallIndex = _recallIndex < 0 ? _recalled.Count - 1 : Math.Max(0, _recallIndex - 1);
            _line.Clear().Append(_recalled[_recallIndex]);
            changed = true;
        }
        if (keys.Pressed(KeyboardKey.Down) && _recallIndex >= 0)
        {
            _recallIndex++;
            _line.Clear();
            if (_recallIndex < _recalled.Count) _line.Append(_recalled[_recallIndex]);
            else _recallIndex = -1;
            changed = true;
        }
        if (keys.Pressed(KeyboardKey.Enter) || keys.Pressed(KeyboardKey.KpEnter))
        {
            Submit(_line.ToString());
            _line.Clear();
            changed = true;
        }
        if (changed)
        {
            _shownLine = "> " + _line;
            _shownLineCursor = _shownLine + "_";
        }
        return false;
    }

    /// <summary>Runs a typed line (several commands may be separated by ';').</summary>
    public void Submit(string line)
    {
        _recallIndex = -1;
        if (line.Trim().Length == 0) return;
        Add(new Entry("> " + line, EchoColor));
        if (_recalled.Count == 0 || _recalled[^1] != line) _recalled.Add(line);
        if (_recalled.Count > MaxRecalled) _recalled.RemoveAt(0);
        _runner.EnqueueAll(CommandConsole.SplitCommands(line));
    }

    public void Draw(int width, int height)
    {
        Drain();
        var size = 20f * Math.Max(1, height / 720);
        var pad = size * 0.6f;
        if (!IsOpen)
        {
            if (_clock() < _noticeUntil) DrawNotice(width, size, pad);
            return;
        }

        var panelHeight = MathF.Round(height * 0.5f);
        Raylib.DrawRectangle(0, 0, width, (int)panelHeight, Backdrop);
        Raylib.DrawRectangle(0, (int)panelHeight - 2, width, 2, Rule);

        var wrap = width - 2f * pad;
        var inputLayout = _text.Get(Blink() ? _shownLineCursor : _shownLine, size, wrap);
        var y = panelHeight - pad - inputLayout.Height;
        DrawLayout(inputLayout, pad, y, TextColor);

        y -= size * 0.6f;
        for (var i = _history.Count - 1; i >= 0 && y > pad; i--)
        {
            var layout = _text.Get(_history[i].Text, size, wrap);
            y -= layout.Height + size * 0.3f;
            DrawLayout(layout, pad, y, _history[i].Color);
        }
    }

    private void DrawNotice(int width, float size, float pad)
    {
        var layout = _text.Get(_notice.Text, size, width - 2f * pad);
        Raylib.DrawRectangle(0, 0, width, (int)(layout.Height + 2f * pad * 0.6f), Backdrop);
        DrawLayout(layout, pad, pad * 0.6f, _notice.Color);
    }

    private void DrawLayout(TextLayout layout, float x, float y, Color color)
    {
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            var ly = y + i * layout.LineHeight;
            if (ly + layout.Size < 0) continue;
            _text.Draw(layout, i, x, ly, color);
        }
    }

    private bool Blink() => ((long)(_clock() * 2.0) & 1) == 0;

    private void Drain()
    {
        while (_incoming.TryDequeue(out var e))
        {
            if (!e.IsError)
            {
                Add(e);
                continue;
            }
            // A failed line is already in the history through the log; this only raises the notice.
            _notice = e;
            _noticeUntil = _clock() + NoticeSeconds;
        }
    }

    private void Add(Entry e)
    {
        _history.Add(e);
        if (_history.Count > MaxHistory) _history.RemoveRange(0, _history.Count - MaxHistory);
    }
}
