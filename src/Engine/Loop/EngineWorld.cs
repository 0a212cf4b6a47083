using System.Numerics;
using Engine.App;
using Engine.Audio;
using Engine.Assets;
using Engine.Input;
using Engine.Logging;
using Engine.Objects;
using Engine.Physics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Routines;
using Engine.Scenes;
using Engine.Storage;
using Engine.Timing;
using Engine.UI;

namespace Engine.Loop;

/// <summary>
/// One running game world: its objects and scenes, time, routines, input, preferences, resources and the main
/// loop. The static facades (<see cref="Time"/>, <see cref="SceneManager"/>, <see cref="Application"/>, ...)
/// talk to the current world. A test makes its own with <see cref="CreateForTests"/> and steps it frame by frame.
/// </summary>
public sealed class EngineWorld : IDisposable
{
    public const string LogFileName = "Player.log";

    /// <summary>Fixed steps run in one frame at most; beyond it the simulation slows rather than spirals.</summary>
    private const int MaxFixedStepsPerFrame = 8;

    private static EngineWorld? current;

    private readonly List<Component> callbackScratch = new();
    private IPlatform platform = new HeadlessPlatform();
    private double lastClock;
    private double fixedAccumulator;
    private bool quitDone;
    private bool disposed;
    private bool paused;
    private readonly Action processEvents;
    private readonly Action endOfFrameLayout;

    private EngineWorld(WorldSettings settings)
    {
        Clock = settings.Clock ?? new StopwatchClock();
        var dataPath = settings.DataPath ?? DataFolder.Resolve(settings.Info, settings.Options.DataDir, Environment.GetEnvironmentVariable);
        Directory.CreateDirectory(dataPath);
        var assetsPath = settings.AssetsPath ?? Path.Combine(AppContext.BaseDirectory, "assets");
        var language = settings.Language ?? SystemLanguageReader.Read(Environment.GetEnvironmentVariable);
        App = new AppState(settings.Info, settings.Options, dataPath, assetsPath, language);
        Time = new FrameTime();
        Preferences = new PreferenceStore(Path.Combine(dataPath, Storage.Preferences.FileName));
        Resources = new ResourceRegistry(assetsPath);
        Input = new InputState();
        Rendering = new RenderRegistry();
        Audio = new AudioGlobals();
        AudioSystem = new AudioSystem(Audio);
        UI = new UISystem(this);
        SyncContext = new MainThreadContext();
        Scenes = new SceneSet(this);
        Physics = new PhysicsSystem(this);
        Lifecycle = new Lifecycle(this);
        Destroyer = new Destroyer(this);
        Routines = new RoutineScheduler(Time);
        Callbacks = new CallbackOrder(this);
        processEvents = UI.ProcessEvents;
        endOfFrameLayout = UI.EndOfFrameLayout;
        UI.LayoutOnDemand = App.BatchMode;
        lastClock = Clock.Now;
        if (settings.WriteLogFile) Debug.OpenFile(Path.Combine(dataPath, LogFileName));
    }

    /// <summary>The world the static facades use, or null when none runs.</summary>
    public static EngineWorld? Current => current;

    public IClock Clock { get; }
    public FrameTime Time { get; }
    public AppState App { get; }
    public PreferenceStore Preferences { get; }
    public ResourceRegistry Resources { get; }
    public InputState Input { get; }
    public RenderRegistry Rendering { get; }
    public AudioGlobals Audio { get; }
    public UISystem UI { get; }
    public MainThreadContext SyncContext { get; }

    /// <summary>When set, the loop charges each part of every frame to it (benchmarks); null costs nothing.</summary>
    public FrameProfile? Profile { get; set; }

    internal AudioSystem AudioSystem { get; }

    /// <summary>The voices the sound output plays now: 0 while the output is silent (headless, or no device).</summary>
    public int AudioOutputVoices => AudioSystem.Backend.PlayingCount;

    /// <summary>
    /// Sends this world's sound to the machine's audio device through Raylib, even in a headless world (a tool, or a
    /// test that listens on a real device); no window is needed. False, after one warning, when no device opens:
    /// the world then stays silent.
    /// </summary>
    public bool OpenAudioDevice()
    {
        AudioSystem.Backend.Dispose();
        AudioSystem.Backend = new Platform.RaylibAudioBackend();
        return AudioSystem.Backend.Available;
    }
    internal SceneSet Scenes { get; }
    internal PhysicsSystem Physics { get; }
    internal Lifecycle Lifecycle { get; }
    internal Destroyer Destroyer { get; }
    internal RoutineScheduler Routines { get; }
    internal CallbackOrder Callbacks { get; }
    internal int HierarchyVersion { get; private set; }

    public int ScreenWidth => platform.Width;
    public int ScreenHeight => platform.Height;

    /// <summary>Runs right after input, before the fixed steps: transports poll their sockets here.</summary>
    public event Action? EarlyUpdate;

    /// <summary>Runs once per fixed step after the components' fixed calls: physics advances here.</summary>
    public event Action<float>? PhysicsStep;

    /// <summary>Runs after the fixed steps, before the frame calls: the network tick.</summary>
    public event Action? NetworkUpdate;

    /// <summary>Runs after the late calls, before drawing.</summary>
    public event Action? PreRender;

    /// <summary>Runs while the frame is being drawn, after the 3D view: the interface draws here.</summary>
    public event Action? RenderOverlay;

    /// <summary>Makes a world and sets it as the current one.</summary>
    public static EngineWorld Create(WorldSettings settings)
    {
        if (current is { disposed: false })
            throw new InvalidOperationException("Another engine world is running; dispose it first");
        current = new EngineWorld(settings);
        return current;
    }

    /// <summary>A headless world on a manual clock with its own temporary data folder.</summary>
    public static EngineWorld CreateForTests(string? dataPath = null, LaunchOptions? options = null, string? assetsPath = null)
    {
        current?.Dispose();
        dataPath ??= Path.Combine(Path.GetTempPath(), "truckgame-tests", Guid.NewGuid().ToString("N"));
        var world = Create(new WorldSettings
        {
            Info = new AppInfo("Test Game", "Test Studio", "1.0.0"),
            Options = options ?? new LaunchOptions { BatchMode = true },
            Clock = new ManualClock(),
            DataPath = dataPath,
            AssetsPath = assetsPath,
            Language = SystemLanguage.Portuguese,
            WriteLogFile = false,
        });
        // A test never starts a browser; one that checks an opened address sets its own opener.
        world.App.UrlOpener = _ => true;
        return world;
    }

    internal static EngineWorld Require() =>
        current is { disposed: false } w ? w : throw new InvalidOperationException("No engine world is running");

    /// <summary>Builds the first scene at once.</summary>
    public Scene Boot(string firstScene) => Scenes.LoadNow(firstScene, LoadSceneMode.Single);

    /// <summary>Advances a manual clock by <paramref name="deltaSeconds"/> and runs one frame.</summary>
    public void Step(float deltaSeconds = 1f / 60f)
    {
        if (Clock is not ManualClock manual) throw new InvalidOperationException("Step needs a world on a manual clock");
        manual.Advance(deltaSeconds);
        RunFrame(null);
    }

    public void StepFrames(int frames, float deltaSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(deltaSeconds);
    }

    /// <summary>Steps frames of <paramref name="deltaSeconds"/> until at least <paramref name="seconds"/> of real time passed.</summary>
    public void StepSeconds(float seconds, float deltaSeconds = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / deltaSeconds);
        StepFrames(frames, deltaSeconds);
    }

    /// <summary>
    /// A software rasteriser draws a frame on the processor, where the upper levels' sun shadow map and finer
    /// details cost more than a steady frame rate allows: such a machine starts at <see cref="RenderRegistry.SoftwareRendererQualityLevel"/>
    /// (the player's stored settings still choose any level).
    /// </summary>
    internal void StartQualityForRenderer(string? rendererName)
    {
        if (!GraphicsRenderer.IsSoftware(rendererName)) return;
        Rendering.QualityLevel = Math.Min(Rendering.QualityLevel, RenderRegistry.SoftwareRendererQualityLevel);
        Debug.Log($"The pictures are drawn by a software rasteriser ({rendererName}): the quality level starts at {RenderRegistry.QualityLevelNames[Rendering.QualityLevel]}");
    }

    /// <summary>
    /// The main loop: a window when one can be opened and batch mode is off, else headless. Ends on quit, on a
    /// closed window, or after the frames or seconds the options give. Returns the process exit code.
    /// </summary>
    public int Run(string firstScene)
    {
        var options = App.Options;
        if (!options.Headless)
        {
            var window = RaylibPlatform.TryCreate(App.Info.ProductName, 1280, 720, 60, App.AssetsPath, out var reason);
            if (window is null) Debug.LogWarning($"Running without a window: {reason}");
            else
            {
                platform = window;
                StartQualityForRenderer(GraphicsRenderer.Name());
            }
        }
        AttachPlatform();
        Debug.Log($"{App.Info.ProductName} {App.Info.Version} ({App.Platform}{(App.BatchMode ? ", batch mode" : "")}); data folder '{App.DataPath}'");
        Boot(firstScene);
        while (true)
        {
            bool last = (options.Frames is int n && Time.FrameCount + 1 >= n) ||
                        (options.Seconds is double s && Clock.Now >= s);
            RunFrame(last ? options.ScreenshotPath : null);
            if (last || App.QuitRequested || platform.CloseRequested) break;
            if (!platform.PacesFrames) Pace();
        }
        Shutdown();
        return App.ExitCode;
    }

    /// <summary>Runs the quit callbacks, saves preferences and tears every scene down. Safe to call twice.</summary>
    public void Shutdown()
    {
        if (quitDone) return;
        quitDone = true;
        App.QuitRequested = true;
        WithContext(() =>
        {
            foreach (var c in AllComponents())
                if (c.awakened && !c.Destroyed) Loop.Lifecycle.Call(c, c.OnApplicationQuit, "OnApplicationQuit");
            try { App.RaiseQuitting(); }
            catch (Exception e) { Debug.LogException(e, "quit handler"); }
            Preferences.Save();
            Scenes.UnloadAll();
        });
    }

    public void Dispose()
    {
        if (disposed) return;
        Shutdown();
        disposed = true;
        AudioSystem.Dispose();
        Physics.Dispose();
        platform.Dispose();
        if (current == this) current = null;
        Debug.CloseFile();
    }

    /// <summary>Tells every component the application went to the background (true) or came back (false).</summary>
    public void SetApplicationPaused(bool value)
    {
        if (paused == value) return;
        paused = value;
        WithContext(() =>
        {
            foreach (var c in AllComponents())
                if (c.awakened && !c.Destroyed) Loop.Lifecycle.Call(c, () => c.OnApplicationPause(value), "OnApplicationPause");
        });
    }

    internal void RaiseRenderOverlay() => RaiseSafely(RenderOverlay, "render overlay");

    /// <summary>Pretends the window has this size (headless worlds only), so tests see the interface follow it.</summary>
    internal void SetHeadlessScreenSize(int width, int height)
    {
        if (platform is not HeadlessPlatform headless) throw new InvalidOperationException("Only a headless world can be resized by hand");
        headless.Width = Math.Max(1, width);
        headless.Height = Math.Max(1, height);
    }

    private void AttachPlatform()
    {
        UI.TextMeasurer = platform.TextMeasurer;
        UI.LayoutOnDemand = platform is HeadlessPlatform;
        UI.Clipboard = platform.Clipboard;
        AudioSystem.Backend.Dispose();
        AudioSystem.Backend = platform.CreateAudioBackend();
    }

    internal void OnObjectCreated(GameObject go)
    {
        Scenes.AddRoot(go);
        Lifecycle.OnObjectCreated(go);
        OnHierarchyChanged();
    }

    internal void OnHierarchyChanged() => HierarchyVersion++;

    internal GameObject Instantiate(Template template, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        GameObject root;
        using (Lifecycle.SuspendActivation())
        {
            root = new GameObject(template.Name, this);
            if (parent is not null) root.Transform.SetParent(parent, false);
            try
            {
                template.Build(root);
            }
            catch (Exception e)
            {
                Debug.LogException(e, $"template '{template.Name}'");
            }
            if (position is Vector3 p) root.Transform.SetPositionAndRotation(p, rotation ?? Quaternion.Identity);
        }
        return root;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var scene in Scenes.InHierarchyOrder())
            foreach (var root in scene.roots)
                root.CollectInChildren(list, includeInactive);
        return list;
    }

    internal GameObject? FindByName(string name)
    {
        foreach (var go in AllObjects())
            if (go.Name == name && go.ActiveInHierarchy) return go;
        return null;
    }

    internal IEnumerable<GameObject> FindByTag(string tag) => AllObjects().Where(go => go.CompareTag(tag) && go.ActiveInHierarchy);

    private IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<GameObject>();
        foreach (var scene in Scenes.InHierarchyOrder().ToArray())
            foreach (var root in scene.roots.ToArray())
            {
                stack.Push(root);
                while (stack.Count > 0)
                {
                    var go = stack.Pop();
                    yield return go;
                    for (int i = go.Transform.children.Count - 1; i >= 0; i--) stack.Push(go.Transform.children[i].GameObject);
                }
            }
    }

    private List<Component> AllComponents()
    {
        var list = new List<Component>();
        foreach (var go in AllObjects()) list.AddRange(go.components);
        return list;
    }

    private void RunFrame(string? screenshotPath)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(SyncContext);
        try
        {
            Frame(screenshotPath);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private void WithContext(Action body)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(SyncContext);
        try
        {
            body();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private void Frame(string? screenshotPath)
    {
        var profile = Profile;
        profile?.BeginFrame();
        AdvanceTime();
        platform.PollInput(Input);
        Input.BuildTouches();
        App.Focused = platform.Focused;
        if (platform is not HeadlessPlatform) SetApplicationPaused(platform.Minimized);

        SyncContext.Drain();
        RaiseSafely(EarlyUpdate, "early update");
        Scenes.Advance();
        Lifecycle.RunPendingStarts();
        profile?.End(FrameProfile.Section.Input);

        fixedAccumulator += Time.DeltaTime;
        for (int steps = 0; fixedAccumulator >= Time.FixedDeltaTime && steps < MaxFixedStepsPerFrame; steps++)
        {
            profile?.CountFixedStep();
            fixedAccumulator -= Time.FixedDeltaTime;
            Time.FixedTime += Time.FixedDeltaTime;
            Time.InFixedStep = true;
            try
            {
                RunCallbacks(CallbackKind.FixedUpdate);
                profile?.End(FrameProfile.Section.FixedUpdate);
                var step = PhysicsStep;
                if (step is not null)
                {
                    try { step(Time.FixedDeltaTime); }
                    catch (Exception e) { Debug.LogException(e, "physics step"); }
                }
                profile?.End(FrameProfile.Section.Physics);
                Routines.StepFixed();
                profile?.End(FrameProfile.Section.FixedUpdate);
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }
        if (fixedAccumulator > Time.FixedDeltaTime) fixedAccumulator = 0;

        RaiseSafely(NetworkUpdate, "network update");
        Lifecycle.RunPendingStarts();
        profile?.End(FrameProfile.Section.Network);
        RunSafely(processEvents, "interface events");
        profile?.End(FrameProfile.Section.InterfaceEvents);
        RunCallbacks(CallbackKind.Update);
        Routines.StepFrame();
        profile?.End(FrameProfile.Section.Update);
        RunCallbacks(CallbackKind.LateUpdate);
        RaiseSafely(PreRender, "pre-render");
        profile?.End(FrameProfile.Section.LateUpdate);
        RunSafely(endOfFrameLayout, "interface layout");
        profile?.End(FrameProfile.Section.InterfaceLayout);
        try { AudioSystem.Update(Time.UnscaledDeltaTime); }
        catch (Exception e) { Debug.LogException(e, "audio"); }
        profile?.End(FrameProfile.Section.Audio);

        platform.Render(this, screenshotPath);
        profile?.End(FrameProfile.Section.Render);
        Routines.StepEndOfFrame();
        Destroyer.ProcessEndOfFrame();
        Input.EndFrame();
        profile?.End(FrameProfile.Section.EndOfFrame);
    }

    private void AdvanceTime()
    {
        double now = Clock.Now;
        float real = (float)Math.Max(0, now - lastClock);
        lastClock = now;
        float unscaled = Math.Min(real, Time.MaximumDeltaTime);
        Time.FrameCount++;
        Time.RealtimeSinceStartup = now;
        Time.UnscaledDeltaTime = unscaled;
        Time.UnscaledTime += unscaled;
        Time.DeltaTime = unscaled * Time.TimeScale;
        Time.Time += Time.DeltaTime;
    }

    private void RunCallbacks(CallbackKind kind)
    {
        callbackScratch.Clear();
        callbackScratch.AddRange(Callbacks.For(kind));
        foreach (var c in callbackScratch)
        {
            if (!c.liveEnabled || !c.started || c.Destroyed) continue;
            // Called directly rather than through a delegate: one per component and frame would be garbage.
            try
            {
                switch (kind)
                {
                    case CallbackKind.Update: c.Update(); break;
                    case CallbackKind.LateUpdate: c.LateUpdate(); break;
                    default: c.FixedUpdate(); break;
                }
            }
            catch (Exception e)
            {
                Debug.LogException(e, $"{c.GetType().Name}.{kind} on '{c.Name}'");
            }
        }
    }

    private static void RunSafely(Action step, string what)
    {
        try { step(); }
        catch (Exception e) { Debug.LogException(e, what); }
    }

    private static void RaiseSafely(Action? handlers, string what)
    {
        if (handlers is null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(); }
            catch (Exception e) { Debug.LogException(e, what); }
        }
    }

    /// <summary>Headless frame pacing: sleeps towards the target frame rate (60 by default).</summary>
    private void Pace()
    {
        int fps = App.TargetFrameRate > 0 ? App.TargetFrameRate : 60;
        double frameEnd = lastClock + 1.0 / fps;
        double wait = frameEnd - Clock.Now;
        if (wait > 0.001) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }
}
