using System.Numerics;
using Engine.Audio;
using Engine.Input;
using Engine.Logging;
using Engine.Loop;
using Engine.Rendering;
using Engine.Timing;
using Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Platform;

/// <summary>
/// The desktop window over Raylib: input polling and drawing. The engine's world is y up with +z forward (left
/// handed); Raylib is right handed, so positions cross over with z negated.
/// </summary>
internal sealed class RaylibPlatform : IPlatform
{
    private static readonly KeyCode[] keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();
    private readonly RaylibMeshDrawer meshes = new();
    private readonly RaylibSkyDrawer sky = new();
    private readonly RaylibCameraTextures cameraTextures = new();
    private readonly RaylibSceneTarget scene = new();
    private readonly RaylibSunShadow sunShadow = new();
    private readonly List<BlobShadows.Blob> blobs = new();
    private Physics.PhysicsSystem? physics;
    private readonly StillViewPacer stillView = new();
    private Rendering.Camera? lastCamera;
    private bool shownOnce;
    private const float TiltStandInLean = 0.5f;

    private readonly RaylibGlowDrawer glows = new();
    private readonly KeyboardKey[] nativeKeys;
    private readonly Dictionary<KeyboardKey, KeyCode> keyOfNative;
    private readonly HashSet<int> touchIds = new();
    private readonly X11ButtonTaps? buttonTaps = X11ButtonTaps.TryOpen();
    private readonly RaylibFonts fonts;
    private readonly RaylibWorldTexts worldTexts;
    private readonly RaylibUIRenderer interfaceRenderer;
    private RaylibAudioBackend? audio;
    private readonly int defaultFrameRate;
    private readonly StopwatchClock paceClock = new();
    private readonly FramePacer pacer;
    private int appliedFrameRate;
    private bool closed;

    private RaylibPlatform(string assetsPath, int targetFps)
    {
        defaultFrameRate = appliedFrameRate = targetFps;
        pacer = new FramePacer(paceClock, seconds => FramePacer.SleepOnThread(paceClock, seconds));
        nativeKeys = keys.Select(k => Enum.Parse<KeyboardKey>(k.ToString())).ToArray();
        keyOfNative = keys.Zip(nativeKeys).ToDictionary(p => p.Second, p => p.First);
        fonts = new RaylibFonts(assetsPath);
        interfaceRenderer = new RaylibUIRenderer(fonts);
        worldTexts = new RaylibWorldTexts(fonts);
        TextMeasurer = new RaylibTextMeasurer(fonts);
    }

    public bool CloseRequested => Raylib.WindowShouldClose();
    public bool Focused => Raylib.IsWindowFocused();
    public bool Minimized => Raylib.IsWindowMinimized();
    public bool PacesFrames => true;
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public ITextMeasurer TextMeasurer { get; }
    public IClipboard Clipboard { get; } = new RaylibClipboard();

    public IAudioBackend CreateAudioBackend() => audio ??= new RaylibAudioBackend();

    /// <summary>
    /// Opens the window, or returns null with the reason when there is no display to open it on (Raylib would
    /// crash the process instead of failing).
    /// </summary>
    public static RaylibPlatform? TryCreate(string title, int width, int height, int targetFps, string assetsPath, out string? reason)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            reason = "no display is available (DISPLAY is not set)";
            return null;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: the 3D view is drawn into a picture of its own, and under a software rasteriser 4x
        // multisampling costs a third of the frame.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            reason = "the window could not be opened";
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        // The platform paces its frames itself (FramePacer): Raylib's own wait spins on the clock for part of it.
        Raylib.SetTargetFPS(0);
        reason = null;
        return new RaylibPlatform(assetsPath, targetFps);
    }

    public void PollInput(InputState input)
    {
        // A key tapped between two polls is up again already; the window's queue of presses still has it.
        for (var native = (KeyboardKey)Raylib.GetKeyPressed(); native != KeyboardKey.Null; native = (KeyboardKey)Raylib.GetKeyPressed())
            if (keyOfNative.TryGetValue(native, out var tapped)) input.SetKey(tapped, true);
        for (int i = 0; i < keys.Length; i++) input.SetKey(keys[i], Raylib.IsKeyDown(nativeKeys[i]));
        input.MousePosition = Raylib.GetMousePosition();
        input.ScrollDelta = Raylib.GetMouseWheelMoveV();
        PollQuickClick(input);
        input.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            input.Type(char.ConvertFromUtf32(c));
        PollTouches(input);
        input.Acceleration = TiltStandIn(input);
    }

    /// <summary>
    /// A left click that began and ended between two polls, which the window's button state never shows: the X
    /// server's raw events saw both ends while the window saw neither. Only with the pointer over the window (a
    /// window manager may never tell the window it has the focus, so that is not asked).
    /// </summary>
    private void PollQuickClick(InputState input)
    {
        if (buttonTaps is null) return;
        var (presses, releases) = buttonTaps.Drain();
        if (presses == 0 || releases == 0) return;
        if (Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left)) return;
        var at = Raylib.GetMousePosition();
        if (at.X < 0 || at.Y < 0 || at.X >= Width || at.Y >= Height) return;
        input.SetMouseButton(0, true);
    }

    /// <summary>
    /// Real touches, by the window's finger ids moved up by one (finger 0 is the mouse). A single point sitting under
    /// the pressed mouse is the mouse itself, which desktop windows report as a touch too.
    /// </summary>
    private void PollTouches(InputState input)
    {
        int count = Raylib.GetTouchPointCount();
        var mouse = Raylib.GetMousePosition();
        bool onlyTheMouse = count == 1 && Raylib.IsMouseButtonDown(MouseButton.Left) && Raylib.GetTouchPosition(0) == mouse;
        touchIds.Clear();
        if (!onlyTheMouse)
            for (int i = 0; i < count; i++)
            {
                int id = Raylib.GetTouchPointId(i) + 1;
                touchIds.Add(id);
                input.SetFinger(id, Raylib.GetTouchPosition(i));
            }
        foreach (int id in input.HeldFingers.ToArray())
            if (!touchIds.Contains(id)) input.ReleaseFinger(id);
    }

    /// <summary>The desktop's stand-in for tilting a phone lying flat: Comma leans it left, Period right, by half a g.</summary>
    private static Vector3 TiltStandIn(InputState input)
    {
        float x = (input.GetKey(KeyCode.Period) ? TiltStandInLean : 0f) - (input.GetKey(KeyCode.Comma) ? TiltStandInLean : 0f);
        return new Vector3(x, 0f, -MathF.Sqrt(1f - x * x));
    }

    /// <summary>
    /// Draws the frame. While the 3D view is still (<see cref="RenderRegistry.StillViewRate"/>) and not due, the
    /// cameras drawing into textures wait with it; if the interface is also what it was, the window keeps showing the
    /// last frame and only its input is read (the render overlay waits too): a still menu costs the rasteriser nothing
    /// between the backdrop's redraws.
    /// </summary>
    public void Render(EngineWorld world, string? screenshotPath)
    {
        physics = world.Physics;
        ApplyFrameRate(world.App.TargetFrameRate);
        var registry = world.Rendering;
        var camera = registry.ScreenCamera;
        bool interfaceChanged = interfaceRenderer.Build(world.UI);
        bool viewDue = camera is null || ViewDue(registry, camera);
        // The wait comes before the window's poll of its events (which ends every frame), so what the next frame
        // reads is fresh: polled before the wait, a pointer moved and clicked during it would be read at its old place
        // while its click (from the raw button events, read at the frame's start) counted at once.
        pacer.Wait(appliedFrameRate);
        if (!viewDue && !interfaceChanged && screenshotPath is null && shownOnce)
        {
            Raylib.PollInputEvents();
            return;
        }
        shownOnce = true;
        Raylib.BeginDrawing();
        meshes.ResetCounts();
        if (viewDue) cameraTextures.RenderAll(registry, meshes);
        if (camera is not null) DrawView(registry, camera, viewDue, (float)world.Time.Time);
        else Raylib.ClearBackground(ToNative(registry.SkyColor));
        interfaceRenderer.Draw();
        world.RaiseRenderOverlay();
        if (screenshotPath is not null) SaveScreenshot(screenshotPath);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        meshes.Dispose();
        cameraTextures.Dispose();
        scene.Dispose();
        sunShadow.Dispose();
        sky.Dispose();
        glows.Dispose();
        interfaceRenderer.Dispose();
        fonts.Dispose();
        buttonTaps?.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>
    /// The 3D view at the render scale's share of the window, drawn anew unless a still view may show its last
    /// picture again, then shown through the final screen pass (exposure and tone, as the post-processing volumes ask).
    /// </summary>
    private void DrawView(RenderRegistry registry, Rendering.Camera camera, bool due, float seconds)
    {
        int width = Math.Max(1, Width), height = Math.Max(1, Height);
        if (due)
        {
            // Centred a little ahead of the camera, where the shadows that show are.
            var t = camera.Transform;
            var ahead = new Vector3(t.Forward.X, 0f, t.Forward.Z);
            var focus = t.Position + (ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(ahead) : Vector3.Zero) * QualitySettings.ShadowReachOf(registry.QualityLevel) * 0.5f;
            sunShadow.Render(registry, focus, meshes);
            scene.Begin();
            var skybox = camera.ClearColor is null ? registry.Skybox : null;
            Raylib.ClearBackground(skybox is not null ? RaylibSkyDrawer.ClearColor(skybox) : ToNative(camera.ClearColor ?? registry.SkyColor));
            DrawWorld(registry, camera, skybox, seconds, (float)width / height);
            scene.End();
            registry.LastFrame = meshes.WithCounts(registry.LastFrame);
        }
        var look = registry.PostProcessing;
        scene.Present(width, height, AutoExposure.For(registry) * look.ExposureFactor, look.Tonemapping);
    }

    /// <summary>Whether the 3D view is drawn anew this frame: always, unless a still view may show its last picture again.</summary>
    private bool ViewDue(RenderRegistry registry, Rendering.Camera camera)
    {
        float scale = registry.RenderScale;
        int width = Math.Max(1, Width), height = Math.Max(1, Height);
        bool fresh = scene.Ensure((int)MathF.Round(width * scale), (int)MathF.Round(height * scale), width, height);
        bool otherCamera = !ReferenceEquals(camera, lastCamera);
        lastCamera = camera;
        return stillView.ShouldDraw(Raylib.GetTime(), registry.StillViewRate, fresh || otherCamera);
    }

    private void DrawWorld(RenderRegistry registry, Rendering.Camera camera, Rendering.Material? skybox, float seconds, float aspect)
    {
        var t = camera.Transform;
        var position = t.Position;
        var view = new Camera3D(Cross(position), Cross(position + t.Forward), Cross(t.Up), camera.FieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib.BeginMode3D(view);
        meshes.BeginFrame(registry, position, sunShadow);
        meshes.DrawVisibleOpaque(registry, camera, aspect);
        if (physics is not null && BlobShadows.DrawnAt(registry.QualityLevel))
        {
            BlobShadows.Collect(physics.AllBodies(), blobs);
            glows.DrawBlobShadows(blobs);
            blobs.Clear();
        }
        if (skybox is not null) sky.DrawAtFarPlane(registry, skybox, camera, aspect);
        meshes.DrawSeeThrough();
        worldTexts.Draw(registry, camera);
        glows.Draw(registry, view, position);
        RaylibSkyDrawer.DrawRain(registry, position, seconds);
        Raylib.EndMode3D();
    }

    /// <summary>The window paces itself to the application's target frame rate, or to its default one.</summary>
    private void ApplyFrameRate(int target) => appliedFrameRate = target > 0 ? target : defaultFrameRate;

    private static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Draws still batched would be missing from the picture.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) Debug.Log($"Screenshot written to '{full}'");
        else Debug.LogError($"Screenshot could not be written to '{full}'");
    }

    private static Vector3 Cross(Vector3 v) => RaylibMeshDrawer.Cross(v);

    private static RColor ToNative(Rendering.Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
