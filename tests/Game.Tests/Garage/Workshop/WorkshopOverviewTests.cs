/*
 * Checks the workshop's overview without a real vehicle: a fake visit supplies the modules, and
 * the canvas, camera and world are built by hand. A test usually adds its modules, calls Open to
 * bind the canvas to the visit, and steps the world so that icon visibility and positions are
 * worked out anew. The camera starts at the origin looking along positive Z, so a module's Z is
 * also its distance. Assertions read the selector screen's icon dictionary and the main screen's
 * buttons.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Game.Content;
using Game.Garage;
using Game.Oficina;
using Filter = Game.Oficina.OficinaSelectorsScreen.Filter;

namespace Game.Tests.Garage.Workshop;

/// <summary>
/// The workshop overview on a hand-made visit: which modules get icons under each filter, where the icons stand
/// and when they hide (distance, occlusion, behind the camera, a module that does not offer itself), and which
/// filter buttons and shortcuts the modules call for.
/// </summary>
public sealed class WorkshopOverviewTests : IDisposable
{
    private readonly GameTestWorld game = new();
    private readonly OficinaCanvas canvas;
    private readonly FakeVisit visit;
    private readonly Camera camera;

    public WorkshopOverviewTests()
    {
        var root = Game.Content.UiFactory.Canvas("Test Canvas", new GameObject("Test Root").Transform, 10);
        canvas = OficinaInterface.BuildCanvas(root.Transform);
        // The greatest distance at which an icon shows; the distance test's 6.5 and 6.51 rows
        // depend on this value.
        canvas.selectorsScreen!.iconMargin = 6.5f;
        visit = FakeVisit.Create();
        camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        game.World.StepFrames(1);
    }

    public void Dispose() => game.Dispose();

    private OficinaSelectorsScreen Selectors => canvas.selectorsScreen!;

    private OficinaMainScreen Main => canvas.mainScreen!;

    /// <summary>
    /// Called after the modules are added, so that filters, shortcuts and icons are set up from the
    /// full set. The steps let the icons' visibility be worked out.
    /// </summary>
    private void Open()
    {
        canvas.Initialize(visit);
        game.World.StepFrames(2);
    }

    /// <summary>
    /// Single throws when the module has no icon at all, so false means an icon that exists but is
    /// hidden.
    /// </summary>
    private bool IconShown(ModuleBase module) => Selectors.iconModuleDict.Single(p => p.Value == module).Key.GameObject.ActiveSelf;

    private Vector2 IconAt(ModuleBase module) => Selectors.iconModuleDict.Single(p => p.Value == module).Key.AnchoredPosition;

    /// <summary>
    /// One module of each kind. The order matters: the filter test compares the icons' ids as an
    /// ordered list.
    /// </summary>
    private void AllVehicleKinds()
    {
        visit.Add<BodyPaintModule>("paint");
        visit.Add<WheelPaintModule>("pintura_rodas");
        visit.Add<SimplePaintModule>("glass");
        visit.Add<SkinModule>("skin_cabine");
        visit.Add<PartModule>("parte_defletor");
        visit.Add<WheelModule>("rodas");
        visit.Add<SuspensionModule>("suspensao");
    }

    /// <summary>
    /// Suspension appears only in the two rows that list everything, and wheels count as parts.
    /// NoneModule expects the same seven icons as AllModules, not an empty overview.
    /// </summary>
    [Theory]
    [InlineData(Filter.BodyPaint, "paint,pintura_rodas")]
    [InlineData(Filter.SimplePaint, "glass")]
    [InlineData(Filter.Skin, "skin_cabine")]
    [InlineData(Filter.Part, "parte_defletor,rodas")]
    [InlineData(Filter.AllModules, "paint,pintura_rodas,glass,skin_cabine,parte_defletor,rodas,suspensao")]
    [InlineData(Filter.NoneModule, "paint,pintura_rodas,glass,skin_cabine,parte_defletor,rodas,suspensao")]
    public void EachFilterPutsAnIconOnItsModulesOnly(Filter filter, string ids)
    {
        AllVehicleKinds();
        Open();
        Selectors.SetFilter(filter, spawn: true);
        game.World.StepFrames(1);
        Assert.Equal(ids.Split(','), Selectors.iconModuleDict.Values.Select(m => m.ModuleId));
        // The container's children are counted as well, since icons left over from the opening
        // filter would not show in the dictionary.
        Assert.Equal(ids.Split(',').Length, Selectors.container!.Transform.ChildCount);
    }

    /// <summary>
    /// Opening already selects body paint, so choosing it again must keep the very same icon
    /// objects and not rebuild them.
    /// </summary>
    [Fact]
    public void ChoosingTheCurrentFilterAgainKeepsTheIconsAndAFilterButtonTintsItself()
    {
        AllVehicleKinds();
        Open();
        // Copied to a list, because the live key collection would change along with the dictionary
        // and always match itself.
        var icons = Selectors.iconModuleDict.Keys.ToList();
        Selectors.SetFilter(Filter.BodyPaint, spawn: true);
        Assert.Equal(icons, Selectors.iconModuleDict.Keys);

        Main.skinFilterButton!.OnClick.Invoke();
        Assert.Equal(Filter.Skin, Selectors.currentFilter);
        Assert.Equal(Main.onColor, Main.skinFilterButton.GetComponent<Engine.UI.Image>()!.Color);
        Assert.Equal(Main.offColor, Main.bodyPaintFilterButton!.GetComponent<Engine.UI.Image>()!.Color);
        Assert.Single(Selectors.iconModuleDict);
    }

    /// <summary>
    /// The limit is inclusive: with a margin of 6.5, a module at exactly 6.5 still shows and one at
    /// 6.51 does not.
    /// </summary>
    [Theory]
    [InlineData(6.5f, true)]
    [InlineData(6.51f, false)]
    [InlineData(2f, true)]
    public void AnIconShowsOnlyWithinItsDistanceOfTheCamera(float distance, bool shown)
    {
        var module = visit.Add<BodyPaintModule>("paint", new Vector3(0f, 0f, distance));
        Open();
        Assert.Equal(shown, IconShown(module));
    }

    /// <summary>
    /// The module stands at 6 and a plain wall at 3 hides it. A trigger does not, nor does layer 5,
    /// which the mask leaves out. The last wall spans 5.5 to 5.7, in front of the module but within
    /// half a unit of it, and is ignored, so a part's own surroundings do not hide its icon.
    /// </summary>
    [Theory]
    [InlineData(0, false, 3f, false)]
    [InlineData(0, true, 3f, true)]
    [InlineData(5, false, 3f, true)]
    [InlineData(0, false, 5.6f, true)]
    public void AColliderOfTheMaskBetweenCameraAndModuleHidesItsIcon(int layer, bool trigger, float boxZ, bool shown)
    {
        var module = visit.Add<BodyPaintModule>("paint", new Vector3(0f, 0f, 6f));
        var box = new GameObject("Wall") { Layer = layer };
        box.Transform.Position = new Vector3(0f, 0f, boxZ);
        var collider = box.AddComponent<BoxCollider>();
        collider.Size = new Vector3(2f, 2f, 0.2f);
        collider.IsTrigger = trigger;
        // A mask has one bit per layer; this one holds layer 0 only.
        Selectors.colliderLayerMask = 1 << 0;
        // Steps the world with the wall in place before the overview looks for obstacles.
        game.World.StepFrames(2);
        Open();
        Assert.Equal(shown, IconShown(module));
    }

    /// <summary>
    /// Uses modules whose offer can be switched off, to separate the reasons for hiding: behind the
    /// camera first, then withdrawn by the module itself.
    /// </summary>
    [Fact]
    public void IconsFollowTheCameraAndHideBehindItOrWhenTheModuleStopsOffering()
    {
        var ahead = visit.Add<HidingModule>("ahead", new Vector3(0f, 0f, 4f));
        var behind = visit.Add<HidingModule>("behind", new Vector3(0f, 0f, -4f));
        Open();
        Selectors.SetFilter(Filter.AllModules, spawn: true);
        game.World.StepFrames(1);
        Assert.True(IconShown(ahead));
        Assert.False(IconShown(behind));
        var size = Selectors.container!.Size;
        // A module on the camera's axis lands at half the container's width and height, so icon
        // positions are measured from a corner and not from the centre.
        Assert.Equal(size.X / 2f, IconAt(ahead).X, 1);
        Assert.Equal(size.Y / 2f, IconAt(ahead).Y, 1);

        camera.Transform.Position = new Vector3(1f, 0f, 0f);
        game.World.StepFrames(1);
        // With the camera 1 to the right, the module 4 ahead appears left of centre; the margin of
        // 10 rules out mere rounding.
        Assert.True(IconAt(ahead).X < size.X / 2f - 10f);

        ahead.offered = false;
        game.World.StepFrames(1);
        Assert.False(IconShown(ahead));
    }

    /// <summary>
    /// Body paint would give a suspension module no icon, so the single icon after going back also
    /// shows that the chosen filter was kept.
    /// </summary>
    [Fact]
    public void WhileAModuleScreenIsOpenTheIconsAreGoneAndTheyComeBackAfter()
    {
        var module = visit.Add<SuspensionModule>("suspensao", new Vector3(0f, 0f, 4f));
        Open();
        Selectors.SetFilter(Filter.AllModules, spawn: true);
        Assert.Single(Selectors.iconModuleDict);
        // Added before StartModule, which has to find a screen for the module.
        var screen = FakeModuleScreen.AddTo(canvas);
        canvas.StartModule(module);
        Assert.Same(screen, canvas.currentModuleScreen);
        Assert.False(Selectors.IsActive);
        Assert.Empty(Selectors.iconModuleDict);
        canvas.OnBackPressed();
        Assert.True(Selectors.IsActive);
        Assert.Single(Selectors.iconModuleDict);
    }

    /// <summary>
    /// The second module is a simple paint whose id is not "glass". The glass shortcut stays
    /// hidden, so it goes by the id and not by the kind, and simple paint does not make the body
    /// paint filter usable either.
    /// </summary>
    [Fact]
    public void AVehicleWithoutAKindLeavesItsFilterUnusableAndItsShortcutHidden()
    {
        visit.Add<SkinModule>("skin_cabine");
        visit.Add<SimplePaintModule>("paint_vidro_escuro");
        Open();
        Assert.False(Main.bodyPaintFilterButton!.Interactable);
        Assert.True(Main.skinFilterButton!.Interactable);
        Assert.False(Main.partsFilterButton!.Interactable);
        Assert.False(Main.glassPaintButton!.GameObject.ActiveSelf);
        Assert.False(Main.suspensionButton!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A filter button covers more than one kind, so wheels are enough for parts and wheel paint is
    /// enough for body paint.
    /// </summary>
    [Fact]
    public void WheelsAloneMakeThePartsFilterAndWheelPaintTheBodyPaintFilterUsable()
    {
        visit.Add<WheelModule>("rodas");
        visit.Add<WheelPaintModule>("pintura_rodas");
        Open();
        Assert.True(Main.partsFilterButton!.Interactable);
        Assert.True(Main.bodyPaintFilterButton!.Interactable);
        Assert.False(Main.skinFilterButton!.Interactable);
    }

    /// <summary>
    /// Shortcut listeners live only while the overview is up: none while a module is open, and
    /// exactly one after returning, so repeated visits do not pile them up.
    /// </summary>
    [Fact]
    public void TheShortcutsOpenTheirModulesAndAreClearedForTheNextVehicle()
    {
        var glass = visit.Add<SimplePaintModule>("glass");
        var suspension = visit.Add<SuspensionModule>("suspensao");
        var screen = FakeModuleScreen.AddTo(canvas);
        Open();
        Assert.True(Main.glassPaintButton!.GameObject.ActiveSelf && Main.suspensionButton!.GameObject.ActiveSelf);
        Main.suspensionButton.OnClick.Invoke();
        Assert.Same(suspension, screen.module);
        Assert.Equal(0, Main.suspensionButton.OnClick.ListenerCount);
        canvas.OnBackPressed();
        Assert.Equal(1, Main.glassPaintButton.OnClick.ListenerCount);

        visit.modules.Remove("glass");
        visit.modules.Remove("suspensao");
        // This second back comes from the overview itself and ends the visit. Opening again with
        // both modules removed then stands for the next vehicle.
        canvas.OnBackPressed();
        Open();
        Assert.False(Main.glassPaintButton.GameObject.ActiveSelf);
        Assert.False(Main.suspensionButton.GameObject.ActiveSelf);
        Assert.NotNull(glass);
    }

    /// <summary>
    /// Nobody presses back here: the visit's object is destroyed while a module screen is open, and
    /// the canvas must let go of both and close by itself.
    /// </summary>
    [Fact]
    public void AVisitWhoseWorkshopGoesAwayClosesTheScreens()
    {
        var module = visit.Add<SuspensionModule>("suspensao", new Vector3(0f, 0f, 4f));
        var screen = FakeModuleScreen.AddTo(canvas);
        Open();
        canvas.StartModule(module);
        // Twenty steps let the screens finish opening, so the later checks see them close and not
        // merely fail to appear.
        game.World.StepFrames(20);
        Assert.True(canvas.IsVisible && screen.IsVisible);

        EngineObject.Destroy(visit.GameObject);
        game.World.StepFrames(20);

        Assert.Null(canvas.oficinaInstance);
        Assert.Null(canvas.currentModuleScreen);
        Assert.False(canvas.IsVisible);
        Assert.False(screen.IsVisible);
        Assert.False(Selectors.IsActive);
    }
}
