using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.Core;

namespace Game.Garage;

/// <summary>
/// One floating icon of the legacy workshop: it follows its icon point's place on the view every frame (hidden
/// while the point is behind the camera), names its module and opens the module when pressed. The interface draws
/// pictures from sprites only, so a module's texture icon is not shown: its name is.
/// </summary>
public sealed class OficinaSelectorWorldSpaceCanvas : Component
{
    public OficinaSelectorVehicleItem? selectorItem;
    public Button? button;
    public Image? iconImg;

    /// <summary>The module's name on the icon.</summary>
    public Text? label;

    private CanvasGroup? group;
    private bool wired;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        group = GetComponent<CanvasGroup>();
        if (wired || button is null) return;
        wired = true;
        button.OnClick.AddListener(OnClick_OpenOficinaItem);
    }

    public void Setup(OficinaSelectorVehicleItem item)
    {
        selectorItem = item;
        if (label is not null) label.Content = LegacyModuleNames.Of(item.module);
        Follow();
    }

    protected override void LateUpdate() => Follow();

    public void OnClick_OpenOficinaItem()
    {
        if (selectorItem?.module is { } module && module.IsAlive() && UIManager.GetScreen<OficinaManagerUI>() is { } ui)
            ui.OpenModuleContent(module);
    }

    /// <summary>Stands over the icon point as the screen camera sees it.</summary>
    private void Follow()
    {
        if (!selectorItem.IsAlive() || GetComponent<RectTransform>() is not { } rect || rect.ParentRect is not { } parent) return;
        var camera = Camera.Main;
        if (camera is null) return;
        var screen = camera.WorldToScreenPoint(selectorItem.Transform.Position, EngineWorld.Current?.UI.ScreenSize ?? Vector2.Zero);
        bool inFront = screen.Z > 0f;
        if (group is not null)
        {
            group.Alpha = inFront ? 1f : 0f;
            group.BlocksRaycasts = inFront;
        }
        if (!inFront) return;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = parent.ScreenToLocal(new Vector2(screen.X, screen.Y));
    }
}
