using System.Numerics;
using Engine.App;
using Engine.Input;
using Engine.Logging;
using Engine.Loop;
using Engine.Objects;
using Engine.UI;
using Game.Content;
using Game.Core;
using Game.Menus;
using Kits.LocalizationTable;

namespace Game.Tests.Interface;

/// <summary>
/// A headless game world with every static reset, optionally booted into the real start-up scene (persistent
/// interface, popups, loading screen, texts and sounds; the main menu only when asked for), and a mouse that clicks
/// through the event system.
/// </summary>
internal sealed class GameUi : IDisposable
{
    /// <param name="withMenu">Keep the first scene's main menu; without it the interface framework is tested on its own.</param>
    public GameUi(bool boot = true, bool batchMode = false, SystemLanguage language = SystemLanguage.Portuguese, string[]? extraArgs = null,
        bool withMenu = false, string? dataPath = null)
    {
        Debug.ConsoleEnabled = false;
        ResetStatics();
        World = EngineWorld.CreateForTests(dataPath, new LaunchOptions { BatchMode = batchMode, Extra = extraArgs ?? Array.Empty<string>() });
        World.App.Language = language;
        if (boot)
        {
            GameContent.Register();
            World.Boot(GameContent.FirstScene);
            // Before the first frame, so the menu never starts: no menu operation, no name prompt.
            if (!withMenu && EngineObject.FindObjectOfType<GameMenuController>() is { } menu) EngineObject.DestroyImmediate(menu.GameObject);
            World.Step();
        }
        else
        {
            LocalizationReader.Read(Path.Combine(Application.AssetsPath, Localization.TableFile));
            Localization.SetLanguage("Português");
        }
    }

    public EngineWorld World { get; }

    public PopupUI Popup => ServiceLocator.Get<PopupUI>();

    public InputPopupUI InputPopup => ServiceLocator.Get<PersistentUI>().GetScreen<InputPopupUI>()!;

    public LoadingSceneManager Loading => ServiceLocator.Get<LoadingSceneManager>();

    public LoadingScreenUI LoadingScreen => UIManager.GetScreen<LoadingScreenUI>()!;

    public static void ResetStatics() => GameTestWorld.ResetStatics();

    /// <summary>A canvas of its own for widgets a test builds.</summary>
    public Transform Canvas(int sortOrder = 50) => UiFactory.Canvas("Test Canvas", new GameObject("Test Root").Transform, sortOrder).Transform;

    /// <summary>Builds a tree under an inactive root, then wakes it at once, as a scene does.</summary>
    public static GameObject Tree(string name, Action<GameObject> build)
    {
        var root = new GameObject(name);
        root.SetActive(false);
        build(root);
        root.SetActive(true);
        return root;
    }

    public void Step(int frames = 1, float delta = 1f / 60f) => World.StepFrames(frames, delta);

    /// <summary>Steps until <paramref name="seconds"/> of real time have gone by.</summary>
    public void Wait(float seconds) => World.StepSeconds(seconds);

    /// <summary>
    /// Runs <paramref name="body"/> as the game's own code runs, on the main loop's synchronization context, so the
    /// awaits it starts resume inside a later frame rather than on a pool thread.
    /// </summary>
    public void Run(Action body)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(World.SyncContext);
        try
        {
            body();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds, a millisecond apart so sockets and tasks can deliver.</summary>
    public void StepUntil(Func<bool> condition, string what)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException($"Timed out waiting for: {what}");
            Step();
            if (!condition()) Thread.Sleep(1);
        }
    }

    public void Click(Component target)
    {
        var at = target.GetComponent<RectTransform>()!.ScreenRect.Center;
        World.Input.MousePosition = at;
        World.Input.SetMouseButton(0, true);
        World.Step();
        World.Input.SetMouseButton(0, false);
        World.Step();
    }

    public void Type(string text)
    {
        World.Input.Type(text);
        World.Step();
    }

    public void Tap(KeyCode key)
    {
        World.Input.SetKey(key, true);
        World.Step();
        World.Input.SetKey(key, false);
        World.Step();
    }

    public void Dispose()
    {
        World.Dispose();
        ResetStatics();
    }
}
