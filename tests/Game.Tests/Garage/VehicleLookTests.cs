/*
 * Builds catalogue trucks and trailers and checks the modules of their customization controllers,
 * the wheels they spawn and the height they ride at. The catalogue tests take their keys from the
 * JSON files, which are read before any world exists, then build each vehicle, step the world and
 * inspect its controller. The other tests load a customization record and follow it into the
 * spawned rims, tyres, covers, colours and body height. Each test runs in its own
 * CustomizationWorld.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Objects;
using Engine.Rendering;
using Game.Content;
using Game.Core;
using Game.Garage;
using Game.Tests.Trailers;
using Game.Tests.Vehicles;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Wheels;

namespace Game.Tests.Garage;

/// <summary>The look every catalogue truck and trailer can take: its modules, its wheels and its ride height.</summary>
public sealed class VehicleLookTests : IDisposable
{
    private readonly CustomizationWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// One case for each catalogue entry, so a new truck is checked without touching this class.
    /// Trailers work the same way.
    /// </summary>
    public static TheoryData<string> Trucks() => [.. Keys("VehicleDataListSO.json", "vehicles", "vehicleSOKey")];

    public static TheoryData<string> Trailers() => [.. Keys("ReboqueDataListSO.json", "reboques", "reboqueSOKey")];

    [Theory]
    [MemberData(nameof(Trucks))]
    public void EveryCatalogueTruckCarriesSkinsPricedPartsSuspensionAndWheelsOnEveryAxle(string key)
    {
        // A rigid truck carries its own body and so needs a second skin; a semi truck has only the
        // cab.
        bool rigid = TestTrucks.Entry(key).vehicleType != VehicleType.SemiTruck;
        var truck = TestTrucks.Build(key);
        // The controller is inspected after a step, once it has had the chance to start.
        world.Game.World.Step();
        var controller = truck.GetComponentInChildren<TruckCustomizationController>()!;

        Assert.IsType<SkinModule>(controller.moduleDictionary["skin_cabine"]);
        if (rigid)
        {
            var body = Assert.IsType<SkinModule>(controller.moduleDictionary["skin_carroceria"]);
            // The body skin drives a child skin that points back to it. The child is reached
            // through its parent and has no dictionary entry of its own.
            Assert.NotNull(body.childSkinModule);
            Assert.Same(body, body.childSkinModule.parentSkinModule);
            Assert.False(controller.moduleDictionary.ContainsKey("skin_carroceria_2"));
        }
        // Child skins are left out by their parent, which leaves cab and body for a rigid truck
        // and the cab alone for a semi truck.
        Assert.Equal(rigid ? 2 : 1, controller.skinModules.Count(s => s.parentSkinModule is null));
        Assert.True(controller.partModules.Length >= 2);
        // Each part module must offer at least one option that costs something; free options may
        // stand beside it.
        Assert.All(controller.partModules, p => Assert.Contains(p.availableParts, o => o.price > 0));
        Assert.NotNull(controller.suspensionModule!.heightController);
        // The same definition object is expected, not an equal copy, so all trucks share one wheel
        // list for the front and one for the rear.
        Assert.Same(WheelContent.Front, controller.frontWheelModule!.wheelsDefinition);
        Assert.Same(WheelContent.Rear, controller.rearWheelModule!.wheelsDefinition);
        Assert.Same(controller.frontWheelPaintModule, controller.frontWheelModule.wheelPaintModule);
        Assert.Same(controller.rearWheelPaintModule, controller.rearWheelModule.wheelPaintModule);
        AssertEveryWheelShowsARimAndTyre(truck, controller.frontWheelModule, controller.rearWheelModule);
        // An index of -1 means that CustomizationSystem does not know the module id, so a new
        // module has to be registered there too.
        Assert.All(controller.moduleDictionary.Keys, id => Assert.NotEqual(-1, CustomizationSystem.GetModuleIndex(id)));
    }

    [Theory]
    [MemberData(nameof(Trailers))]
    public void EveryCatalogueTrailerCarriesASkinPricedPartsSuspensionAndOneWheelSetOnAllItsAxles(string key)
    {
        var trailer = TestTrailers.Build(key);
        world.Game.World.Step();
        var controller = trailer.GetComponentInChildren<TrailerCustomizationController>()!;

        Assert.IsType<SkinModule>(controller.moduleDictionary["skin_carroceria"]);
        Assert.IsType<BodyPaintModule>(controller.moduleDictionary["paint_carroceria"]);
        Assert.True(controller.partModules.Length >= 2);
        Assert.All(controller.partModules, p => Assert.Contains(p.availableParts, o => o.price > 0));
        Assert.True(controller.suspensionModule!.IsTrailer);
        // Trailers reuse the rear wheel definition of the trucks, so a change to that list reaches
        // both.
        Assert.Same(WheelContent.Rear, controller.wheelModule!.wheelsDefinition);
        Assert.Same(controller.wheelModule, controller.wheelPaintModule!.wheelModule);
        AssertEveryWheelShowsARimAndTyre(trailer, controller.wheelModule);
        Assert.All(controller.moduleDictionary.Keys, id => Assert.NotEqual(-1, CustomizationSystem.GetModuleIndex(id)));
    }

    [Fact]
    public void TheWheelDefinitionsOfferThreeRimsOneWithASecondMaterialThreeTyresAndTwoCoversSomeFree()
    {
        var resources = GameResources.Instance!;
        foreach (var definition in new[] { resources.trucks.frontWheelsDefinitions!, resources.trucks.rearWheelsDefinitions! })
        {
            Assert.Equal((3, 3, 2), (definition.wheels.Count, definition.tires.Count, definition.capas.Count));
            // The first rim and the first tyre are free, while for covers it is enough that some
            // entry is.
            Assert.Equal(0, definition.wheels[0].price);
            Assert.Equal(0, definition.tires[0].price);
            Assert.Contains(definition.capas, c => c.price == 0);
            Assert.Contains(definition.wheels, w => w.price > 0);
            Assert.Equal(1, definition.wheels.Count(w => RimHasSecondary(w)));
        }
        Assert.NotNull(resources.primWheelDefaultMaterials);
        Assert.NotNull(resources.secWheelDefaultMaterials);
        Assert.NotNull(resources.capaWheelDefaultMaterials);
    }

    [Fact]
    public void ARecordPutsItsRimTyreCoverAndPaintOnTheFrontAndRearWheelsApart()
    {
        var truck = TestTrucks.Build(TestTrucks.SixByFour);
        world.Game.World.Step();
        var controller = truck.GetComponentInChildren<TruckCustomizationController>()!;

        // Rims and tyres count from zero, so rim 2 is the last of three. Covers count from one,
        // since 2 is valid in a list of two, and 0 means no cover.
        controller.Load(new TruckCustomizationData
        {
            frontWheelData = { wheelIndex = 2, tireIndex = 1, capaIndex = 2 },
            rearWheelData = { wheelIndex = 1, tireIndex = 2, capaIndex = 0 },
            frontWheelPaintData = { color = Color.Red },
            rearWheelPaintData = { color = Color.Blue, secondaryColor = Color.Yellow },
        }, true);
        world.Game.World.Step();

        foreach (var item in controller.frontWheelModule!.WheelItems)
        {
            // The order counts as well: rim, tyre and then cover below the wheel's point.
            Assert.Equal(["rim-alloy-front", "tyre-lug-front", "cover-spike-front"], item.point!.Children.Select(c => c.Name));
            Assert.Equal(Color.Red, item.wheelInstance!.primMeshRenderer!.Material.Color);
        }
        foreach (var item in controller.rearWheelModule!.WheelItems)
        {
            // Cover index 0 spawns nothing, so only the rim and the tyre are present.
            Assert.Equal(["rim-spoked-rear", "tyre-rib-rear"], item.point!.Children.Select(c => c.Name));
            Assert.Equal((Color.Blue, Color.Yellow), (item.wheelInstance!.primMeshRenderer!.Material.Color, item.wheelInstance.secMeshRenderer!.Material.Color));
        }
        // Two front and four rear wheels, the six rims that this model has in all.
        Assert.Equal(2, controller.frontWheelModule.WheelItems.Length);
        Assert.Equal(4, controller.rearWheelModule.WheelItems.Length);
    }

    [Fact]
    public void ANewTruckSpawnsItsWheelsOnceAndKeepsThemWhenItsControllerStarts()
    {
        var truck = TestTrucks.Build(TestTrucks.SixByFour);
        // Taken before any step, so the wheels must already be spawned by the build itself.
        var rims = truck.GetComponentsInChildren<WheelInstance>();
        Assert.Equal(6, rims.Length);

        world.Game.World.StepFrames(3);

        // The same instances must remain after the controller has started. Spawning again at start
        // would replace them or double their number.
        Assert.Equal(rims, truck.GetComponentsInChildren<WheelInstance>());
        Assert.All(rims, r => Assert.False(r.Destroyed));
    }

    [Fact]
    public void ARaisedTruckStandsHigherOnItsWheelsAndALoweredOneLower()
    {
        TestTrucks.FlatGround();
        // All three are the same model on the same flat ground, 15 units apart so that they cannot
        // touch. Only the suspension setting differs.
        var plain = TestTrucks.Build(TestTrucks.FourByTwo, new Vector3(-15, 0.1f, 0));
        var raised = TestTrucks.Build(TestTrucks.FourByTwo, new Vector3(0, 0.1f, 0));
        var lowered = TestTrucks.Build(TestTrucks.FourByTwo, new Vector3(15, 0.1f, 0));
        world.Game.World.Step();
        Heights(raised, 1f);
        Heights(lowered, 0f);
        // 240 steps of a sixtieth of a second give the suspension time to settle before heights
        // are compared.
        world.Game.World.StepSeconds(4f, 1f / 60f);

        float rise = raised.Transform.Position.Y - plain.Transform.Position.Y;
        float drop = plain.Transform.Position.Y - lowered.Transform.Position.Y;
        // The travel is uneven: raising lifts the body by at least 0.15, lowering drops it by at
        // most 0.09, so the default height lies nearer the lower end.
        Assert.InRange(rise, 0.15f, 0.25f);
        Assert.InRange(drop, 0.03f, 0.09f);
        // The wheels stay on the ground; the body rides above them.
        foreach (var truck in new[] { plain, raised, lowered })
            Assert.All(truck.GetComponentsInChildren<WheelController>(), w => Assert.True(w.IsGrounded, $"{w.Name} of {truck.Name}"));
        // Front and rear are raised equally, so the body must not pitch.
        Assert.InRange(MathF.Abs(raised.Transform.Rotation.X), 0f, 0.01f);
    }

    /// <summary>The catalogue's keys, read from its file (the cases are listed before any world runs).</summary>
    private static IEnumerable<string> Keys(string file, string list, string key)
    {
        // Read from the test's output directory, so the catalogue files have to be copied there by
        // the build.
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "catalogues", file);
        // The catalogues may hold comments and trailing commas, which the parser rejects by
        // default.
        using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // ToList reads the keys before the document is disposed; a lazy query would run after that
        // and fail.
        return doc.RootElement.GetProperty(list).EnumerateArray().Select(e => e.GetProperty(key).GetString()!).ToList();
    }

    private static void Heights(VehicleController truck, float height)
    {
        var controller = truck.GetComponentInChildren<TruckCustomizationController>()!;
        // Sets both axles to the same height, where 0 is the lowered and 1 the raised truck of the
        // test above.
        controller.Load(new TruckCustomizationData { suspensionData = { frontHeight = height, rearHeight = height } }, true);
    }

    private static bool RimHasSecondary(WheelDefinitionItem rim)
    {
        var holder = new GameObject("holder");
        // The question is put to a spawned rim, not to the prefab, so an instance is made under a
        // holder object first.
        var spawned = EngineObject.Instantiate(rim.wheelPrefab!, holder.Transform);
        return spawned.GetComponent<WheelInstance>()!.HasSecondaryMaterial();
    }

    private static void AssertEveryWheelShowsARimAndTyre(VehicleController vehicle, params WheelModule[] modules)
    {
        // The wheel points that the given modules manage. Each wheel of the vehicle must be among
        // them, so an axle left out of the modules fails.
        var points = modules.SelectMany(m => m.WheelItems).Select(i => i.point).ToHashSet();
        foreach (var wheel in vehicle.GetComponentsInChildren<WheelController>())
        {
            Assert.Same(wheel.Visual, wheel.Transform.Find(WheelModule.RotatingPointName));
            Assert.Contains(wheel.Visual, points);
            Assert.NotNull(wheel.Visual!.GetComponentInChildren<WheelInstance>());
            // Exactly a rim and a tyre: a vehicle without a loaded record has no cover.
            Assert.Equal(2, wheel.Visual.ChildCount);
            // No renderer on the wheel may still use the plain cylinder mesh in place of a real
            // model.
            Assert.All(wheel.Visual.GetComponentsInChildren<MeshRenderer>(), r => Assert.NotSame(Mesh.Cylinder, r.Mesh));
        }
    }
}
