using Engine.Objects;
using Game.Freight;

namespace Game.Menus;

/// <summary>
/// The in-play twin of the main menu's controller: while a garage, store or workshop is open during a drive it
/// switches the world's sky off and a separate menu camera set-up with fixed lighting on, and back when it closes.
/// The garages, stores and workshops hand their closing back through the callers' exit actions; they plug in here
/// as they come into the game.
/// </summary>
public sealed class GameplayMenuController : Component
{
    /// <summary>The menu camera set-up of the garages, stores and workshops.</summary>
    public GameObject? cameraScene;

    /// <summary>The fixed lighting used while a menu is open.</summary>
    public StaticAmbient? staticAmbient;

    /// <summary>The live controller; a destroyed one keeps the place until the next controller takes it.</summary>
    public static GameplayMenuController? Instance { get; private set; }

    /// <summary>The menu set-up is on.</summary>
    public bool IsMenuSetupActive { get; private set; }

    protected override void Awake()
    {
        if (!Instance.IsAlive()) Instance = this;
        staticAmbient?.SetActive(false);
    }

    /// <summary>On: sky object off, menu camera on, static ambient on; off: the reverse.</summary>
    public void SetCameraAndAmbientActive(bool active)
    {
        IsMenuSetupActive = active;
        if (TimeOfDay.Instance.IsAlive()) TimeOfDay.Instance.GameObject.SetActive(!active);
        cameraScene?.SetActive(active);
        staticAmbient?.SetActive(active);
    }

    /// <summary>Switches the menu set-up off.</summary>
    public void Exit() => SetCameraAndAmbientActive(false);

    internal static void ResetForTests() => Instance = null;
}
