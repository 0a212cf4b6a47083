/*
 * Checks how an item's older customization text is turned into its current record at start-up.
 * Each test puts items into the global inventory, runs the migration once and then reads the same
 * item and record objects back. What the text can express replaces the record's contents and the
 * rest stays, except that a trailer also keeps its skins. The inventory is static, so it is reset
 * before and after each test.
 */
using Engine.Rendering;
using Game.Core;
using Game.Data.Fix;
using Game.Garage;

namespace Game.Tests.Garage.Legacy;

/// <summary>The start-up conversion of an older customization text over a vehicle that already has a current record.</summary>
public sealed class LegacyConversionMergeTests : IDisposable
{
    /// <summary>
    /// Holds a red paint, a rear height of 0.7 and a skin for the material "bau". It names no front
    /// height, wheel, glass or part, which lets the tests tell replaced fields from kept ones.
    /// </summary>
    private const string OldText =
        """{"paints":[{"moduleId":"paint","savedPaints":[{"materialId":"cab","savedColor":{"r":1,"g":0,"b":0,"a":1}}]}],"bodyHeightModuleSaveDatas":[{"moduleId":"rear_susp","height":0.7}],"skins":{"moduleId":"skins","savedSkins":[{"materialInstanceId":"bau","savedSkinFile":"frota_azul"}]}}""";

    public LegacyConversionMergeTests() => GameTestWorld.ResetStatics();

    public void Dispose() => GameTestWorld.ResetStatics();

    [Fact]
    public void ATrucksPaintsHeightsAndSkinsAreReplacedWhileItsWheelsGlassPartsAndPurchasesStay()
    {
        // The starting values differ from those in OldText, so a field that was wrongly kept or
        // wrongly replaced shows up in the assertions.
        var record = new TruckCustomizationData
        {
            bodyPaintsData = { new BodyPaintData { moduleId = "paint", color = Color.Blue, metallic = 0.5f, smoothness = -1f } },
            glassPaintData = { color = new Color(0, 0, 0, 0.6f) },
            frontWheelData = { wheelIndex = 2 },
            suspensionData = { frontHeight = 0.2f, rearHeight = 0.3f },
            skins = { new SkinData { moduleId = "skin_cabine", currentSkin = "velha" } },
            parts = { new PartData { moduleId = "bumper", installed = 1 } },
            purchasedItems = { "rims_wheel_2" },
        };
        var truck = new VehicleItemInventory { saveKey = "k1", scriptableObjectKey = "R4406x4", customizationJson = OldText, customizationData = record };
        GameDataContent.gameData.vehicleInventory.vehicles.Add(truck);

        FixCustomizationMigration.MigrateCustomizations(null);

        // The existing record is filled in place, not swapped for a new object, and the text is
        // emptied once it has been converted.
        Assert.Same(record, truck.customizationData);
        Assert.Equal("", truck.customizationJson);
        var paint = Assert.Single(record.bodyPaintsData);
        // The paint entry is replaced whole: the earlier metallic of 0.5 does not survive, and the
        // new entry carries -1.
        Assert.Equal(("paint", new Color(1, 0, 0), -1f), (paint.moduleId, paint.color, paint.metallic));
        // The text has only "rear_susp", so the rear goes from 0.3 to 0.7 while the front drops
        // from 0.2 to -1 instead of keeping its value.
        Assert.Equal((-1f, 0.7f), (record.suspensionData.frontHeight, record.suspensionData.rearHeight));
        var skin = Assert.Single(record.skins);
        // The material "bau" becomes the module "skin_carroceria", and the former "skin_cabine"
        // entry goes although the text never names it.
        Assert.Equal(("skin_carroceria", "frota_azul"), (skin.moduleId, skin.currentSkin));
        Assert.Equal((2, 0.6f), (record.frontWheelData.wheelIndex, record.glassPaintData.color.A));
        Assert.Equal(("bumper", 1), (Assert.Single(record.parts).moduleId, record.parts[0].installed));
        Assert.Equal(["rims_wheel_2"], record.purchasedItems);
    }

    [Fact]
    public void ATrailersPaintsAndHeightsAreReplacedWhileItsSkinsWheelsPartsAndPurchasesStay()
    {
        var record = new TrailerCustomizationData
        {
            bodyPaintsData = { new BodyPaintData { moduleId = "paint", color = Color.Blue } },
            skins = { new SkinData { moduleId = "skin_carroceria", currentSkin = "lona" } },
            wheelData = { wheelIndex = 3 },
            parts = { new PartData { moduleId = "para_lama", installed = 2 } },
            purchasedItems = { "para_lama_2" },
        };
        var trailer = new ReboqueItemInventory { saveKey = "r1", scriptableObjectKey = "CARRETA_BAU_3E", customizationJson = OldText, customizationData = record };
        GameDataContent.gameData.vehicleInventory.reboques.Add(trailer);

        FixCustomizationMigration.MigrateCustomizations(null);

        Assert.Same(record, trailer.customizationData);
        Assert.Equal(new Color(1, 0, 0), Assert.Single(record.bodyPaintsData).color);
        Assert.Equal(0.7f, record.suspensionData.rearHeight);
        // OldText offers "frota_azul" for "bau" here too, yet the trailer keeps "lona", unlike the
        // truck.
        Assert.Equal("lona", Assert.Single(record.skins).currentSkin);
        Assert.Equal((3, 2), (record.wheelData.wheelIndex, record.parts[0].installed));
        Assert.Equal(["para_lama_2"], record.purchasedItems);
    }

    [Fact]
    public void AnItemWithoutARecordGetsTheConvertedOneAndUnreadableTextIsLeftForTheNextStart()
    {
        var fresh = new VehicleItemInventory { saveKey = "k1", scriptableObjectKey = "R4406x4", customizationJson = OldText, customizationData = null! };
        var unreadable = new VehicleItemInventory { saveKey = "k2", scriptableObjectKey = "R4406x4", customizationJson = "{ broken" };
        // Holds the record the second item has from its creation, to show that a failed parse
        // leaves that very reference in place.
        var kept = unreadable.customizationData;
        GameDataContent.gameData.vehicleInventory.vehicles.AddRange([fresh, unreadable]);

        FixCustomizationMigration.MigrateCustomizations(null);

        Assert.Equal(new Color(1, 0, 0), Assert.Single(fresh.customizationData.bodyPaintsData).color);
        Assert.Same(kept, unreadable.customizationData);
        // The text of a converted item is emptied, but unreadable text must stay, or the look it
        // holds would be lost.
        Assert.Equal("{ broken", unreadable.customizationJson);
    }
}
