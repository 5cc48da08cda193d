using System.Diagnostics;
using System.Numerics;
using HushHouse.Desktop.Rendering;
using HushHouse.Desktop.Ui;
using HushHouse.Engine;
using HushHouse.Engine.Diagnostics;
using HushHouse.Engine.Input;
using HushHouse.Engine.Services;
using HushHouse.Game;
using Raylib_cs;

namespace HushHouse.Desktop.Host;

/// <summary>
/// The game in a resizable Raylib window, opened hidden (<see cref="Open"/>) while the game is made and shown
/// with its first frame. Each frame: window events, the console overlay, the devices
/// into the virtual input, the script runner, one engine tick of the real frame time, then drawing
/// (background, world, UI, console) and any screenshot asked for.
/// </summary>
public sealed class WindowHost(HostOptions options) : IHostDisplay
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    /// <summary>The --screenshot option's capture happens once this much real time has passed.</summary>
    public const double ScreenshotAfterSeconds = 1.0;

    private sealed class ScreenshotRequest(string path)
    {
        public string Path { get; } = path;
        public bool Done;
    }

    private readonly List<ScreenshotRequest> _screenshots = new();
    private bool _windowOpen;
    private double _openedAtMs;
    /// <summary>Made and drawn with as the window opens; handed to the world renderer.</summary>
    private RenderPrograms? _programs;
    private bool _cursorLocked;
    private bool _cursorVisible = true;
    private bool _skipMouseDelta;
    private int _exitCode;

    public bool HasWindow => true;

    public Func<bool> RequestScreenshot(string fullPath)
    {
        var request = new ScreenshotRequest(fullPath);
        _screenshots.Add(request);
        return () => request.Done;
    }

    public void ToggleFullscreen()
    {
        // A borderless window the size of the monitor: no video-mode change, and the UI rescales.
        if (_windowOpen) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>
    /// Opens the window, hidden until <see cref="Run"/> shows its first frame, so it can open while the game
    /// is still being made on another thread. Without a display it opens nothing and <see cref="Run"/> says why.
    /// </summary>
    public void Open()
    {
        if (_windowOpen || NoDisplayReason() is not null) return;
        RaylibLog.Start();
        // No multisampling: the 3D view is a stretched lower-resolution picture, so it would smooth only the UI edges.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, HushHouseGame.Product.Name);
        if (!Raylib.IsWindowReady()) return;
        _windowOpen = true;
        _openedAtMs = StartupTimeline.SinceProcessStartMs();
        Raylib.SetExitKey(KeyboardKey.Null); // Escape pauses the game; it does not close the window
        Raylib.SetWindowMinSize(640, 360);
        var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(refresh is >= 30 and <= 360 ? refresh : 60);
        // The driver compiles the shaders now, while the game is still being made on another thread.
        _programs = RenderPrograms.Warmed();
    }

    /// <summary>Closes a window that was opened but never run (the game could not start).</summary>
    public void Close()
    {
        if (!_windowOpen) return;
        _windowOpen = false;
        _programs?.Dispose();
        _programs = null;
        Raylib.CloseWindow();
    }

    public int Run(GameSession session)
    {
        var engine = session.Engine;
        if (NoDisplayReason() is { } reason)
        {
            engine.Log.Error($"The window cannot open: {reason}. Run under a desktop session or Xvfb, or use --headless.");
            return 1;
        }
        Open();
        RaylibLog.RouteTo(engine.Log);
        if (!_windowOpen)
        {
            engine.Log.Error("The window could not be opened (is there a display? try --headless).");
            return 1;
        }
        engine.Startup.Mark("window", _openedAtMs);
        engine.Audio.UseBackend(HostChoices.CreateAudioBackend(engine));
        engine.Startup.Mark("sound device");
        var world = HostChoices.CreateWorldRenderer(engine, _programs);
        _programs = null;
        var text = new TextCache(Raylib.GetFontDefault());
        var ui = new UiRenderer(text, engine.Log.Warning);
        var overlay = new ConsoleOverlay(session, text);
        if (session.StartNotice is { } notice) overlay.ShowNotice(notice);
        var input = new InputMapping(engine.Input, engine.Ui);
        engine.App.Links.CanLaunch = true; // a player at the window can be sent to the browser
        var device = new DeviceState();
        var keys = new KeyPresses();
        // The window starts as played with the keyboard and mouse: the on-screen stick and look area are
        // for fingers and would only cover the view. A touch brings them back (see InputMapping).
        engine.Input.Mode.Set(InputMode.KeyboardMouse);
        using var rawInput = RawXInput.TryOpen();
        engine.Log.Info(rawInput is null ? "No raw X input: quick clicks and touches are not seen."
            : rawInput.ReportsTouches ? "Raw X input: quick clicks and touches are seen." : "Raw X input: quick clicks are seen; this server reports no touches.");
        var focused = true;
        var suppressKeys = false;
        var optionShotTaken = options.Screenshot is null;
        Func<bool>? optionShotDone = null;
        engine.Startup.Mark("renderer and UI");
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);

        try
        {
            while (!engine.App.QuitRequested)
            {
                var frameStart = Stopwatch.GetTimestamp();
                if (Raylib.WindowShouldClose())
                {
                    engine.App.Quit();
                    break;
                }
                var width = Raylib.GetScreenWidth();
                var height = Raylib.GetScreenHeight();
                engine.Ui.ScreenSize = new Vector2(width, height);

                // A minimised window has left the player even where the system still calls it focused.
                var nowFocused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
                if (nowFocused != focused)
                {
                    focused = nowFocused;
                    if (!focused) input.ReleaseAll();
                    engine.Log.Info(focused ? "Window focus back." : "Window focus lost (another window, or minimised).");
                    engine.App.SetFocused(focused);
                }

                keys.Collect();
                rawInput?.Collect();
                if (keys.Pressed(KeyboardKey.F11)) ToggleFullscreen();
                var wasOpen = overlay.IsOpen;
                if (overlay.Update(keys)) suppressKeys = true;
                if (overlay.IsOpen && !wasOpen) input.ReleaseAll();

                session.Runner.Pump();
                // Console commands allocate as they like; the frame's own allocation is counted from here.
                var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                // A full-screen test ad must be clicked away: it always gets a free pointer.
                ApplyCursor(engine, focused && !overlay.IsOpen && !OutsideServices.Of(engine).Screen.IsShowing);

                if (!overlay.IsOpen && focused)
                {
                    RaylibDevices.Read(ref device, keys);
                    if (rawInput is not null)
                    {
                        AddQuickClick(ref device, rawInput, width, height);
                        device.Touched = rawInput.TakeTouch();
                    }
                    device.CursorLocked = _cursorLocked;
                    if (_skipMouseDelta)
                    {
                        device.MouseDelta = Vector2.Zero;
                        _skipMouseDelta = false;
                    }
                    // Keys still down from closing the console (Escape, Enter) must not reach the game.
                    if (suppressKeys)
                    {
                        if (device.KeyButtons == VirtualButtons.None && device.Keys == Vector2.Zero) suppressKeys = false;
                        else
                        {
                            device.KeyButtons = VirtualButtons.None;
                            device.Keys = Vector2.Zero;
                        }
                    }
                    input.Apply(device);
                }
                else
                {
                    // Clicks made while the console is open or the window has no focus are not the game's.
                    rawInput?.Forget();
                }

                engine.Tick(Raylib.GetFrameTime());
                engine.Startup.Mark("first update");

                if (!optionShotTaken && engine.Time.UnscaledTimeAsDouble + 1e-6 >= ScreenshotAfterSeconds)
                {
                    optionShotTaken = true;
                    optionShotDone = RequestScreenshot(Path.GetFullPath(options.Screenshot!));
                }

                var drawStart = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(BackgroundColor(engine).ToRaylib());
                world.Draw(engine, width, height);
                ui.Draw(engine);
                overlay.Draw(width, height);
                // Timed up to the last batch handed to the GPU: the buffer swap and the frame-rate wait are not drawing.
                Rlgl.DrawRenderBatchActive();
                engine.Startup.Mark("first draw");
                engine.Stats.RecordDraw(Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds);
                TakeScreenshots(engine);
                var swapStart = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                var frameEnd = Stopwatch.GetTimestamp();
                engine.Stats.RecordSwap(Stopwatch.GetElapsedTime(swapStart, frameEnd).TotalMilliseconds);
                if (engine.Startup.Finish("first swap") is { } startup) engine.Log.Info(startup);
                engine.Stats.RecordFrame(Stopwatch.GetElapsedTime(frameStart, frameEnd).TotalMilliseconds,
                    GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);

                if (optionShotDone is not null && optionShotDone())
                {
                    engine.App.Quit();
                    break;
                }
            }
        }
        finally
        {
            ui.Dispose();
            world.Dispose();
            HostChoices.CloseAudio();
            _windowOpen = false;
            Raylib.CloseWindow();
        }
        return _exitCode;
    }

    /// <summary>
    /// Raylib crashes the process when it finds no display, so that case is caught before it is asked.
    /// </summary>
    private static string? NoDisplayReason()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        // The bundled Raylib talks to X11 only (Wayland desktops provide it through XWayland).
        return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? "there is no X display (DISPLAY is not set)" : null;
    }

    /// <summary>
    /// A click that went down and up since the last frame never shows in Raylib's button state: counted from
    /// the raw events instead, it is a press and a release in this frame (over the window only).
    /// </summary>
    private static void AddQuickClick(ref DeviceState device, RawXInput clicks, int width, int height)
    {
        var seen = device.MouseLeftPressed || device.MouseLeftDown || device.MouseLeftReleased;
        var p = device.MousePosition;
        if (clicks.UnseenClick(seen) && p.X >= 0 && p.Y >= 0 && p.X < width && p.Y < height)
        {
            device.MouseLeftPressed = true;
            device.MouseLeftReleased = true;
        }
    }

    /// <summary>
    /// Shows, hides or captures the cursor as the game asks; the console and an unfocused window always
    /// get a free, visible cursor back.
    /// </summary>
    private void ApplyCursor(GameEngine engine, bool gameHasMouse)
    {
        // Played by touch, the pointer is the finger: it must reach the on-screen controls, so it is never captured.
        var locked = gameHasMouse && engine.App.CursorLocked && !engine.Input.Mode.UsingTouch;
        var visible = !locked && (!gameHasMouse || engine.App.CursorVisible);
        if (locked != _cursorLocked)
        {
            if (locked) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            _cursorLocked = locked;
            _cursorVisible = !locked;
            _skipMouseDelta = true; // capturing or freeing the cursor moves it; that jump is not a look
        }
        if (!locked && visible != _cursorVisible)
        {
            if (visible) Raylib.ShowCursor();
            else Raylib.HideCursor();
            _cursorVisible = visible;
        }
    }

    /// <summary>The background of the camera the world is drawn through, or black when no camera is live.</summary>
    private static HushHouse.Engine.Rendering.Color BackgroundColor(GameEngine engine) =>
        engine.Graphics.MainCamera?.Background ?? HushHouse.Engine.Rendering.Color.Black;

    /// <summary>Captures the frame just drawn (before it is shown) for every pending request.</summary>
    private void TakeScreenshots(GameEngine engine)
    {
        if (_screenshots.Count == 0) return;
        Rlgl.DrawRenderBatchActive(); // shapes and text are batched: draw them before reading the pixels back
        var image = Raylib.LoadImageFromScreen();
        try
        {
            foreach (var request in _screenshots)
            {
                try
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(request.Path)!);
                    if (Raylib.ExportImage(image, request.Path) && new FileInfo(request.Path) is { Exists: true, Length: > 0 })
                        engine.Log.Info($"Screenshot saved to '{request.Path}'.");
                    else Fail($"Screenshot could not be written to '{request.Path}'.");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Fail($"Screenshot could not be written to '{request.Path}': {e.Message}");
                }
                request.Done = true;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            _screenshots.Clear();
        }

        void Fail(string message)
        {
            engine.Log.Error(message);
            if (options.Screenshot is not null) _exitCode = 2;
        }
    }
}
