using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Mossbud.Platform.Raylib;

/// <summary>
/// The window host: runs the frame loop in a resizable window, draws the fixed logical screen into a
/// render texture letterboxed in the window, maps the pointer back into logical coordinates, and turns
/// closing, focus loss and minimising into the game's pause and quit. The render texture has the
/// window's pixels, not the logical screen's (never more): the game thinks in logical pixels and the
/// device scales them, except in a frame that saves a screenshot, which renders at the logical size.
/// The host paces the frames itself, so the frame report can tell the swap from the wait. The window
/// shows the render texture's colours as they are (opaque), the same pixels a screenshot writes. A
/// frame that fills the window exactly (not letterboxed) and saves no screenshot is drawn straight
/// into the window instead: the same pixels, without the copy.
/// Presses and releases reach the game one change a frame, so a click or key tap shorter than a
/// frame still counts.
/// </summary>
public sealed class RaylibHost
{
    readonly GameLoop loop;
    RenderTexture2D target;
    bool hasTarget;
    RaylibDevice? device;
    readonly FocusTracker focus = new();
    bool paused;
    readonly PressQueue presses = new();
    readonly HashSet<KeyCode> tapped = new();

    // GL blend factors and equation.
    const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
    const int LeftButton = -1, RightButton = -2;

    public RaylibHost(GameLoop loop)
    {
        this.loop = loop;
        onButton = OnButton;
    }

    /// <summary>The button events' handler, made once: a new delegate a frame would be the steady frame's one allocation.</summary>
    readonly Action<int, bool> onButton;

    void OnButton(int button, bool down)
    {
        if (button == 0) presses.Push(LeftButton, down);
        else if (button == 1) presses.Push(RightButton, down);
    }

    public int Run()
    {
        var o = loop.Options;
        var world = loop.World;
        NativeLog.Install(world.Log);
        R.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        R.InitWindow(o.WindowWidth, o.WindowHeight, "Mossbud");
        if (!R.IsWindowReady())
        {
            NativeLog.Uninstall();
            throw new WindowUnavailableException("Mossbud could not open its window (see mossbud.log); "
                + "without a display, xvfb-run -a ./run.sh gives it a virtual one, or use --headless");
        }
        R.SetWindowMinSize(180, 240);
        R.SetExitKey(KeyboardKey.Null);
        if (GlfwMouseButtons.TryInstall() is { } why) world.Log.Info($"Mouse clicks are read once a frame ({why})");
        world.App.Clipboard = new RaylibClipboard();
        DeviceServices.UrlOpener = new SystemUrlOpener();
        using var reachability = new NetworkReachability(world.App);
        device = new RaylibDevice(world.Screen.Width, world.Screen.Height);
        if (RaylibAudioOutput.TryOpen(world.Log) is { } audio) AudioSystem.Of(world).Output = audio;
        var watch = Stopwatch.StartNew();
        double last = 0;
        try
        {
            while (!loop.ShouldStop)
            {
                if (R.WindowShouldClose()) { world.Log.Info("Window closed"); break; }
                TrackFocus(world);
                ReadInput(world);
                var now = watch.Elapsed.TotalSeconds;
                var dt = (float)(now - last);
                last = now;

                bool direct = UseTarget(world, loop.HasScreenshotAt(world.Clock.FrameCount + 1));
                if (direct) R.BeginDrawing();
                device.BeginFrame();
                BeginOpaqueBlending();
                loop.RunFrame(dt, device);
                R.EndBlendMode();
                device.EndFrame();

                foreach (var file in loop.ScreenshotsDue()) SaveScreenshot(file, world);
                long presentStart = Stopwatch.GetTimestamp();
                if (direct) R.EndDrawing();
                else Present();
                loop.EndFrame(Stopwatch.GetElapsedTime(presentStart).TotalMilliseconds);
                if (loop.FramesRun == 1) world.Log.Info($"First frame shown {ProcessClock.SecondsSinceStart:0.000} s after start");
                if (!o.FixedStep)
                {
                    // Pace to the target frame rate; Raylib's wait sleeps and spins only the last moment.
                    var spare = 1.0 / Math.Max(1, world.App.TargetFrameRate) - (watch.Elapsed.TotalSeconds - now);
                    if (spare > 0) R.WaitTime(spare);
                }
            }
            return loop.Finish();
        }
        finally
        {
            loop.Dispose();
            AudioSystem.Of(world).Output = null!;
            device.Dispose();
            if (hasTarget) R.UnloadRenderTexture(target);
            R.CloseWindow();
            NativeLog.Uninstall();
        }
    }

    /// <summary>
    /// Colour blends as usual, but coverage adds up ("over" for alpha too): translucent UI drawn over
    /// an opaque background leaves it opaque, instead of lowering the render texture's alpha to a² + (1 − a).
    /// </summary>
    static void BeginOpaqueBlending()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        R.BeginBlendMode(BlendMode.CustomSeparate);
    }

    void TrackFocus(World world)
    {
        bool focused = R.IsWindowFocused() && !R.IsWindowMinimized();
        if (focus.Observe(focused)) presses.Clear();
        world.App.IsFocused = focused;
        world.Screen.SetWindowSize(R.GetScreenWidth(), R.GetScreenHeight());
        if (focus.Paused != paused)
        {
            paused = focus.Paused;
            world.SetPaused(paused);
        }
    }

    /// <summary>
    /// The screen target's pixels for a logical screen in a window: the logical screen at the window's
    /// scale (at most 1, at 1 in a frame that saves a screenshot), and whether those pixels fill the
    /// window exactly, so the frame can be drawn straight into it (never in a screenshot's frame,
    /// which is read back from the target).
    /// </summary>
    internal static (int width, int height, bool direct) TargetSize(int screenW, int screenH, int windowW, int windowH, bool screenshot)
    {
        float scale = screenshot ? 1f : Math.Clamp(MathF.Min(windowW / (float)screenW, windowH / (float)screenH), 1f / 16, 1f);
        int w = Math.Max(1, (int)MathF.Round(screenW * scale));
        int h = Math.Max(1, (int)MathF.Round(screenH * scale));
        return (w, h, !screenshot && w == windowW && h == windowH);
    }

    /// <summary>
    /// Picks where the frame is drawn (see <see cref="TargetSize"/>): straight into the window (true),
    /// or into the screen target, remade only when its size changes and let go while frames go
    /// straight to the window.
    /// </summary>
    bool UseTarget(World world, bool screenshot)
    {
        var (w, h, direct) = TargetSize(world.Screen.Width, world.Screen.Height, R.GetScreenWidth(), R.GetScreenHeight(), screenshot);
        float scale = w / (float)world.Screen.Width;
        if (direct)
        {
            if (hasTarget) { R.UnloadRenderTexture(target); hasTarget = false; }
            device!.AttachWindow(w, h, scale);
            return true;
        }
        if (!hasTarget || target.Texture.Width != w || target.Texture.Height != h)
        {
            if (hasTarget) R.UnloadRenderTexture(target);
            target = R.LoadRenderTexture(w, h);
            hasTarget = true;
            R.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        }
        device!.AttachScreen(target, scale);
        return false;
    }

    (float scale, Vector2 offset) Letterbox(World world)
    {
        float sw = R.GetScreenWidth(), sh = R.GetScreenHeight();
        float scale = MathF.Min(sw / world.Screen.Width, sh / world.Screen.Height);
        var offset = new Vector2((sw - world.Screen.Width * scale) * 0.5f, (sh - world.Screen.Height * scale) * 0.5f);
        return (scale, offset);
    }

    void ReadInput(World world)
    {
        var raw = world.Input.Raw;
        raw.Typed.Clear();
        for (int c = R.GetCharPressed(); c != 0; c = R.GetCharPressed())
            if (c < 0x10000) raw.Typed.Add((char)c);
        if (loop.Script is not null) return; // a script owns the input
        var (scale, offset) = Letterbox(world);
        var m = (R.GetMousePosition() - offset) / scale;
        raw.PointerPosition = new Vector2(m.X, world.Screen.Height - m.Y);

        // Buttons: every press and release since the last frame, from GLFW's events where they are
        // hooked, else from the state polled now.
        if (GlfwMouseButtons.Installed)
            GlfwMouseButtons.Drain(onButton);
        else
        {
            presses.Observe(LeftButton, R.IsMouseButtonDown(MouseButton.Left));
            presses.Observe(RightButton, R.IsMouseButtonDown(MouseButton.Right));
        }

        // Keys: Raylib queues every press of the frame; one pressed and released already is a tap.
        tapped.Clear();
        for (int k = R.GetKeyPressed(); k != 0; k = R.GetKeyPressed())
            if (KeyMap.FromRaylib((KeyboardKey)k) is { } key && tapped.Add(key) && !R.IsKeyDown((KeyboardKey)k))
                presses.Push((int)key, true);
        foreach (var (key, rk) in KeyMap.All)
            presses.Observe((int)key, R.IsKeyDown(rk));

        presses.Advance();
        bool ctrl = presses.IsDown((int)KeyCode.LeftControl) || presses.IsDown((int)KeyCode.RightControl);
        bool left = presses.IsDown(LeftButton);
        raw.PrimaryDown = left && !ctrl;
        raw.SecondaryDown = presses.IsDown(RightButton) || (left && ctrl);
        raw.Wheel = R.GetMouseWheelMoveV();
        raw.KeysHeld.Clear();
        foreach (var (key, _) in KeyMap.All)
            if (presses.IsDown((int)key)) raw.KeysHeld.Add(key);
    }

    void Present()
    {
        var world = loop.World;
        var (scale, offset) = Letterbox(world);
        R.BeginDrawing();
        R.ClearBackground(new Raylib_cs.Color(24, 20, 28, 255));
        var src = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        var dst = new Rectangle(offset.X, offset.Y, world.Screen.Width * scale, world.Screen.Height * scale);
        // A copy, not a blend: the window shows the frame's colours whatever alpha the texture holds,
        // as the screenshot does, and keeps the window's own alpha opaque.
        Rlgl.SetBlendFactorsSeparate(GlOne, GlZero, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
        R.BeginBlendMode(BlendMode.CustomSeparate);
        R.DrawTexturePro(target.Texture, src, dst, Vector2.Zero, 0f, Raylib_cs.Color.White);
        R.EndBlendMode();
        R.EndDrawing();
    }

    /// <summary>Writes the frame as the player sees it: the render texture's colours, opaque RGB.</summary>
    void SaveScreenshot(string file, World world)
    {
        try
        {
            var full = Path.GetFullPath(file);
            var image = R.LoadImageFromTexture(target.Texture);
            try
            {
                R.ImageFlipVertical(ref image);
                R.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
                if (R.ExportImage(image, full)) loop.ScreenshotWritten(file);
                else loop.ScreenshotFailed(file, "the PNG could not be written");
            }
            finally { R.UnloadImage(image); }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            loop.ScreenshotFailed(file, ex.Message);
        }
    }

    sealed class RaylibClipboard : IClipboard
    {
        public string GetText() => R.GetClipboardText_() ?? "";
        public void SetText(string text) => R.SetClipboardText(text ?? "");
    }
}
