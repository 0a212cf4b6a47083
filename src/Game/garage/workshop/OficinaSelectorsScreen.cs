using System.Numerics;
using Engine.Assets;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Core;
using Game.Garage;

namespace Game.Oficina;

/// <summary>
/// The workshop overview's icons: one button over each module that passes the current filter, placed every frame
/// where the module appears on screen. An icon shows only within <see cref="iconMargin"/> of the camera, in front
/// of it, while the module offers itself and nothing of <see cref="colliderLayerMask"/> stands in between.
/// </summary>
public sealed class OficinaSelectorsScreen : ScreenView
{
    /// <summary>Which modules get icons.</summary>
    public enum Filter
    {
        NoneModule = 0,
        AllModules = 1,
        BodyPaint = 2,
        SimplePaint = 3,
        Skin = 4,
        Part = 5,
    }

    /// <summary>The template of one icon (an object with a button).</summary>
    public Template? prefabButton;

    /// <summary>The icons' parent.</summary>
    public RectTransform? container;

    public CanvasGroup? containerCanvasGroup;

    /// <summary>Layers that hide an icon when they stand between the camera and the module.</summary>
    public int colliderLayerMask = Physics.DefaultRaycastLayers;

    /// <summary>Greatest distance from the camera at which a module's icon shows, in metres.</summary>
    public float iconMargin = 6.5f;

    /// <summary>Share of the camera-to-module distance the occlusion ray covers, so the module's own body never hides it.</summary>
    public float multipleDistance = 0.9f;

    public OficinaCanvas? oficinaCanvas;

    /// <summary>The live icons and the module each stands for.</summary>
    public readonly Dictionary<RectTransform, ModuleBase> iconModuleDict = new();

    /// <summary>True between <see cref="Show"/> and <see cref="Hide"/>.</summary>
    public bool IsActive;

    private Camera? cachedCamera;
    private readonly List<KeyValuePair<RectTransform, ModuleBase>> placementScratch = new();

    public Filter currentFilter { get; private set; } = Filter.BodyPaint;

    /// <summary>The scene's main camera, looked up on first use and again whenever the cached one is gone.</summary>
    public Camera? mainCamera
    {
        get
        {
            if (!cachedCamera.IsAlive()) cachedCamera = Camera.Main;
            return cachedCamera;
        }
    }

    protected override void Start()
    {
        containerCanvasGroup ??= container?.GetComponent<CanvasGroup>();
    }

    protected override void Update()
    {
        if (!IsActive || oficinaCanvas?.canvas is null || oficinaCanvas.currentModuleScreen is not null) return;
        UpdateIconPosition();
    }

    public override void Show(object? data = null)
    {
        base.Show(data);
        oficinaCanvas = data as OficinaCanvas;
        SpawnIcons();
        IsActive = true;
    }

    public override void Hide()
    {
        base.Hide();
        ClearIcons();
        IsActive = false;
    }

    /// <summary>Nothing when <paramref name="filter"/> is current; else takes it and, when <paramref name="spawn"/>, rebuilds the icons.</summary>
    public void SetFilter(Filter filter, bool spawn)
    {
        if (filter == currentFilter) return;
        currentFilter = filter;
        if (spawn) SpawnIcons();
    }

    /// <summary>One icon per module of the visit that passes the current filter, each opening its module's screen.</summary>
    public void SpawnIcons()
    {
        ClearIcons();
        if (container is null || prefabButton is null) return;
        var modules = oficinaCanvas?.oficinaInstance?.GetCurrentModules();
        if (modules is null) return;
        foreach (var module in modules.Values)
        {
            if (!Passes(module)) continue;
            var icon = EngineObject.Instantiate(prefabButton, container.Transform);
            var rect = icon.GetComponent<RectTransform>() ?? icon.AddComponent<RectTransform>();
            var target = module;
            icon.GetComponent<Button>()?.OnClick.AddListener(() => OnIconClicked(target));
            iconModuleDict[rect] = module;
        }
    }

    /// <summary>Forgets the icons and destroys every child of the container, last child first.</summary>
    public void ClearIcons()
    {
        iconModuleDict.Clear();
        if (container is null) return;
        var parent = container.Transform;
        for (int i = parent.ChildCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i).GameObject;
            child.SetActive(false);
            EngineObject.Destroy(child);
        }
    }

    public static bool IsPaintModule(ModuleBase module) => module is BodyPaintModule or WheelPaintModule;

    public static bool IsPartModule(ModuleBase module) => module is PartModule or WheelModule;

    public void OnIconClicked(ModuleBase module) => oficinaCanvas?.StartModule(module);

    /// <summary>Puts each icon over its module on screen, or switches it off where its module may not show.</summary>
    public void UpdateIconPosition()
    {
        var camera = mainCamera;
        if (oficinaCanvas?.canvas is null || camera is null || container is null) return;
        var screenSize = Engine.Loop.EngineWorld.Current?.UI.ScreenSize ?? Vector2.Zero;
        placementScratch.Clear();
        placementScratch.AddRange(iconModuleDict);
        foreach (var (icon, module) in placementScratch)
        {
            if (!icon.IsAlive() || !module.IsAlive()) continue;
            var position = module.Transform.Position;
            var screen = camera.WorldToScreenPoint(position, screenSize);
            bool show = screen.Z > 0f && module.CanShowSelector() && CheckRaycastCameraToWorldPosition(position);
            if (icon.GameObject.ActiveSelf != show) icon.GameObject.SetActive(show);
            if (show) icon.AnchoredPosition = container.ScreenToLocal(new Vector2(screen.X, screen.Y));
        }
    }

    /// <summary>
    /// True when <paramref name="position"/> is within <see cref="iconMargin"/> of the camera and a ray over
    /// <see cref="multipleDistance"/> of the way there hits nothing of <see cref="colliderLayerMask"/> (triggers ignored).
    /// </summary>
    public bool CheckRaycastCameraToWorldPosition(Vector3 position)
    {
        var camera = mainCamera;
        if (camera is null) return false;
        var origin = camera.Transform.Position;
        float distance = Vector3.Distance(origin, position);
        if (distance > iconMargin) return false;
        var direction = distance > 0.00001f ? (position - origin) / distance : Vector3.Zero;
        var world = Physics.GetWorld(oficinaCanvas?.oficinaInstance?.GameObject.Scene ?? GameObject.Scene);
        return !world.Raycast(origin, direction, out _, distance * multipleDistance, colliderLayerMask, QueryTriggerInteraction.Ignore);
    }

    private bool Passes(ModuleBase module) => currentFilter switch
    {
        Filter.BodyPaint => IsPaintModule(module),
        Filter.SimplePaint => module is SimplePaintModule,
        Filter.Skin => module is SkinModule,
        Filter.Part => IsPartModule(module),
        _ => true,
    };
}
