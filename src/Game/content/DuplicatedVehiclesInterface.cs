using System.Numerics;
using Engine.Assets;
using Engine.Maths;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Data.Fix;

namespace Game.Content;

/// <summary>
/// The duplicate-vehicle repair in the first scene: a preview stand away from the menu's backdrop (solid ground, a
/// spawn point and a camera that outranks the menu's), and its interface over everything but the popups: the first
/// popup with the two ways to sell, the manual list with the previewed copy's name, price and sale button on the
/// left of the 3D preview (the chosen copy is the one lit that cannot be pressed), and the result with the refund. Both stay hidden until the garage holds copies.
/// </summary>
public static class DuplicatedVehiclesInterface
{
    /// <summary>Above the loading screens, below the popups, so a failed sale's error shows over it.</summary>
    public const int CanvasOrder = 150;

    /// <summary>The preview camera outranks the menu's camera while the repair is open.</summary>
    public const int CameraPriority = 20;

    public static readonly Vector3 StandPosition = new(60f, 0f, 0f);

    public static FixDuplicatedVehicles Build(FixOldGameData fix)
    {
        var root = new GameObject("DuplicatedVehicles");
        var scene = BuildStand(root.Transform, out var spawnPoint);

        var canvas = UiFactory.Canvas("Duplicated Vehicles Canvas", root.Transform, CanvasOrder);
        var first = BuildFirstPopup(canvas.Transform, out var sellAll, out var choose);
        var manual = BuildManualScreen(canvas.Transform, out var list, out var name, out var price, out var sell);
        var result = BuildResult(canvas.Transform, out var reward, out var close);

        // Wired before it wakes: its creation hides the manual and result screens.
        root.SetActive(false);
        var repair = root.AddComponent<FixDuplicatedVehicles>();
        repair.sceneObject = scene;
        repair.spawnPoint = spawnPoint;
        repair.canvas = canvas.GameObject;
        repair.firstPopupAlert = first;
        repair.manualSelectVehiclesScreen = manual;
        repair.prefabItem = new Template("DuplicatedVehicleItem", BuildItem);
        repair.itemsContainer = list.Content;
        repair.vehicleName = name;
        repair.vehiclePrice = price;
        repair.successSellVehiclesScreen = result;
        repair.rewardSellVehiclesText = reward;
        sellAll.OnClick.AddListener(repair.SellVehiclesAutomatic);
        choose.OnClick.AddListener(repair.ShowManualVehicleSelect);
        sell.OnClick.AddListener(repair.SellPreviewVehicle);
        close.OnClick.AddListener(repair.CloseRepair);
        scene.SetActive(false);
        canvas.GameObject.SetActive(false);
        root.SetActive(true);

        fix.fixDuplicatedVehicles = repair;
        return repair;
    }

    private static GameObject BuildStand(Transform parent, out Transform spawnPoint)
    {
        var stand = new GameObject("Duplicated Vehicles Stand");
        stand.Transform.SetParent(parent, false);
        stand.Transform.Position = StandPosition;

        var ground = new GameObject("Stand Ground");
        ground.Transform.SetParent(stand.Transform, false);
        ground.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60f, 2f, 60f);
        var floor = new GameObject("Stand Floor");
        floor.Transform.SetParent(stand.Transform, false);
        floor.Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
        floor.Transform.LocalScale = new Vector3(24f, 1f, 24f);
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.Mesh = Mesh.Plane;
        floorRenderer.Material = new Material("Stand Floor", new Color(0.36f, 0.37f, 0.4f));

        var point = new GameObject("Spawn Point");
        point.Transform.SetParent(stand.Transform, false);
        point.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        point.Transform.LocalRotation = QuaternionEx.Euler(0f, 210f, 0f);
        spawnPoint = point.Transform;

        // From the front left and above, aimed left of the vehicle so it stands clear of the list on the left.
        var camera = new GameObject("Preview Camera");
        camera.Transform.SetParent(stand.Transform, false);
        camera.AddComponent<Camera>().Priority = CameraPriority;
        camera.Transform.Position = StandPosition + new Vector3(-13f, 5.5f, -12f);
        camera.Transform.LookAt(StandPosition + new Vector3(-4.5f, 1.2f, 0.5f));
        return stand;
    }

    private static GameObject BuildFirstPopup(Transform canvas, out Button sellAll, out Button choose)
    {
        var backdrop = UiFactory.Panel(canvas, "First Popup", UiTheme.Backdrop);
        UiFactory.RectOf(backdrop).Stretch();
        var panel = UiFactory.Panel(backdrop.Transform, "Panel", UiTheme.Panel, UiTheme.CornerRadius);
        UiFactory.RectOf(panel).Place(new Vector2(0.5f, 0.5f), new Vector2(720f, 330f));
        var title = UiFactory.LocalizedLabel(panel.Transform, "Title", "Texto.DuplicadosTitulo", UiTheme.TitleSize, TextAnchor.MiddleCenter, FontStyle.Bold);
        UiFactory.RectOf(title).Place(new Vector2(0.5f, 0f), new Vector2(660f, 56f), new Vector2(0f, 24f));
        var message = UiFactory.LocalizedLabel(panel.Transform, "Message", "Texto.DuplicadosMensagem", UiTheme.BodySize, TextAnchor.UpperCenter, color: UiTheme.MutedText);
        UiFactory.RectOf(message).Place(new Vector2(0.5f, 0f), new Vector2(640f, 130f), new Vector2(0f, 92f));
        var row = UiFactory.ButtonRow(panel.Transform, "Buttons");
        UiFactory.RectOf(row).Place(new Vector2(0.5f, 1f), new Vector2(640f, 60f), new Vector2(0f, -28f));
        choose = UiFactory.Button(row.Transform, "Manual", "Texto.DuplicadosEscolher", UiTheme.Secondary, UiTheme.Text);
        sellAll = UiFactory.Button(row.Transform, "Automatic", "Texto.DuplicadosVenderTodos", UiTheme.Accent, UiTheme.OnAccent);
        return backdrop.GameObject;
    }

    private static GameObject BuildManualScreen(Transform canvas, out ScrollRect list, out Text name, out Text price, out Button sell)
    {
        // A clear screen over the menu, so only the repair takes input; the 3D preview shows through it.
        var screen = UiFactory.Panel(canvas, "Manual Select", Color.Clear);
        UiFactory.RectOf(screen).Stretch();
        var column = UiFactory.Panel(screen.Transform, "Column", UiTheme.Panel with { A = 1f }, UiTheme.CornerRadius);
        var rect = UiFactory.RectOf(column);
        rect.AnchorMin = new Vector2(0f, 0f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 0.5f);
        rect.SizeDelta = new Vector2(440f, -48f);
        rect.AnchoredPosition = new Vector2(24f, 0f);

        var title = UiFactory.LocalizedLabel(column.Transform, "Title", "Texto.DuplicadosEscolherTitulo", UiTheme.BodySize, style: FontStyle.Bold);
        UiFactory.RectOf(title).Place(new Vector2(0f, 0f), new Vector2(400f, 70f), new Vector2(20f, 14f));
        list = UiFactory.ScrollList(column.Transform, "Copies");
        var listRect = UiFactory.RectOf(list);
        listRect.Stretch(20f, 96f, 20f, 230f);

        name = UiFactory.Label(column.Transform, "Vehicle Name", "", UiTheme.BodySize, style: FontStyle.Bold);
        UiFactory.RectOf(name).Place(new Vector2(0f, 1f), new Vector2(400f, 40f), new Vector2(20f, -162f));
        price = UiFactory.Label(column.Transform, "Vehicle Price", "", UiTheme.BodySize, style: FontStyle.Bold, color: UiTheme.Accent);
        UiFactory.RectOf(price).Place(new Vector2(0f, 1f), new Vector2(400f, 40f), new Vector2(20f, -116f));
        sell = UiFactory.Button(column.Transform, "Sell", "Texto.DuplicadosVender", UiTheme.Accent, UiTheme.OnAccent);
        UiFactory.RectOf(sell).Place(new Vector2(0.5f, 1f), new Vector2(400f, 64f), new Vector2(0f, -24f));
        return screen.GameObject;
    }

    private static GameObject BuildResult(Transform canvas, out Text reward, out Button close)
    {
        var backdrop = UiFactory.Panel(canvas, "Sell Result", UiTheme.Backdrop);
        UiFactory.RectOf(backdrop).Stretch();
        var panel = UiFactory.Panel(backdrop.Transform, "Panel", UiTheme.Panel, UiTheme.CornerRadius);
        UiFactory.RectOf(panel).Place(new Vector2(0.5f, 0.5f), new Vector2(560f, 330f));
        var title = UiFactory.LocalizedLabel(panel.Transform, "Title", "Texto.DuplicadosVendidos", UiTheme.TitleSize, TextAnchor.MiddleCenter, FontStyle.Bold);
        UiFactory.RectOf(title).Place(new Vector2(0.5f, 0f), new Vector2(500f, 56f), new Vector2(0f, 24f));
        var caption = UiFactory.LocalizedLabel(panel.Transform, "Caption", "Texto.DuplicadosReembolso", UiTheme.BodySize, TextAnchor.MiddleCenter, color: UiTheme.MutedText);
        UiFactory.RectOf(caption).Place(new Vector2(0.5f, 0f), new Vector2(500f, 40f), new Vector2(0f, 86f));
        reward = UiFactory.Label(panel.Transform, "Reward", "", UiTheme.TitleSize, TextAnchor.MiddleCenter, FontStyle.Bold, UiTheme.Accent);
        UiFactory.RectOf(reward).Place(new Vector2(0.5f, 0f), new Vector2(500f, 100f), new Vector2(0f, 128f));
        close = UiFactory.Button(panel.Transform, "Close", "Texto.DuplicadosFechar", UiTheme.Accent, UiTheme.OnAccent);
        UiFactory.RectOf(close).Place(new Vector2(0.5f, 1f), new Vector2(300f, 60f), new Vector2(0f, -24f));
        return backdrop.GameObject;
    }

    /// <summary>One copy in the list: a button whose first child is its name.</summary>
    private static void BuildItem(GameObject root)
    {
        root.AddComponent<RectTransform>();
        var face = root.AddComponent<Image>();
        face.Color = Color.White;
        face.CornerRadius = 6f;
        var label = UiFactory.Label(root.Transform, "Label", "", UiTheme.SmallSize);
        label.WrapWords = false;
        UiFactory.RectOf(label).Stretch(14f, 0f, 14f, 0f);
        var button = root.AddComponent<Game.Core.aButton>();
        button.TargetGraphic = face;
        // The selected copy is the one that cannot be pressed: lit in the accent colour.
        button.Colors = new ColorBlock(UiTheme.Secondary, UiTheme.SecondaryHighlighted, UiTheme.SecondaryPressed, UiTheme.Secondary, UiTheme.Accent);
        root.AddComponent<LayoutElement>().PreferredHeight = 48f;
    }
}
