using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Whimsy.Engine.Raylib;

/// <summary>
/// The desktop window: opens it, feeds mouse, keys and typed text to the engine, steps it once
/// per frame, draws the scene, and closes when the player closes the window or the game asks to
/// quit. F11 toggles full screen.
/// </summary>
public sealed class RaylibHost
{
    private static readonly Raylib_cs.Color Backdrop = new(40, 36, 48, 255);

    private static readonly (KeyboardKey Raylib, Key Key)[] KeyMap =
    [
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.F5, Key.F5), (KeyboardKey.P, Key.P),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3),
    ];

    /// <summary>The host logs "First N frames shown" once this many frames are on screen, so a watcher knows input will be read.</summary>
    public const int FirstFramesLogged = 3;

    /// <summary>
    /// The start of the line logged when the first frame of the first scene is on screen; the time since the
    /// process started follows it ("First scene frame shown after 640 ms").
    /// </summary>
    public const string FirstFrameShownLine = "First scene frame shown after";

    private readonly RaylibHostOptions _options;
    private bool _firstSceneShown;
    private RaylibFrameHooks _hooks = new();
    private RaylibAudioDevice? _audio;
    private TextureCache? _textures;
    private DrawList _frame = new();
    private DrawList _shown = new();
    private (int, int) _shownSize;
    private Vector2 _lastMouse = new(float.NaN, float.NaN);
    private readonly List<(bool Down, Vector2 At)> _buttonEdges = new();
    private readonly HashSet<KeyboardKey> _keysDown = new();
    // The window's own keys, taken from the queue of presses as the game's are, so a quick tap counts.
    private bool _fullScreenAsked;
    private bool _screenshotAsked;
    // Frames since the button events last carried a press (2: longer ago), and whether the window's own look at the button pressed it.
    private int _framesSinceHeardPress = 2;
    private bool _polledDown;
    private bool _handCursor;
    private int? _collectAsked;
    private const int CollectAtLatestFrames = 300;
    // When the last picture was put in the window, and when the frame being run began.
    private long _presentedAt;
    private long _frameStartedAt;
    private int _partsChecked;
    private bool _presentedLastFrame;
    private readonly List<Whimsy.Engine.Scene.Rect> _changedAreas = new();
    // When the player last moved the pointer, pressed something or typed, and where the pointer was last frame.
    private long _inputAt = Stopwatch.GetTimestamp();
    private Vector2 _inputMouse;
    private bool _inputKeyHeard;

    /// <summary>
    /// An unchanged picture is put in the window again at least this often, so a window uncovered by
    /// another one or by its own menu shows the game again soon.
    /// </summary>
    public const double RepresentSeconds = 0.5;

    /// <summary>A host that will open a window as <paramref name="options"/> say.</summary>
    public RaylibHost(RaylibHostOptions options) => _options = options ?? throw new ArgumentNullException(nameof(options));

    /// <summary>The GPU textures of sprites the window holds and their bytes (none while it is closed).</summary>
    public (int Count, long Bytes) Textures => _textures is { } t ? (t.Count, t.Bytes) : (0, 0);

    /// <summary>Whether the window is open (after <see cref="Open"/> succeeded, until <see cref="Run"/> returns).</summary>
    public bool IsOpen { get; private set; }

    /// <summary>
    /// Opens the window and the audio device, logging to <paramref name="log"/>; false when there is no display. Touches no
    /// engine, so the game's services may be composed on another thread meanwhile. Call on the main thread.
    /// </summary>
    public bool Open(Logging.EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (IsOpen) return true;
        // raylib crashes the process when it cannot reach a display, so look for one first.
        if (MissingDisplay() is { } missing)
        {
            log.LogError($"The window could not be opened (is there a display? try xvfb-run): {missing}");
            return false;
        }
        // raylib saves a picture of its own on F12 into the working folder; keep it with the game's screenshots.
        // A data folder that cannot be written (read-only, another user's, a file in the way) only costs the screenshots.
        if (_options.ScreenshotFolder is { } shots)
        {
            try
            {
                Environment.CurrentDirectory = Directory.CreateDirectory(shots).FullName;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.LogWarning($"The screenshot folder {shots} cannot be made ({e.Message}); F12 will say so when pressed");
            }
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: the scene is drawn into a single-sample texture, so the flag only cost time.
        // A tool that plays faster than real time neither waits for the screen nor resizes.
        RL.SetConfigFlags(_options.FixedFrameTime is null ? ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint : 0);
        RL.InitWindow(_options.Width, _options.Height, _options.Title);
        DisplayProbe.Release();
        if (!RL.IsWindowReady())
        {
            log.LogError("The window could not be opened (is there a display? try xvfb-run)");
            return false;
        }
        if (_options.IconPath is { } icon) WindowIdentity.SetIcon(Path.Combine(_options.ContentRoot, icon), log);
        if (_options.WindowClass is { } windowClass) WindowIdentity.SetX11Class(windowClass.ToLowerInvariant(), windowClass, log);
        if (_options.RestorePlacement && _options.PlacementFile is { } kept) WindowPlacement.Restore(kept, log);
        // A puzzle game must not vanish on a stray Escape.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(270, 480);
        _audio = new RaylibAudioDevice(log);
        IsOpen = true;
        return true;
    }

    /// <summary>
    /// Runs <paramref name="engine"/> in the window until it closes (opening it first unless
    /// <see cref="Open"/> did); returns the process exit code. <paramref name="hooks"/> adds work around each frame.
    /// </summary>
    public int Run(GameEngine engine, RaylibFrameHooks? hooks = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var log = engine.Log;
        if (!Open(log)) return 1;
        _hooks = hooks ?? new RaylibFrameHooks();
        var audio = _audio!;
        if (audio.IsReady) engine.Audio.Device = audio;
        var font = new FontAtlas(Path.Combine(_options.ContentRoot, _options.FontPath), log);
        var textures = new TextureCache(engine.Sprites, _hooks.SharedArt);
        _textures = textures;
        var shaders = new Shaders();
        var renderer = new RaylibDrawSink(engine.Camera, font, textures, shaders, engine.TextLayouts) { Log = _hooks.GlyphLog };
        try
        {
            return Loop(engine, font, renderer);
        }
        finally
        {
            engine.NotifyQuitting();
            if (_options.PlacementFile is { } keep) WindowPlacement.Save(keep, log);
            // GPU resources go before the context does.
            renderer.Dispose();
            shaders.Dispose();
            textures.Dispose();
            _textures = null;
            font.Dispose();
            audio.Dispose();
            _audio = null;
            RL.CloseWindow();
            IsOpen = false;
        }
    }

    private int Loop(GameEngine engine, FontAtlas font, RaylibDrawSink renderer)
    {
        var log = engine.Log;
        engine.Camera.Resize(RL.GetScreenWidth(), RL.GetScreenHeight());
        log.Log($"Window ready {RL.GetScreenWidth()}x{RL.GetScreenHeight()}");
        using var buttons = OpenButtonEvents(log);
        var exitCode = 0;
        while (!RL.WindowShouldClose() && !engine.QuitRequested)
        {
            RL.SetTargetFPS(_options.FixedFrameTime is null && !_options.Unthrottled ? engine.Clock.TargetFrameRate : 0);
            ReadKeyboard(engine.Keyboard);
            if (_fullScreenAsked) RL.ToggleBorderlessWindowed();
            _fullScreenAsked = false;
            engine.Camera.Resize(RL.GetScreenWidth(), RL.GetScreenHeight());
            ReadPointer(engine, buttons);
            var sceneBefore = engine.Scenes.ActiveSceneIndex;
            engine.Step(_options.FixedFrameTime ?? FrameTime());
            ShowCursor(engine.PointerOverClickable);
            FollowArtGroup(log);
            // The first scene is shown once its objects have started (panels hidden, texts in the
            // player's language), so the first picture is already the one the scene means to show.
            var firstSceneJustActive = !_firstSceneShown && sceneBefore < 0 && engine.Scenes.ActiveSceneIndex >= 0;
            if (firstSceneJustActive || (_hooks.ShouldDraw is { } draw && !draw()))
            {
                RL.PollInputEvents();
                continue;
            }

            _frame.Clear();
            SceneDrawer.Draw(engine, _frame);
            _hooks.DrawOverlay?.Invoke(_frame);
            // A puzzle sits still while the player thinks: when the scene would draw exactly what is
            // on screen, the last picture is shown again instead of drawing it anew.
            var size = (engine.Camera.ScreenWidth, engine.Camera.ScreenHeight);
            var changed = _options.RedrawEveryFrame || !_frame.SameAs(_shown) || size != _shownSize;
            // A player who has not touched the game for a while sees its endless little motions (breathing,
            // bobbing) at a lower rate; the game still runs every frame, and the next input brings the full rate back.
            if (HeardInput()) _inputAt = Stopwatch.GetTimestamp();
            if (changed && size == _shownSize && HeldBack(engine.Clock.TargetFrameRate)) changed = false;
            if (changed)
            {
                var commands = _frame.Commands;
                for (var i = 0; i < commands.Count; i++)
                    if (commands[i].Kind == DrawCommandKind.Text) font.Add(commands[i].Text!);
                font.Refresh();
                // Where only some shapes moved (a character breathing, a fish swimming), only the part of the
                // kept frame they cover, as they were and as they are, is drawn again.
                var part = !_options.RedrawEveryFrame && size == _shownSize && _frame.ChangedAreas(_shown, renderer.Bounds, _changedAreas) && renderer.RenderPart(_frame, Backdrop, _changedAreas);
                if (!part) renderer.Render(_frame, Backdrop);
                else if (_options.CheckPartRedraws) CheckPartRedraw(renderer, log);
                (_frame, _shown) = (_shown, _frame);
                _shownSize = size;
            }

            // The window keeps the picture it was last given; an unchanged one is not given again (only
            // now and then, in case something covered the window), and the frame waits for its turn
            // asleep instead of in the frame limiter.
            if (changed || _hooks.AfterFrame is not null || Stopwatch.GetElapsedTime(_presentedAt).TotalSeconds >= RepresentSeconds)
            {
                RL.BeginDrawing();
                RL.ClearBackground(Backdrop);
                renderer.Present();
                RL.EndDrawing();
                // The frame limiter times a frame from the last picture given, so after frames that gave none
                // it does not wait: the frame waits for its turn here, and the game keeps its frame rate.
                if (!_presentedLastFrame) SleepUntilNextFrame(engine.Clock.TargetFrameRate);
                _presentedAt = Stopwatch.GetTimestamp();
                _presentedLastFrame = true;
                if (changed) _hooks.FrameShown?.Invoke();
            }
            else
            {
                RL.PollInputEvents();
                // A collection asked for runs in the still frame's own wait, so the frame does not take longer for it.
                CollectIfAsked(still: true);
                SleepUntilNextFrame(engine.Clock.TargetFrameRate);
                _presentedLastFrame = false;
            }
            CollectIfAsked(still: !changed);
            _hooks.AfterFrame?.Invoke(() => Grab(renderer.Frame));
            if (!_firstSceneShown && engine.Scenes.ActiveSceneIndex >= 0)
            {
                _firstSceneShown = true;
                log.Log($"{FirstFrameShownLine} {SinceProcessStart().TotalMilliseconds:0} ms");
            }
            if (engine.Clock.FrameCount == FirstFramesLogged) log.Log($"First {FirstFramesLogged} frames shown");

            var screenshotAsked = _screenshotAsked;
            _screenshotAsked = false;
            if (screenshotAsked && _options.ScreenshotFolder is { } folder)
            {
                // Beside the picture, the texts on screen, one per line: for bug reports and checks of a screen's language.
                // A folder that cannot be written (read-only, full) costs this picture, never the game.
                try
                {
                    Directory.CreateDirectory(folder);
                    var shot = UnusedShotName(folder, DateTime.UtcNow);
                    File.WriteAllLines(Path.ChangeExtension(shot, ".txt"), _shown.ShareableTexts);
                    WriteScreenshot(shot, renderer.Frame, log);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log.LogError($"Screenshot could not be written to {folder}: {e.Message}");
                }
            }

            var last = _options.ExitAfterFrames is { } n && engine.Clock.FrameCount >= n;
            if (last && _options.ScreenshotPath is { } path && !WriteScreenshot(path, renderer.Frame, log)) exitCode = 1;
            if (last) break;
        }
        return exitCode;
    }

    // Draws the frame whole after its part was redrawn and says whether the two pictures are the same, pixel for pixel.
    private void CheckPartRedraw(RaylibDrawSink renderer, Logging.EngineLog log)
    {
        var part = Grab(renderer.Frame);
        renderer.Render(_frame, Backdrop);
        var whole = Grab(renderer.Frame);
        _partsChecked++;
        var at = part.Rgba.AsSpan().CommonPrefixLength(whole.Rgba);
        if (at < whole.Rgba.Length)
        {
            var pixel = at / 4;
            log.LogError($"{PartRedrawDiffersLine} at ({pixel % whole.Width}, {pixel / whole.Width}) in frame {_partsChecked}");
        }
        else if (_partsChecked % 10 == 0) log.Log($"{PartRedrawsMatchedLine} {_partsChecked}");
    }

    /// <summary>The start of the line logged when a frame redrawn in part differs from the same frame drawn whole (checking part redraws).</summary>
    public const string PartRedrawDiffersLine = "A frame redrawn in part differs from the frame drawn whole";

    /// <summary>The start of the line logged every tenth frame redrawn in part that matched the frame drawn whole; the count follows.</summary>
    public const string PartRedrawsMatchedLine = "Frames redrawn in part that match the frame drawn whole:";

    // Whether a changed frame waits for the lower rate of an idle player: not while something reads each frame as it is drawn.
    private bool HeldBack(int frameRate)
    {
        if (_options.RedrawEveryFrame || _options.FixedFrameTime is not null || _options.ExitAfterFrames is not null || _hooks.AfterFrame is not null) return false;
        var idleRate = _options.IdleFrameRate;
        if (idleRate <= 0 || idleRate >= frameRate || Stopwatch.GetElapsedTime(_inputAt).TotalSeconds < IdleAfterSeconds) return false;
        // Half a frame early counts as on time, so the idle frames keep their rate against the 60 Hz ticks.
        return Stopwatch.GetElapsedTime(_presentedAt).TotalSeconds < (1.0 - 0.5 * idleRate / frameRate) / idleRate;
    }

    // Any move of the pointer, a button or a key held or let go, text typed or the wheel turned since the last frame.
    private bool HeardInput()
    {
        var mouse = RL.GetMousePosition();
        var moved = mouse != _inputMouse;
        _inputMouse = mouse;
        return moved || _buttonEdges.Count > 0 || _keysDown.Count > 0 || _inputKeyHeard || RL.IsMouseButtonDown(MouseButton.Left)
            || RL.IsMouseButtonDown(MouseButton.Right) || RL.GetMouseWheelMove() != 0f;
    }

    /// <summary>Seconds without input after which a changing picture is shown at <see cref="RaylibHostOptions.IdleFrameRate"/>.</summary>
    public const double IdleAfterSeconds = 3;

    // The time since the last frame began, measured here rather than by the window, which only
    // counts the frames it is given.
    private float FrameTime()
    {
        var now = Stopwatch.GetTimestamp();
        var seconds = _frameStartedAt == 0 ? 0f : (float)Stopwatch.GetElapsedTime(_frameStartedAt, now).TotalSeconds;
        _frameStartedAt = now;
        return seconds;
    }

    private void SleepUntilNextFrame(int frameRate)
    {
        if (_options.FixedFrameTime is not null || _options.Unthrottled || frameRate <= 0) return;
        var left = 1.0 / frameRate - Stopwatch.GetElapsedTime(_frameStartedAt).TotalSeconds;
        if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
    }

    private static TimeSpan SinceProcessStart()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return DateTime.Now - self.StartTime;
    }

    // When the group on screen changes, the art the group that left drew for itself alone goes, and
    // a compacting collection hands its decoded pictures back to the system.
    private void FollowArtGroup(Logging.EngineLog log)
    {
        if (_hooks.ArtGroup is not { } find || _textures is not { } textures) return;
        var group = find();
        if (Equals(group, textures.Group)) return;
        var left = textures.Group;
        textures.Group = group;
        if (left is null) return;
        var took = System.Diagnostics.Stopwatch.StartNew();
        var released = textures.Release(left);
        if (released == 0) return;
        // The memory the level's pictures held is given back once the screen sits still, where a pause is not seen.
        _collectAsked ??= 0;
        log.Log($"Released {released} textures of {left} in {took.ElapsedMilliseconds} ms; {textures.Count} kept ({textures.Bytes} bytes)");
    }

    // A compacting collection and a trim of the native heap: run on a frame that shows nothing new
    // (or, on a screen that never sits still, a few seconds on).
    private void CollectIfAsked(bool still)
    {
        if (_collectAsked is not { } frames) return;
        _collectAsked = frames + 1;
        if (!still && frames < CollectAtLatestFrames) return;
        _collectAsked = null;
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        NativeMemory.Trim();
    }

    private void ShowCursor(bool hand)
    {
        if (hand == _handCursor) return;
        _handCursor = hand;
        RL.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    // The left button's presses and releases come as events where the system gives them; elsewhere
    // the button is looked at once a frame, and a tap shorter than a frame may be missed.
    private static XInputButtons? OpenButtonEvents(Logging.EngineLog log)
    {
        var buttons = XInputButtons.TryOpen(out var why);
        log.Log(buttons is null ? $"Mouse buttons are read once a frame: {why}" : $"Mouse buttons are read as events: {why}");
        return buttons;
    }

    private void ReadPointer(GameEngine engine, XInputButtons? buttons)
    {
        var mouse = RL.GetMousePosition();
        var canvas = engine.Camera.ScreenToCanvas(mouse);
        if (mouse != _lastMouse) engine.Pointer.Move(canvas);
        _lastMouse = mouse;
        var heard = buttons is not null && ReadButtonEvents(engine, buttons);
        _framesSinceHeardPress = heard ? 0 : Math.Min(_framesSinceHeardPress + 1, 2);
        // The window's own look at the button, once a frame: all there is without button events, and
        // with them a press they did not carry (a touch screen's, say). The events are read after the
        // window's, so a press they carried shows in the window this frame or the next.
        if (RL.IsMouseButtonPressed(MouseButton.Left) && _framesSinceHeardPress > 1 && buttons is not { IsDown: true })
        {
            engine.Pointer.Press(canvas);
            _polledDown = true;
        }
        if (RL.IsMouseButtonReleased(MouseButton.Left) && _polledDown)
        {
            engine.Pointer.Release(canvas);
            _polledDown = false;
        }
    }

    // Every press and release since the last frame, in order, however short the press was; true when one was a press.
    private bool ReadButtonEvents(GameEngine engine, XInputButtons buttons)
    {
        _buttonEdges.Clear();
        buttons.Read(_buttonEdges);
        var pressed = false;
        foreach (var (down, at) in _buttonEdges)
        {
            var point = engine.Camera.ScreenToCanvas(at);
            if (down) engine.Pointer.Press(point);
            else engine.Pointer.Release(point);
            pressed |= down;
        }
        return pressed;
    }

    // Keys come from the window's queue of presses, which keeps a key pressed and released between two
    // frames; such a key is reported pressed and then released. A held key repeats as release and
    // press, so editing keys act again.
    private void ReadKeyboard(KeyboardInput keyboard)
    {
        _inputKeyHeard = false;
        for (var raylib = (KeyboardKey)RL.GetKeyPressed(); raylib != KeyboardKey.Null; raylib = (KeyboardKey)RL.GetKeyPressed())
        {
            _inputKeyHeard = true;
            _fullScreenAsked |= raylib == KeyboardKey.F11;
            _screenshotAsked |= raylib == KeyboardKey.F12;
            if (Mapped(raylib) is not { } key) continue;
            // Up and down again since the last frame: the press before this one ended.
            if (_keysDown.Remove(raylib)) keyboard.Release(key);
            keyboard.Press(key);
            if (RL.IsKeyDown(raylib)) _keysDown.Add(raylib);
            else keyboard.Release(key);
        }
        foreach (var (raylib, key) in KeyMap)
        {
            if (!_keysDown.Contains(raylib)) continue;
            if (!RL.IsKeyDown(raylib))
            {
                _keysDown.Remove(raylib);
                keyboard.Release(key);
            }
            else if (RL.IsKeyPressedRepeat(raylib))
            {
                keyboard.Release(key);
                keyboard.Press(key);
            }
        }
        for (var cp = RL.GetCharPressed(); cp != 0; cp = RL.GetCharPressed())
        {
            keyboard.Type(char.ConvertFromUtf32(cp));
            _inputKeyHeard = true;
        }
    }

    private static Key? Mapped(KeyboardKey raylib)
    {
        foreach (var (r, key) in KeyMap)
            if (r == raylib) return key;
        return null;
    }

    /// <summary>Why no window can open on this machine, or null when its display answers (or a Wayland one is there to try).</summary>
    internal static string? MissingDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "neither DISPLAY nor WAYLAND_DISPLAY is set";
        // A socket file can outlive its server, so ask the server itself.
        return DisplayProbe.Unanswered(display, DisplayProbe.Patience);
    }

    private static (int Width, int Height, byte[] Rgba) Grab(RenderTexture2D frame)
    {
        var image = RL.LoadImageFromTexture(frame.Texture);
        try
        {
            RL.ImageFlipVertical(ref image);
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            unsafe
            {
                new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            }
            return (image.Width, image.Height, bytes);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    // Two pictures in one millisecond (or a clock set back) get names of their own.
    private static string UnusedShotName(string folder, DateTime now)
    {
        var stem = Path.Combine(folder, $"whimsy-{now:yyyyMMdd-HHmmss-fff}");
        var shot = stem + ".png";
        for (var n = 2; File.Exists(shot) || File.Exists(Path.ChangeExtension(shot, ".txt")); n++) shot = $"{stem}-{n}.png";
        return shot;
    }

    private static bool WriteScreenshot(string path, RenderTexture2D frame, Logging.EngineLog log)
    {
        var full = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogError($"Screenshot could not be written to {full}: {e.Message}");
            return false;
        }
        var image = RL.LoadImageFromTexture(frame.Texture);
        try
        {
            // Render targets are stored bottom-up.
            RL.ImageFlipVertical(ref image);
            // Translucent drawing leaves the render target's alpha below 255; a screenshot is opaque.
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            if (RL.ExportImage(image, full))
            {
                log.Log($"Screenshot written to {full}");
                return true;
            }
            log.LogError($"Screenshot could not be written to {full}");
            return false;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
