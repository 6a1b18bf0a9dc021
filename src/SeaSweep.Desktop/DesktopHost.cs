using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;
using SeaSweep.Desktop.Audio;
using SeaSweep.Desktop.Rendering;
using SeaSweep.Desktop.Text;
using SeaSweep.Game.Automation;

namespace SeaSweep.Desktop;

/// <summary>
/// The window: runs the engine loop at the game's frame rate, feeds it the pointer and keys in
/// game-picture pixels, draws the picture with black bars round it, plays the sound, and on
/// request writes the last frame as PNG.
/// </summary>
public sealed class DesktopHost
{
    private readonly DesktopOptions options;
    private readonly char[] typed = new char[64];
    private readonly KeyFeed keys = new();
    private static readonly Func<KeyboardKey, bool> KeyIsDown = k => Raylib.IsKeyDown(k);
    private static readonly Func<KeyboardKey, bool> KeyIsRepeated = k => Raylib.IsKeyPressedRepeat(k);

    public DesktopHost(DesktopOptions options) { this.options = options; }

    // The signal that asked the game to stop (0 none); set on the signal's thread, read by the frame loop.
    private volatile int stopSignal;

    private void OnStopSignal(PosixSignalContext context)
    {
        context.Cancel = true;   // not the runtime's default end: the frame loop ends the game itself
        stopSignal = context.Signal == PosixSignal.SIGINT ? 2 : 15;
    }

    public static AppState CreateAppState(DesktopOptions options)
    {
        var data = options.ResolveDataDirectory();
        var cache = options.ResolveCacheDirectory();
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(cache);
        return new AppState
        {
            PersistentDataPath = data,
            TemporaryCachePath = cache,
            Version = AppVersion(),
            SystemLanguage = SystemLanguage(CultureInfo.CurrentUICulture),
        };
    }

    /// <summary>The informational version without the build metadata ("1.2.0+abc" → "1.2.0").</summary>
    public static string AppVersion()
    {
        var info = typeof(DesktopHost).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(info)) return typeof(DesktopHost).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";
        var plus = info.IndexOf('+');
        return plus > 0 ? info[..plus] : info;
    }

    /// <summary>The English name of the UI language ("Korean", "English"), without the region.</summary>
    public static string SystemLanguage(CultureInfo culture)
    {
        var c = culture;
        while (!c.IsNeutralCulture && c.Parent != CultureInfo.InvariantCulture && !Equals(c.Parent, c)) c = c.Parent;
        var name = c.EnglishName;
        var paren = name.IndexOf(" (", StringComparison.Ordinal);
        if (paren > 0) name = name[..paren];
        return string.IsNullOrWhiteSpace(name) || culture.Equals(CultureInfo.InvariantCulture) ? "English" : name;
    }

    public int Run()
    {
        // Without a display the window library would crash: say why in one sentence instead.
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }
        var app = CreateAppState(options);
        _ = StartupWarmup.Begin();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // A high-density screen gets a framebuffer of its own pixels; the window keeps its size in screen units.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        // The size and place of the last window, unless a size is asked for.
        var remembered = (options.Width, options.Height) == (DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight)
            ? WindowPlacement.Load(app.PersistentDataPath) : null;
        Raylib.InitWindow(remembered?.Width ?? options.Width, remembered?.Height ?? options.Height, "SeaSweep");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("could not open a window (is a display available?)");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        WindowIcon.Apply();
        // Size limits count in the window system's units: pixels on Windows and X11 (more of them on a
        // high-density screen), points on macOS.
        var limitScale = OperatingSystem.IsMacOS() ? 1f
            : new DisplayMapping(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetRenderWidth(), Raylib.GetRenderHeight()).FramebufferScale;
        Raylib.SetWindowMinSize((int)MathF.Ceiling(WindowPlacement.MinWidth * limitScale), (int)MathF.Ceiling(WindowPlacement.MinHeight * limitScale));
        if (remembered != null) Raylib.SetWindowPosition(remembered.X, remembered.Y);

        // SIGTERM (a logout, kill, a service manager) and SIGINT (Ctrl+C) end the game as closing
        // the window does: the loop finishes its frame, the scene is torn down, the server stopped.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStopSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnStopSignal);
        string lastWrite;
        int code;
        try { (lastWrite, code) = Loop(app, remembered); }
        catch (ShaderUniformException e)
        {
            // A renamed shader variable: stop at the start, naming it, rather than draw a wrong picture.
            Console.Error.WriteLine("SeaSweep: " + e.Message);
            return 1;
        }
        finally
        {
            WindowPlacement.Remember(app.PersistentDataPath);
            Raylib.CloseWindow();
        }
        if (stopSignal != 0) Console.Error.WriteLine("stopped by " + (stopSignal == 2 ? "SIGINT" : "SIGTERM"));
        if (lastWrite.Length > 0) Console.Error.WriteLine(lastWrite);
        return code;
    }

    /// <summary>
    /// Builds the game's first scene for a window of this size: the screen is the window's
    /// picture before any scene is built (the overlay and the canvas read it when they are made),
    /// and chance is seeded (the seed given, or one from entropy) and logged, so a run can be
    /// played again with --seed.
    /// </summary>
    /// <summary>
    /// Scripted runs, counted frames and a seeded bot step 1/60 s a frame, so they play the same on any
    /// machine and under any load: a seed promises the same run again. Only a person's play follows the clock.
    /// </summary>
    internal static bool StepsFixed(DesktopOptions options) =>
        options.Frames.HasValue || options.TourDirectory != null || (options.AutoplaySeconds is > 0 && options.Seed.HasValue);

    internal static void StartGame(Runtime runtime, int windowWidth, int windowHeight, int? seed)
    {
        var picture = PictureLayout.Fit(windowWidth, windowHeight);
        runtime.Screen.Width = Math.Max(1, picture.Width);
        runtime.Screen.Height = Math.Max(1, picture.Height);
        if (seed is { } s) runtime.Random.Seed(s);
        var line = string.Create(CultureInfo.InvariantCulture, $"seed {runtime.Random.SeedInUse} (play this run again with --seed {runtime.Random.SeedInUse})");
        SeaSweep.Game.Data.GameLog.Log(line);   // the debug log goes to stderr too
        SeaSweep.Game.SceneBuilders.GameBoot.Start(runtime);
    }

    /// <summary>The frame loop; every GPU and audio resource is released before the window closes.</summary>
    private (string lastWrite, int code) Loop(AppState app, WindowPlacement? remembered)
    {
        var dataFolder = app.PersistentDataPath;
        var placement = new WindowPlacementSaver(p => p.TrySave(dataFolder), remembered);
        var runClock = Stopwatch.StartNew();
        var frameLog = Environment.GetEnvironmentVariable("SEASWEEP_FRAME_LOG") == "1";

        using var runtime = new Runtime(app);
        // A link no browser took comes back to the main thread, where the game shows its address.
        var browser = new SeaSweep.Desktop.Platform.SystemBrowser(url => runtime.MainThread.Post(_ => app.ReportUrlNotOpened(url), null));
        app.UrlOpener = browser.Open;
        app.ClipboardWriter = text => Raylib.SetClipboardText(text);
        SeaSweep.Desktop.Platform.DesktopPlatform.Install(app.PersistentDataPath, browser.Open); // sign-in, push and sign-in pages
        using var cache = new GpuCache();
        using var fonts = new FontManager();
        using var scene = new SceneRenderer(cache);
        using var ui = new UiRenderer(cache, fonts);
        using var audio = new AudioPlayer();
        using var target = new FrameTarget(options.RenderScale);
        if (!scene.ShadersReady) Console.Error.WriteLine("a shader failed to compile; the picture may be incomplete");
        var server = EmbeddedServerStarter.Start(options, app);

        SeaSweep.Game.Platform.Share.ShareLayer.Install(new SeaSweep.Desktop.Platform.DesktopShareSheet(app.CopyToClipboard));
        StartGame(runtime, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), options.Seed);
        var fps = runtime.App.TargetFrameRate > 0 ? runtime.App.TargetFrameRate : 60;
        Raylib.SetTargetFPS(fps);

        var autoplay = options.AutoplaySeconds is { } seconds and > 0 ? new Autoplay(seconds) : null;
        var tour = options.TourDirectory != null ? new Tour() : null;
        if (tour != null) tour.Harness.LineLogged += line => Console.Error.WriteLine(line);
        var script = autoplay?.Harness ?? tour?.Harness;
        var fixedStep = StepsFixed(options);
        var code = 0;
        var frames = 0;
        var smoothed = 0.0;
        var work = 0.0;
        var update = 0.0;
        var submit = 0.0;
        var bytes = 0.0;
        var clock = new Stopwatch();
        var lastWrite = "";
        var stats = options.FrameStats ? new FrameStats() : null;
        // The GPU's share is only known when the frame is waited for, which the figures need.
        var measure = frameLog || stats != null;
        while (!Raylib.WindowShouldClose() && !runtime.App.QuitRequested && stopSignal == 0)
        {
            clock.Restart();
            var allocatedBefore = measure ? GC.GetAllocatedBytesForCurrentThread() : 0;
            var wanted = runtime.App.TargetFrameRate > 0 ? runtime.App.TargetFrameRate : 60;
            if (wanted != fps) { fps = wanted; Raylib.SetTargetFPS(fps); }

            // The game measures in screen units; the picture is drawn at the framebuffer's pixels.
            var map = target.Measure();
            runtime.Screen.Width = map.GameWidth;
            runtime.Screen.Height = map.GameHeight;
            // The bot owns the pointer: the window's idle mouse would let go of every hold it makes.
            FeedInput(runtime.Input, map, pointer: script == null);

            var dt = fixedStep ? 1f / 60f : Math.Min(Raylib.GetFrameTime(), 0.1f);
            if (dt <= 0) dt = 1f / 60f;
            // What the bot or the tour allocates to drive the game is theirs, not the game's frame.
            var scriptBytes = GC.GetAllocatedBytesForCurrentThread();
            if (autoplay != null) dt = autoplay.BeforeFrame(runtime, dt);
            else if (tour != null) dt = tour.Harness.BeforeFrame(runtime, dt);
            scriptBytes = GC.GetAllocatedBytesForCurrentThread() - scriptBytes;
            runtime.Frame(dt);
            var updateMs = clock.Elapsed.TotalMilliseconds;

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            cache.BeginFrame();
            scene.Collect(runtime);
            // Off-screen targets first: they cannot be drawn while the frame's own target is bound.
            scene.ServeRenderRequests();
            target.Begin();
            scene.DrawCameras(map);
            ui.Draw(runtime, map);
            ServeScreenReads(runtime.Screen, map, target);
            frames++;
            var last = options.Frames is { } n && frames >= n;
            if (last && options.ScreenshotPath != null) lastWrite = WriteScreenshot(options.ScreenshotPath, map, target).message;
            if (last && options.WindowScreenshotPath != null)
                lastWrite = (lastWrite.Length > 0 ? lastWrite + "\n" : "") + WriteScreenshot(options.WindowScreenshotPath, map, target, wholeWindow: true).message;
            if (script?.PictureDue is { } due && tour != null)
            {
                var (ok, message) = WriteScreenshot(Path.Combine(options.TourDirectory!, due + ".png"), map, target);
                if (!ok) Console.Error.WriteLine(message);
                script.PictureTaken(ok);
            }
            target.End();
            var submitMs = clock.Elapsed.TotalMilliseconds;
            if (measure) { Rlgl.DrawRenderBatchActive(); Gl.Finish(); }
            var busy = clock.Elapsed.TotalMilliseconds;
            Raylib.EndDrawing();

            audio.Update(runtime);
            runtime.EndFrame();
            // A moved or resized window is kept once it rests, so even a crash reopens it there.
            var at = Raylib.GetWindowPosition();
            placement.Observe((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(),
                !Raylib.IsWindowFullscreen() && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && !Raylib.IsWindowMinimized(), runClock.Elapsed.TotalSeconds);

            if (stats != null)
            {
                stats.Add(Raylib.GetFrameTime() * 1000.0, updateMs, submitMs - updateMs, busy - submitMs, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore - scriptBytes,
                    inSkyView: tour != null && TourStops.IsSkyViewStop(tour.Harness.Section));
                if (frames == 1) stats.FirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            }
            if (frameLog)
            {
                var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                bytes = frames == 1 ? allocated : bytes + (allocated - bytes) * 0.05;
                var ft = Raylib.GetFrameTime() * 1000.0;
                smoothed = frames == 1 ? ft : smoothed + (ft - smoothed) * 0.05;
                work = frames == 1 ? busy : work + (busy - work) * 0.05;
                update = frames == 1 ? updateMs : update + (updateMs - update) * 0.05;
                submit = frames == 1 ? submitMs - updateMs : submit + (submitMs - updateMs - submit) * 0.05;
                if (frames % 60 == 0)
                    Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"frame {frames}: {smoothed:F2} ms smoothed ({1000 / Math.Max(smoothed, 0.01):F0} fps), work {work:F2} ms (update {update:F2}, draw calls {submit:F2}, GPU {work - update - submit:F2}), {map.Picture.Width}x{map.Picture.Height}, {ui.WidgetCount} widgets, {cache.MeshCount} meshes, {bytes:F0} bytes allocated a frame"));
            }
            if (last) break;
            if (tour != null && tour.Harness.Finished) break;
        }
        if (autoplay != null) Console.WriteLine(autoplay.Report(runtime));
        if (stats != null)
        {
            Console.WriteLine(stats.ToJson());
            if (stats.SkyViewJson() is { } sky) Console.WriteLine(sky);
        }
        if (tour != null) code = EndTour(tour, options.TourDirectory!);
        EndRun(runtime);
        // Stopped off the main thread, whose context is no longer pumped.
        if (server != null) Task.Run(() => server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        return (lastWrite, code);
    }

    /// <summary>How long the end of a run waits for reports still on their way to the server.</summary>
    public const float ReportsLandSeconds = 5f;

    /// <summary>The end of every run (window closed, quit, a stop signal): the reports on their way land, the record is written.</summary>
    private static void EndRun(Runtime runtime)
    {
        StepHarness.PumpUntil(runtime, () => SeaSweep.Game.Net.ServerConnect.InFlight == 0, ReportsLandSeconds);
        try { SeaSweep.Game.Data.UserInfo.Instance.WriteRecordOnExit(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine("the player record was not written: " + e.Message); }
    }

    /// <summary>Writes tour.json when every screen was reached; otherwise names the screen that was not. The exit code.</summary>
    private static int EndTour(Tour tour, string folder)
    {
        if (tour.Failure is { } failed)
        {
            Console.Error.WriteLine("tour: could not reach " + failed);
            return 1;
        }
        if (!tour.Harness.Finished)
        {
            Console.Error.WriteLine("tour: stopped before the end, at " + (tour.Harness.Section.Length > 0 ? tour.Harness.Section : "the start"));
            return 1;
        }
        tour.WriteIndex(folder);
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"tour: {tour.Harness.Pictures.Count} pictures written to {Path.GetFullPath(folder)}, listed in {Tour.IndexFile}"));
        foreach (var name in tour.Skipped) Console.Error.WriteLine("tour: skipped " + name + " (the player is past the first run)");
        return 0;
    }

    private void FeedInput(InputState input, DisplayMapping map, bool pointer)
    {
        // Raylib reports the mouse in screen units, by a scale it works out once at start; a window
        // moved to a screen of another density needs it again. (On macOS the cursor is in points already.)
        if (!OperatingSystem.IsMacOS() && Raylib.GetRenderWidth() > 0 && Raylib.GetRenderHeight() > 0)
            Raylib.SetMouseScale(Raylib.GetScreenWidth() / (float)Raylib.GetRenderWidth(), Raylib.GetScreenHeight() / (float)Raylib.GetRenderHeight());
        // Mapped through the framebuffer, a press hits what is drawn there.
        if (pointer) input.SetMouse(map.MouseToGame(Raylib.GetMousePosition()), Raylib.IsMouseButtonDown(MouseButton.Left));
        if (pointer && Raylib.GetMouseWheelMove() is var wheel and not 0) input.Wheel(wheel);
        // Presses from the window's queue: a tap between two frames is in it though the key is up again.
        keys.DrainWindowQueue();
        // F11 or Alt+Enter: full screen and back (borderless, so the desktop's mode is kept).
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (keys.FullScreenAsked(alt)) Raylib.ToggleBorderlessWindowed();
        keys.Apply(input, KeyIsDown, KeyIsRepeated, alt);
        var n = 0;
        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
        {
            if (c < 32 || n + 2 > typed.Length) continue;
            if (c >= 0x10000) { var s = char.ConvertFromUtf32(c); typed[n++] = s[0]; typed[n++] = s[1]; }
            else typed[n++] = (char)c;
        }
        if (n > 0) input.Type(new string(typed, 0, n));
    }

    /// <summary>Hands the game the rectangles of the drawn picture it asked for, as RGB rows top to bottom.</summary>
    private static void ServeScreenReads(ScreenState screen, DisplayMapping map, FrameTarget target)
    {
        if (screen.PendingReads == 0) return;
        var img = target.Read();
        try
        {
            var p = map.Picture;
            Raylib.ImageCrop(ref img, new Rectangle(p.X, p.Y, p.Width, p.Height));
            // The game asks in its own screen pixels, which a high-density framebuffer has more of.
            var picture = map.ScreenPicture;
            if (img.Width != picture.Width || img.Height != picture.Height) Raylib.ImageResize(ref img, picture.Width, picture.Height);
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
            while (screen.TryTakeReadRequest(out var req))
            {
                // Picture pixels count from the bottom; image rows from the top.
                int x0 = Math.Max(0, req.X), x1 = Math.Min(img.Width, req.X + req.Width);
                int top = img.Height - (req.Y + req.Height), y0 = Math.Max(0, top), y1 = Math.Min(img.Height, top + req.Height);
                if (x1 <= x0 || y1 <= y0) { req.Done(null); continue; }
                int w = x1 - x0, h = y1 - y0;
                var rgb = new byte[w * h * 3];
                unsafe
                {
                    var src = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 3);
                    for (var row = 0; row < h; row++)
                        src.Slice(((y0 + row) * img.Width + x0) * 3, w * 3).CopyTo(rgb.AsSpan(row * w * 3, w * 3));
                }
                req.Done(new RgbImage(w, h, rgb));
            }
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>Reads the finished frame back and writes the game picture (no bars; or the whole window) as PNG, at the framebuffer's pixels.</summary>
    private static (bool ok, string message) WriteScreenshot(string path, DisplayMapping map, FrameTarget target, bool wholeWindow = false)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var img = target.Read();
        var p = map.Picture;
        if (!wholeWindow) Raylib.ImageCrop(ref img, new Rectangle(p.X, p.Y, p.Width, p.Height));
        var ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        return (ok, ok ? $"screenshot written to {full}" : $"could not write the screenshot to {full}");
    }
}
