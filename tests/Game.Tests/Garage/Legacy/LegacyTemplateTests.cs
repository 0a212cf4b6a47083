/*
 * Spawns trucks and trailers from the player's inventory items through the game's spawners and
 * checks the legacy customization system that comes with each copy. Each spawn is followed by a
 * world step, and only then are the modules read. One test makes the full round: edits on a first
 * copy go into the item as JSON, and a second copy spawned from that item has to show them. The
 * last test spawns nothing and checks the module names against the text table.
 */
using System.Numerics;
using Engine.App;
using Engine.Rendering;
using Game.Content;
using Game.Core;
using Game.Garage;
using Game.Vehicles;
using Kits.LocalizationTable;

namespace Game.Tests.Garage.Legacy;

/// <summary>The legacy system as the catalogue templates carry it, on display copies spawned from the player's items.</summary>
public sealed class LegacyTemplateTests : IDisposable
{
    private static readonly Color Red = new(0.8f, 0.1f, 0.1f);

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees another's world or
    /// inventory.
    /// </summary>
    private readonly CustomizationWorld world = new();
    private readonly InventoryState inventory = new();

    public void Dispose()
    {
        // Released in the reverse of the order the fields are built in, so the world is still
        // there while the inventory is disposed.
        inventory.Dispose();
        world.Dispose();
    }

    [Theory]
    [InlineData("R4406x4", new[] { "paint", "paintgrade", "front_susp", "rear_susp", "skins", "luzes_teto" })]
    [InlineData("113HFRONTAL", new[] { "paint", "paintgrade", "front_susp", "rear_susp", "skins", "luzes_teto" })]
    public void ACatalogueTruckCarriesTheLegacyModulesOnTheCopiesTheCurrentCustomizationPaints(string model, string[] ids)
    {
        var item = VehicleInventoryManager.AddVehicle(InventoryState.Truck("mine", model));
        // The red goes into the item before the spawn, because the copy is built from the item's
        // data. The test then looks for it in the current paint material and in the legacy
        // module's saved colour.
        item.customizationData.bodyPaintsData.Add(new BodyPaintData { moduleId = TruckCustomizationTemplate.CabPaintId, color = Red, metallic = -1f, smoothness = -1f });

        var truck = VehicleSpawner.SpawnVehicleFromData(item, Vector3.Zero, Quaternion.Identity)!;
        world.Game.World.Step();

        var legacy = truck.GetComponentInChildren<VehicleCustomization>()!;
        // The comparison is by sequence, so a template that holds the same modules in another
        // order fails too.
        Assert.Equal(ids, legacy.modules.Keys);
        Assert.True(legacy.isInitialized);
        var paint = (PaintCustomizationModule)legacy.modules["paint"];
        var cab = truck.GetComponentInChildren<BodyPaintModule>()!.materialProperty.instantiatedMaterial;
        // Both paint systems must hold the very same material instance. Two equal copies would
        // pass a colour check here, yet a later legacy edit would not show on the cab.
        Assert.Same(cab, paint.targetMaterial);
        Assert.Equal(Red, cab!.Color);
        Assert.Equal(Red, paint.savedColor);
        Assert.All(legacy.modules.Values, m => Assert.True(LegacyCustomizationTemplate.SelectorSizes.ContainsKey(m.moduleData!.Id)));
        Assert.All(legacy.modules.Values, m => Assert.NotNull(m.moduleData!.icon));
        Assert.False(((PartInstallationModule)legacy.modules["luzes_teto"]).items[1].partObject!.ActiveSelf);
    }

    [Fact]
    public void ALegacyVisitOnADisplayCopyIsKeptInTheItemAndShownByTheNextCopy()
    {
        var item = VehicleInventoryManager.AddVehicle(InventoryState.Truck("mine", "R4406x4"));
        var first = VehicleSpawner.SpawnVehicleFromData(item, Vector3.Zero, Quaternion.Identity)!;
        world.Game.World.Step();
        var legacy = first.GetComponentInChildren<VehicleCustomization>()!;
        var paint = (PaintCustomizationModule)legacy.modules["paint"];
        var lamps = (PartInstallationModule)legacy.modules["luzes_teto"];

        // The paint and the part are both changed on the copy's modules first, and a single send
        // then carries them to the item together.
        paint.SetColor(Color.Blue);
        paint.SaveColor(Color.Blue);
        paint.ApplyCustomization();
        lamps.AddToInventory(1);
        lamps.InstallPart(1);
        lamps.ApplyCustomization();
        legacy.SendCustomizationToInventory();

        Assert.Contains("barra_luzes", item.customizationJson);
        // The first copy is still in the world, so the second stands 20 units away. The item is
        // the only thing handed to both spawns, so whatever the second shows has come through it.
        var second = VehicleSpawner.SpawnVehicleFromData(item, new Vector3(20f, 0f, 0f), Quaternion.Identity)!;
        world.Game.World.Step();
        var again = second.GetComponentInChildren<VehicleCustomization>()!;
        Assert.Equal(Color.Blue, ((PaintCustomizationModule)again.modules["paint"]).targetMaterial!.Color);
        Assert.True(((PartInstallationModule)again.modules["luzes_teto"]).items[1].partObject!.ActiveSelf);
        Assert.True(((PartInstallationModule)again.modules["luzes_teto"]).PartIsInstalled(1));
    }

    [Fact]
    public void ACatalogueTrailerCarriesItsLegacyModulesOverItsBody()
    {
        var item = ReboqueInventoryManager.AddReboque(InventoryState.Trailer("t1", "CARRETA_BAU_3E"));

        var trailer = ReboqueSpawner.SpawnReboqueFromData(item, Vector3.Zero, Quaternion.Identity)!;
        world.Game.World.Step();

        var legacy = trailer.GetComponentInChildren<TrailerCustomization>()!;
        // Unlike the trucks above, the trailer has no front suspension or paint grade, and it has
        // reflective strips in place of the roof lights.
        Assert.Equal(["paint", "rear_susp", "skins", "faixas_refletivas"], legacy.modules.Keys);
        Assert.NotNull(((PaintCustomizationModule)legacy.modules["paint"]).targetMaterial);
        Assert.NotNull(((BodyHeightCustomizationModule)legacy.modules["rear_susp"]).heightController);
        Assert.True(legacy.isInitialized);
    }

    [Fact]
    public void EveryLegacyModuleNameIsATextOfTheTable()
    {
        LocalizationReader.Read(Path.Combine(Application.AssetsPath, Localization.TableFile));
        // The language is set by hand so that the Portuguese text expected below does not depend
        // on the machine's own language.
        Localization.SetLanguage("Português");
        foreach (var id in LegacyCustomizationTemplate.SelectorSizes.Keys)
        {
            var data = LegacyCustomizationTemplate.ModuleDataOf(id)!;
            // A text equal to its key counts as missing, so a key whose translation is the same
            // word would fail as well.
            Assert.NotEqual(data.Name, Localization.GetText(data.Name));
        }
        Assert.Equal("Suspensão traseira", Localization.GetText(LegacyCustomizationTemplate.ModuleDataOf("rear_susp")!.Name));
        // The language is static state and would carry over into later tests, so the choice is
        // handed back here.
        Localization.SetAutoLanguage();
    }
}
