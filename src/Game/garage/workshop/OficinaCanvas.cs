using Engine.Objects;
using Engine.UI;
using Game.Core;
using Game.Garage;

namespace Game.Oficina;

/// <summary>
/// The workshop's screen set, shared by the truck and trailer workshops: the overview (the main screen's filter
/// buttons and the icons over the modules) or one module screen with the store strip under it. Back closes the
/// open module screen, else ends the visit.
/// </summary>
public sealed class OficinaCanvas : ScreenView, IScreenSignleton
{
    public Button? backButton;
    public OficinaMainScreen? mainScreen;
    public OficinaSelectorsScreen? selectorsScreen;
    public OficinaStoreUI? store;

    /// <summary>The open module screen, or null on the overview.</summary>
    public ModuleScreenBase? currentModuleScreen;

    /// <summary>Every module screen below this one that was active when it started, in hierarchy order.</summary>
    public List<ModuleScreenBase> moduleScreens = new();

    private bool wired;

    /// <summary>The running visit.</summary>
    public OficinaInstanceBase? oficinaInstance { get; private set; }

    /// <summary>This screen's canvas, taken when it starts.</summary>
    public Canvas? canvas { get; private set; }

    protected override void Start()
    {
        canvas = GetComponentInParent<Canvas>();
        moduleScreens = GetComponentsInChildren<ModuleScreenBase>().ToList();
        if (wired) return;
        wired = true;
        backButton?.OnClick.AddListener(OnBackPressed);
    }

    /// <summary>A visit whose workshop went away with its scene (a drive that ended under it) closes its screens.</summary>
    protected override void Update()
    {
        if (oficinaInstance is null || oficinaInstance.IsAlive()) return;
        oficinaInstance = null;
        currentModuleScreen?.Hide();
        currentModuleScreen = null;
        selectorsScreen?.Hide();
        mainScreen?.Hide();
        store?.Hide();
        Hide();
    }

    /// <summary>Opens the screens for a visit on its overview, the icons filtered to the body paints.</summary>
    public void Initialize(OficinaInstanceBase newOficinaInstance)
    {
        oficinaInstance = newOficinaInstance;
        selectorsScreen?.SetFilter(OficinaSelectorsScreen.Filter.BodyPaint, false);
        SetModuleScreen(null);
        Show();
    }

    /// <summary>Switches between the overview (null) and one module screen; the screen left applies or reverts as it hides.</summary>
    public void SetModuleScreen(ModuleScreenBase? newModuleScreen)
    {
        if (currentModuleScreen is not null)
        {
            currentModuleScreen.Hide();
            currentModuleScreen = null;
        }
        if (newModuleScreen is not null)
        {
            currentModuleScreen = newModuleScreen;
            newModuleScreen.Show(this);
            selectorsScreen?.Hide();
            mainScreen?.Hide();
            store?.Show(this);
            return;
        }
        selectorsScreen?.Show(this);
        mainScreen?.Show(this);
        store?.Hide();
    }

    /// <summary>Opens the first module screen that accepts <paramref name="moduleBase"/>; none accepting returns to the overview.</summary>
    public void StartModule(ModuleBase moduleBase)
    {
        ModuleScreenBase? found = null;
        foreach (var screen in moduleScreens)
        {
            if (!screen.IsAlive() || !screen.CanShowForModule(moduleBase)) continue;
            found = screen;
            break;
        }
        SetModuleScreen(found);
        found?.InitializeForModule(moduleBase);
    }

    public void OnBackPressed()
    {
        if (currentModuleScreen is not null)
        {
            SetModuleScreen(null);
            return;
        }
        Hide();
        oficinaInstance?.ExitOficina();
    }
}
