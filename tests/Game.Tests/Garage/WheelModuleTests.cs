/*
 * Checks what the wheel, wheel paint and suspension modules do when they wake, load a record,
 * redraw and write back. Vehicle() builds the body inactive, hangs the modules under a
 * customization holder, then activates the root and steps the world, so a test that uses it starts
 * with the default rim and tyre already spawned. From there it either sets a module's fields and
 * calls UpdateVisual, or passes a record to the controller's Load and reads it back after
 * ApplyModuleToData. The trailer test and the missing-wheel test build their own roots instead.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Game.Core;
using Game.Garage;
using Game.Vehicles.Trailer;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Wheels;

namespace Game.Tests.Garage;

/// <summary>
/// The wheel, wheel paint and suspension modules on a small hand-built vehicle: two rims (the second with a
/// secondary material), two tyres and two covers on four wheels, two of them on the left.
/// </summary>
public sealed class WheelModuleTests : IDisposable
{
    /// <summary>
    /// None of the components is zero, and X differs from its negative, so a cover mirrored on the
    /// left side (-0.2, 0.05, 0.1) cannot be mistaken for an unmirrored one.
    /// </summary>
    private static readonly Vector3 CapaPoint = new(0.2f, 0.05f, 0.1f);

    /// <summary>
    /// These ids must match the ones Vehicle() gives its modules, because the controller's
    /// dictionary is looked up by them.
    /// </summary>
    private readonly CustomizationWorld world = new("rodas", "pintura_rodas", "suspensao");
    /// <summary>
    /// The rim materials are kept in fields so that tests can check by reference whether a rim
    /// still wears its own material, and by colour whether painting altered it.
    /// </summary>
    private readonly Material rimA = new("rim A", Color.Gray);
    private readonly Material rimB = new("rim B", Color.Gray);
    private readonly Material rimBCentre = new("rim B centre", Color.Black);
    private readonly WheelsDefinition definition;

    public WheelModuleTests()
    {
        // Rims and tyres are picked by their place in these lists, but covers are counted from
        // one: currentCapaDePorca 1 shows cover-a, 2 shows cover-b and 0 shows none.
        definition = new WheelsDefinition
        {
            wheels = { new WheelDefinitionItem { wheelPrefab = Rim("rim-a", rimA, null) }, new WheelDefinitionItem { wheelPrefab = Rim("rim-b", rimB, rimBCentre) } },
            tires = { new TireItem { tirePrefab = Plain("tyre-a") }, new TireItem { tirePrefab = Plain("tyre-b") } },
            capas = { new CapaDePorcaItem { prefab = Plain("cover-a") }, new CapaDePorcaItem { prefab = Plain("cover-b") } },
        };
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void EveryWheelGetsTheDefaultRimAndTyreOnItsRotatingPointAndNoCover()
    {
        var (controller, wheels) = Vehicle();

        Assert.Equal(4, wheels.WheelItems.Length);
        foreach (var item in wheels.WheelItems)
        {
            Assert.Equal(WheelModule.RotatingPointName, item.point!.Name);
            // The order matters here: the rim is the first child of the rotating point and the
            // tyre the second.
            Assert.Equal(["rim-a", "tyre-a"], item.point.Children.Select(c => c.Name));
            Assert.Same(item.point, item.wheelInstance!.wheelOrigin);
            // The rotating point hangs directly under the wheel object, so the wheel's controller
            // is found one level up.
            Assert.Same(item.point.Parent!.GameObject.GetComponent<WheelController>(), item.wheelInstance.wheelController);
            Assert.Null(item.capaInstance);
        }
        Assert.Same(wheels, controller.moduleDictionary["rodas"]);
    }

    [Fact]
    public void ChangingOnlyTheTyreKeepsTheRimsAndCoversAndTheSameIndexesSpawnNothing()
    {
        // A cover is put on first, so that the tyre change has both a rim and a cover that it
        // could wrongly respawn.
        var (_, wheels) = Vehicle();
        wheels.currentCapaDePorca = 1;
        wheels.UpdateVisual();
        var rims = wheels.WheelItems.Select(i => i.wheelInstance).ToList();
        var covers = wheels.WheelItems.Select(i => i.capaInstance).ToList();
        var tyres = wheels.WheelItems.Select(i => i.tireInstance).ToList();

        // Nothing changed since the last call, so the tyre objects must be the very same ones and
        // not equal-looking new ones.
        wheels.UpdateVisual();
        Assert.Equal(tyres, wheels.WheelItems.Select(i => i.tireInstance));

        wheels.currentTire = 1;
        wheels.UpdateVisual();
        // The step comes before the checks so that removal of the old tyres has been carried out
        // when their Destroyed flags and the child counts are read.
        world.Game.World.Step();

        Assert.Equal(rims, wheels.WheelItems.Select(i => i.wheelInstance));
        Assert.Equal(covers, wheels.WheelItems.Select(i => i.capaInstance));
        Assert.All(wheels.WheelItems, i => Assert.Equal("tyre-b", i.tireInstance!.Name));
        Assert.All(tyres, t => Assert.True(t!.Destroyed));
        // Rim, tyre and cover make three; a fourth child would mean that an old tyre was left
        // hanging beside the new one.
        Assert.All(wheels.WheelItems, i => Assert.Equal(3, i.point!.Children.Count));
    }

    // cover asked for, the cover then on every wheel (null: none)
    [Theory]
    [InlineData(1, "cover-a")]
    [InlineData(2, "cover-b")]
    [InlineData(0, null)]
    [InlineData(3, "cover-a")]
    [InlineData(255, "cover-a")]
    [InlineData(-1, "cover-a")]
    public void ACoverIndexOutsideTheListLeavesTheCoversAsTheyAre(int asked, string? shown)
    {
        var (_, wheels) = Vehicle();
        // Every row starts from cover-a, so a row that expects cover-a with 3, 255 or -1 shows
        // that the index was ignored, while 0 is a valid request that takes the cover off.
        wheels.currentCapaDePorca = 1;
        wheels.UpdateVisual();

        wheels.currentCapaDePorca = asked;
        wheels.UpdateVisual();
        world.Game.World.Step();

        Assert.All(wheels.WheelItems, i => Assert.Equal(shown, i.capaInstance?.Name));
        // Without a cover only the rim and tyre remain, hence 2; with one there are 3, which also
        // shows that the replaced cover is gone.
        Assert.All(wheels.WheelItems, i => Assert.Equal(shown is null ? 2 : 3, i.point!.Children.Count));
    }

    [Fact]
    public void TheLeftSideIsTurnedAndItsCoversMirrorTheRimsCoverPoint()
    {
        var (_, wheels) = Vehicle();
        wheels.currentCapaDePorca = 2;
        wheels.UpdateVisual();

        foreach (var item in wheels.WheelItems)
        {
            // The body places its left wheels at x -1 and its right ones at x 1, so the sign of
            // the wheel's own position tells the side.
            bool left = item.point!.Parent!.LocalPosition.X < 0f;
            var cover = item.capaInstance!.Transform;
            // The cover follows the rim's cover point, with only X negated on the left: 0.2
            // becomes -0.2 while Y and Z stay.
            Assert.Equal(left ? CapaPoint with { X = -CapaPoint.X } : CapaPoint, cover.LocalPosition);
            float turn = left ? MathF.PI : 0f;
            // A quaternion and its negative describe the same rotation, so a dot product near 1 or
            // near -1 both count as a match. The expected turn is half a circle about Y on the
            // left and none on the right.
            foreach (var spawned in new[] { item.wheelInstance!.Transform, item.tireInstance!.Transform, cover })
                Assert.True(Quaternion.Dot(spawned.LocalRotation, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn)) is > 0.9999f or < -0.9999f, $"{spawned.Name} on {item.point.Parent.Name}");
            Assert.Equal(!left, item.wheelInstance.IsRightSide());
        }
    }

    [Fact]
    public void TheWheelPaintPutsItsOwnCopiesOnEveryRimAndOnlyARimWithASecondaryMaterialShowsTheSecond()
    {
        var (controller, wheels) = Vehicle();
        var paint = (WheelPaintModule)controller.moduleDictionary["pintura_rodas"];
        // Rim 1 is rim-b, the one with a secondary material, and cover 1 is cover-a. The rear
        // fields are used because Vehicle() places both modules at the rear.
        controller.Load(new TruckCustomizationData
        {
            rearWheelData = { wheelIndex = 1, capaIndex = 1 },
            rearWheelPaintData = { color = Color.Red, secondaryColor = Color.Blue, capaPorcasColor = Color.Green, primaryMetallic = 0.9f },
        }, true);

        foreach (var item in wheels.WheelItems)
        {
            var renderers = item.wheelInstance!.GetComponentsInChildren<MeshRenderer>();
            // Rim() adds the primary part before the secondary one, so the renderers come back in
            // that order: red first, then blue.
            Assert.Equal([Color.Red, Color.Blue], renderers.Select(r => r.Material.Color));
            // Comparing by reference proves that the four rims share the paint module's single
            // instance, so changing that instance recolours all of them.
            Assert.Same(paint.primMaterialInstance, renderers[0].Material);
            Assert.Same(paint.capaPorcasMaterialInstance, item.capaInstance!.GetComponent<MeshRenderer>()!.Material);
            Assert.Equal(Color.Green, item.capaMeshRenderer!.Material.Color);
        }
        Assert.Equal(0.9f, paint.primMaterialInstance!.GetFloat(VehicleShader.Metallic));
        Assert.True(paint.wheelInstance!.HasSecondaryMaterial());
        // The rim's source material is still gray although the rims show red, so the paint went
        // onto a copy and the material shared through the definition was left alone.
        Assert.Equal(Color.Gray, rimB.Color);

        // Rim 0 has no secondary material. Switching to it shows that the paint module follows the
        // newly spawned rim instead of keeping the previous one's answer.
        controller.Load(new TruckCustomizationData { rearWheelData = { wheelIndex = 0 } }, true);
        Assert.False(paint.wheelInstance!.HasSecondaryMaterial());
        Assert.Same(paint.primMaterialInstance, wheels.WheelItems[0].wheelInstance!.GetComponentInChildren<MeshRenderer>()!.Material);
    }

    [Fact]
    public void AWheelPaintRecordWithoutColoursLeavesTheWheelsAndWritingBackStoresWhatTheyShow()
    {
        var (controller, _) = Vehicle();
        var paint = (WheelPaintModule)controller.moduleDictionary["pintura_rodas"];
        paint.primColor = Color.Yellow;
        paint.UpdateVisual();
        // Remembered before loading, since the record's -1 must not replace it and the
        // written-back value is compared with it.
        float metallic = paint.primMetallic;
        // Alpha 0 marks the colour as not set, even though its red channel is full, and -1 does
        // the same for the metallic value. The paint type of 4 is there to show that it survives
        // the round trip.
        var record = new TruckCustomizationData { rearWheelPaintData = { color = Color.Red with { A = 0f }, primaryMetallic = -1f, paintType = 4 } };

        controller.Load(record, true);
        Assert.Equal(Color.Yellow, paint.primMaterialInstance!.Color);
        // Writes into the record that was just loaded, so the unset colour and metallic value are
        // filled with what the wheels show: yellow and the remembered metallic.
        controller.ApplyModuleToData();

        Assert.Equal((Color.Yellow, metallic, 4), (record.rearWheelPaintData.color, record.rearWheelPaintData.primaryMetallic, record.rearWheelPaintData.paintType));
        Assert.Equal((0, 0, 0), (record.rearWheelData.wheelIndex, record.rearWheelData.tireIndex, record.rearWheelData.capaIndex));
    }

    [Fact]
    public void WithoutReferenceOrSharedMaterialsTheWheelPaintHoldsWhiteAndAHalfButHasNothingToShowThem()
    {
        // Must come before Vehicle(), because the modules wake there and would otherwise pick up
        // the resources registered by the test world. This empty set has no reference or shared
        // materials.
        Resources.RegisterAsset(GameResources.ResourceName, () => new GameResources());
        var (controller, wheels) = Vehicle();
        var paint = (WheelPaintModule)controller.moduleDictionary["pintura_rodas"];

        paint.UpdateVisual();

        Assert.Equal((Color.White, Color.White, Color.White), (paint.primColor, paint.secColor, paint.capaPorcasColor));
        Assert.All(new[] { paint.primMetallic, paint.primSmoothness, paint.secMetallic, paint.secSmoothness, paint.capaPorcasMetallic, paint.capaPorcasSmoothness }, v => Assert.Equal(0.5f, v));
        Assert.Null(paint.primMaterialInstance);
        // With no instance to hand out, the rim keeps the material its template was built with.
        Assert.Same(rimA, wheels.WheelItems[0].wheelInstance!.GetComponentInChildren<MeshRenderer>()!.Material);
    }

    [Fact]
    public void ARimOrTyreIndexOutsideTheListIsRecordedAndChangesNothing()
    {
        var (_, wheels) = Vehicle();
        var rims = wheels.WheelItems.Select(i => i.wheelInstance).ToList();

        // The definition holds two rims and two tyres, so 7 lies past the end and -1 before the
        // start.
        wheels.currentWheel = 7;
        wheels.currentTire = -1;
        wheels.UpdateVisual();

        // The spawned indexes take the requested numbers even though nothing was spawned for them,
        // so they cannot be read as the index of the rim or tyre on show.
        Assert.Equal((7, -1), (wheels.spawnedWheelIndex, wheels.spawnedTireIndex));
        Assert.Equal(rims, wheels.WheelItems.Select(i => i.wheelInstance));
        Assert.All(wheels.WheelItems, i => Assert.Equal("tyre-a", i.tireInstance!.Name));
    }

    // front height, rear height, only the rear customizable -> the controller's front and rear (its limits -0.2..0.05 and -0.15..0.3)
    [Theory]
    [InlineData(-1f, -1f, false, 0.8f, 1f / 3f)]
    [InlineData(0.25f, 0.9f, false, 0.25f, 0.9f)]
    [InlineData(-0.5f, 0f, false, 0.8f, 0f)]
    [InlineData(0.25f, -1f, true, 0.6f, 1f / 3f)]
    public void TheSuspensionGivesItsHeightsOrPutsAnAxleBackToWhereTheBodyStandsAtZero(float front, float rear, bool onlyRear, float expectFront, float expectRear)
    {
        // The setting is applied by Vehicle() while the body is still inactive, before the
        // suspension module wakes.
        var (controller, _) = Vehicle(height => height.OnlyRearAxleCustomizable = onlyRear);
        var height = controller.GetComponentInParent<VehicleController>()!.GetComponent<BodyHeightController>()!;
        // 0.6 matches no height that a row asks for and no resting height, so finding it again in
        // the last row proves that the front axle was not touched.
        height.currentFrontHeight = 0.6f;

        controller.Load(new TruckCustomizationData { suspensionData = { frontHeight = front, rearHeight = rear } }, true);

        Assert.Equal(expectFront, height.currentFrontHeight, 5);
        Assert.Equal(expectRear, height.currentRearHeight, 5);
        Assert.False(controller.suspensionModule!.IsTrailer);
        controller.ApplyModuleToData();
        // The record gets back the values it gave, so an unset -1 stays -1 and is not replaced by
        // the 0.8 or 1/3 it was resolved to.
        Assert.Equal((front, rear), (controller.customGameData.suspensionData.frontHeight, controller.customGameData.suspensionData.rearHeight));
    }

    [Fact]
    public void ATrailersSetUpActionMakesItsBaseModulesAndPutsTheSharedRearWheelsOnItsAxles()
    {
        // Body() leaves the root inactive, so the base modules are created before any component on
        // the vehicle has woken.
        var root = Body(out _);
        root.AddComponent<Kits.VehiclePhysics.Modules.TrailerModuleWrapper>();
        var holder = new GameObject("customization");
        holder.Transform.SetParent(root.Transform, false);
        var controller = holder.AddComponent<TrailerCustomizationController>();

        controller.CreateBaseModules();

        Assert.Equal(["Body Paint", "Skin", "Suspensions", "Wheels", "Wheels Paint"], holder.Transform.Children.Select(c => c.Name));
        // The holder is still under an inactive root, so the search has to include inactive
        // objects.
        var wheels = holder.GetComponentInChildren<WheelModule>(includeInactive: true)!;
        Assert.Same(GameResources.Instance!.trucks.rearWheelsDefinitions, wheels.wheelsDefinition);
        Assert.Same(wheels, wheels.wheelPaintModule!.wheelModule);
        // Only the two wheels at z -2 are taken; the front pair that Body() also makes is left
        // out.
        Assert.Equal(2, wheels.WheelItems.Length);
        Assert.All(wheels.WheelItems, i => Assert.Equal(2, i.point!.ChildCount));
        Assert.Equal((0, 0), (wheels.spawnedWheelIndex, wheels.spawnedTireIndex));
        Assert.Equal(Vector3.Zero, holder.Transform.Find("Wheels")!.LocalPosition);
        // The rims placed during set-up have no origin yet; the same check after waking finds one,
        // which tells the two sets of rims apart.
        Assert.All(wheels.WheelItems, i => Assert.Null(i.wheelInstance!.wheelOrigin));

        // Woken as a vehicle, it spawns its own wheels, set up to be painted, in place of the set-up's.
        root.SetActive(true);
        world.Game.World.Step();

        Assert.All(wheels.WheelItems, i => Assert.Same(i.point, i.wheelInstance!.wheelOrigin));
        Assert.All(wheels.WheelItems, i => Assert.Same(wheels.wheelPaintModule.primMaterialInstance, i.wheelInstance!.primMeshRenderer!.Material));
        // Still one rim and one tyre per wheel, so the set-up's pair was replaced and not joined
        // by a second pair.
        Assert.All(wheels.WheelItems, i => Assert.Equal(2, i.point!.ChildCount));
    }

    [Fact]
    public void ASetUpWithoutWheelsOnThatSideSaysSo()
    {
        // This vehicle has a rigid body but no WheelController, so the search for front wheels
        // comes back empty.
        var root = new GameObject("vehicle");
        root.AddComponent<Rigidbody>();
        var module = CustomizationTemplate(root).AddComponent<WheelModule>();

        module.SetupFrontWheels();

        // The log text is matched literally, so rewording the module's message breaks this test.
        Assert.True(world.Log.Contains("Nenhuma roda dianteira encontrada para configurar os pontos de spawn"));
        Assert.Empty(module.WheelItems);
    }

    /// <summary>A rigid-bodied vehicle with wheels at the four corners (z 2 and -2, x ±1), each with its "Rotating" point.</summary>
    private static GameObject Body(out BodyHeightController height)
    {
        // Returns the root inactive so that the caller can finish wiring modules before anything
        // wakes; the caller has to activate it.
        var root = new GameObject("vehicle");
        root.SetActive(false);
        root.AddComponent<Rigidbody>();
        root.AddComponent<VehicleController>();
        height = root.AddComponent<BodyHeightController>();
        // X is the lower limit and Y the upper. Zero lies at a different fraction of each range,
        // so mixing up the axles would show in the suspension test.
        height.frontLimitHeight = new Vector2(-0.2f, 0.05f);
        height.rearLimitHeight = new Vector2(-0.15f, 0.3f);
        foreach (var (name, at) in new[] { ("fl", new Vector3(-1, 0.5f, 2)), ("fr", new Vector3(1, 0.5f, 2)), ("rl", new Vector3(-1, 0.5f, -2)), ("rr", new Vector3(1, 0.5f, -2)) })
        {
            var wheel = new GameObject(name);
            wheel.Transform.SetParent(root.Transform, false);
            wheel.Transform.LocalPosition = at;
            // The visual carries the name that the wheel module's points are checked against, and
            // is parented to its wheel on the next line.
            wheel.AddComponent<WheelController>().Visual = new GameObject(WheelModule.RotatingPointName).Transform;
            wheel.GetComponent<WheelController>()!.Visual!.SetParent(wheel.Transform, false);
        }
        return root;
    }

    private static GameObject CustomizationTemplate(GameObject root)
    {
        var holder = new GameObject("customization");
        holder.Transform.SetParent(root.Transform, false);
        return holder;
    }

    /// <summary>The vehicle with one wheel module over all four wheels (at the rear, so the truck's rear set), its paint and the suspension.</summary>
    private (TruckCustomizationController, WheelModule) Vehicle(Action<BodyHeightController>? configure = null)
    {
        // The order matters: configuration, modules, their links and the wheel points are all in
        // place before the root is activated, since waking spawns the default rim and tyre.
        var root = Body(out var height);
        configure?.Invoke(height);
        var holder = CustomizationTemplate(root);
        holder.AddComponent<MaterialInstancer>();
        var controller = holder.AddComponent<TruckCustomizationController>();
        var wheels = Module<WheelModule>(holder, "rodas");
        // Placed behind the vehicle's centre, and the paint module likewise, so that both read and
        // write the rear fields of a record.
        wheels.Transform.LocalPosition = new Vector3(0, 0, -1);
        wheels.wheelsDefinition = definition;
        var paint = Module<WheelPaintModule>(holder, "pintura_rodas");
        paint.Transform.LocalPosition = new Vector3(0, 0, -1);
        wheels.wheelPaintModule = paint;
        Module<SuspensionModule>(holder, "suspensao");
        // Gathers all four wheels although the module stands at the rear, so one module covers
        // left, right, front and rear. It runs before activation so the points exist when the
        // spawning starts.
        wheels.FindWheelPositions(front: false, every: true);
        root.SetActive(true);
        world.Game.World.Step();
        return (controller, wheels);
    }

    private static T Module<T>(GameObject parent, string id) where T : ModuleBase, new()
    {
        var go = new GameObject(id);
        // Parented before the component is added, so under an inactive holder the module does not
        // wake until its definition, set below, is in place.
        go.Transform.SetParent(parent.Transform, false);
        var module = go.AddComponent<T>();
        module.moduleDefinition = new ModuleDefinition { moduleId = id };
        return module;
    }

    /// <summary>
    /// Renderers sit on child parts, one per material, so a rim without a secondary material has a
    /// single renderer. The cover point is a child too, and gives covers their position.
    /// </summary>
    private static Template Rim(string name, Material primary, Material? secondary) => new(name, root =>
    {
        var instance = root.AddComponent<WheelInstance>();
        instance.primMaterial = primary;
        instance.secMaterial = secondary;
        Renderer(root, primary);
        if (secondary is not null) Renderer(root, secondary);
        var point = new GameObject("capa-point");
        point.Transform.SetParent(root.Transform, false);
        point.Transform.LocalPosition = CapaPoint;
        instance.capaPorcaPoint = point.Transform;
    });

    /// <summary>
    /// Has its renderer on the root itself, unlike a rim, which is why tests read a cover's
    /// material with GetComponent on the cover.
    /// </summary>
    private static Template Plain(string name) => new(name, root => root.AddComponent<MeshRenderer>());

    private static void Renderer(GameObject root, Material material)
    {
        var part = new GameObject("part");
        part.Transform.SetParent(root.Transform, false);
        part.AddComponent<MeshRenderer>().Material = material;
    }
}
