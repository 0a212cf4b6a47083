using Engine.Objects;

namespace Game.Core;

/// <summary>
/// Start-up hook and service on the interface that survives scene loads: prepares every screen under it, the
/// ones whose objects start inactive included, and finds them by type or by object name. A second copy is
/// refused by the registry and switches its object off.
/// </summary>
public sealed class PersistentUI : GameInitialize
{
    private List<ScreenView> screens = new();

    public IReadOnlyList<ScreenView> Screens => screens;

    public override void OnInitGame()
    {
        if (ServiceLocator.Register(this)) Initialize();
        else GameObject.SetActive(false);
    }

    /// <summary>Lists the screens in hierarchy order, runs the creation hook of those the engine has not woken, then initializes each.</summary>
    public void Initialize()
    {
        screens = GetComponentsInChildren<ScreenView>(includeInactive: true).ToList();
        foreach (var screen in screens)
        {
            // The engine wakes only active objects; a screen still asleep gets its creation hook here (it is repeatable).
            if (!screen.GameObject.ActiveSelf || !screen.Created) screen.RunCreationHook();
            screen.Initialize();
        }
    }

    /// <summary>The first screen whose object has exactly this name, or null.</summary>
    public ScreenView? GetScreen(string screenName) => screens.FirstOrDefault(s => s.IsAlive() && s.GameObject.Name == screenName);

    /// <summary>The first screen that is a <typeparamref name="T"/> or derives from it, or null.</summary>
    public T? GetScreen<T>() where T : ScreenView => screens.OfType<T>().FirstOrDefault(s => s.IsAlive());

    public T? GetScreen<T>(string screenName) where T : ScreenView =>
        screens.OfType<T>().FirstOrDefault(s => s.IsAlive() && s.GameObject.Name == screenName);
}
