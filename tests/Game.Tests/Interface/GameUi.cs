using System.Numerics;
using Engine.App;
using Engine.Input;
using Engine.Logging;
using Engine.Loop;
using Engine.Objects;
using Engine.UI;
using Game.Content;
using Game.Core;
using Game.Freight;
using Kits.LocalizationTable;

namespace Game.Tests.Interface;

/// <summary>
/// A headless game world with every static reset, optionally booted into the real start-up scene (persistent
/// interface, popups, loading screen, texts and sounds), and a mouse that clicks through the event system.
/// </summary>
internal sealed class GameUi : IDisposable
{
    public GameUi(bool boot = true, bool batchMode = false, SystemLanguage language = SystemLanguage.Portuguese, string[]? extraArgs = null)
    {
        Debug.ConsoleEnabled = false;
        ResetStatics();
        World = EngineWorld.CreateForTests(options: new LaunchOptions { BatchMode = batchMode, Extra = extraArgs ?? Array.Empty<string>() });
        World.App.Language = language;
        if (boot)
        {
            GameContent.Register();
            World.Boot(GameContent.FirstScene);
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

    public static void ResetStatics()
    {
        ServiceLocator.Clear();
        GameStateManager.ResetForTests();
        GameplayManager.ResetForTests();
        GameplayScene.ResetForTests();
        PauseGameManager.ResetForTests();
        UIManager.ResetForTests();
        UIAudioManager.ResetForTests();
        LoadingSceneHelper.ResetForTests();
        SceneLoader.ResetForTests();
        TimeOfDay.ResetForTests();
        TimeOfDayNetwork.ResetForTests();
    }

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
