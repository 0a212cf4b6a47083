using Engine.Logging;
using Engine.Objects;
using Game.Core;

namespace Game.Menus;

/// <summary>
/// The menu scene's backdrop scenarios by key, at most one of them on at a time. The main menu shows the default
/// one; the garages, stores, selectors and workshops switch theirs on when they open and off when they close. A
/// scenario's fixed lighting follows it: switching one on lights the backdrop with its preset, and the presets of
/// the scenarios switched off are put out first. One manager per menu scene; a second one switches itself off.
/// </summary>
public sealed class MenuScenarioManager : Component
{
    public const string MissingKeyWarning = "CenarioSO faltando referência: ";

    /// <summary>The scenarios of the scene, in scene order.</summary>
    public List<MenuScenarioObject?> cenarios = new();

    public MenuScenarioSO? defaultScenario;

    public bool startInDefault = true;

    /// <summary>The stored scenarios by key, built from <see cref="cenarios"/> at creation.</summary>
    public readonly Dictionary<string, MenuScenarioObject> scenarios = new(StringComparer.Ordinal);

    /// <summary>The key last asked for; empty after every scenario was switched off.</summary>
    public string? currentKey;

    /// <summary>The key asset of the last scenario switched on.</summary>
    public MenuScenarioSO? currentScenarioSO;

    /// <summary>The live manager.</summary>
    public static MenuScenarioManager? Instance { get; private set; }

    protected override void Awake()
    {
        if (Instance.IsAlive() && Instance != this)
        {
            GameObject.SetActive(false);
            return;
        }
        Instance = this;
        ServiceLocator.RegisterOrReplace(this);
        Initialize();
    }

    protected override void Start()
    {
        if (startInDefault && defaultScenario is not null) SetEnableCenario(defaultScenario.key);
    }

    /// <summary>Stores every scenario that has its key asset under that key (a later one replaces an earlier one of the same key).</summary>
    public void Initialize()
    {
        scenarios.Clear();
        foreach (var cenario in cenarios)
        {
            if (!cenario.IsAlive() || cenario.menuScenarioSO is null)
            {
                Debug.LogWarning(MissingKeyWarning + (cenario.IsAlive() ? cenario.Name : "(none)"));
                continue;
            }
            scenarios[cenario.menuScenarioSO.key] = cenario;
        }
    }

    /// <summary>
    /// Switches on the scenario of <paramref name="key"/> and every other one off; an empty or missing key changes
    /// nothing. An unknown key switches them all off and is still recorded as <see cref="currentKey"/>.
    /// </summary>
    public void SetEnableCenario(string? key)
    {
        if (string.IsNullOrEmpty(key)) return;
        MenuScenarioObject? shown = null;
        foreach (var (scenarioKey, scenario) in scenarios)
        {
            if (!scenario.IsAlive()) continue;
            bool on = scenarioKey == key;
            scenario.SetEnabled(on);
            if (!on) continue;
            shown = scenario;
            if (scenario.menuScenarioSO is not null) currentScenarioSO = scenario.menuScenarioSO;
        }
        currentKey = key;
        ApplyLighting(shown);
    }

    /// <summary>The scenario stored under <paramref name="key"/>, or null.</summary>
    public MenuScenarioObject? GetMenuScenarioObject(string? key) =>
        key is not null && scenarios.TryGetValue(key, out var scenario) && scenario.IsAlive() ? scenario : null;

    /// <summary>Where the vehicle of the scenario of <paramref name="key"/> stands, or null.</summary>
    public Transform? GetSpawnPoint(string? key) => GetMenuScenarioObject(key)?.spawnPoint;

    /// <summary>Switches the default scenario on, when there is one.</summary>
    public void ShowDefaultCenario()
    {
        if (defaultScenario is not null) SetEnableCenario(defaultScenario.key);
    }

    /// <summary>Switches every scenario off; <see cref="currentKey"/> becomes empty.</summary>
    public void DisableAllCenarios()
    {
        foreach (var scenario in scenarios.Values)
            if (scenario.IsAlive()) scenario.SetEnabled(false);
        currentKey = "";
        ApplyLighting(null);
    }

    /// <summary>The presets of the scenarios that are off go out first, so the one shown has the last word on the skybox.</summary>
    private void ApplyLighting(MenuScenarioObject? shown)
    {
        foreach (var scenario in scenarios.Values)
            if (scenario != shown && scenario.IsAlive() && scenario.staticAmbient is { IsActive: true } ambient) ambient.SetActive(false);
        if (shown?.staticAmbient is { } lighting) lighting.SetActive(true);
    }

    internal static void ResetForTests() => Instance = null;
}
