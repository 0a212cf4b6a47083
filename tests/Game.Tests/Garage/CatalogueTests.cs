/*
 * Checks the truck and trailer catalogues: that the shipped data loads and is consistent, how
 * entries are looked up by key, index and cargo category, and what a missing asset leaves behind.
 * Tests on shipped or hand-written files open a GameTestWorld, because GetDataList reads through
 * it, while the lookup tests build small lists in memory and need no world. The last test runs the
 * inventory managers on catalogue entries and looks at the data folder for a save file.
 */
using Engine.Logging;
using Game.Core;
using Game.Freight;
using Game.Garage;

namespace Game.Tests.Garage;

public sealed class CatalogueTests : IDisposable
{
    /// <summary>
    /// Owned by the class and not by a test, so it outlives the world that each test opens on it
    /// and is deleted after that world has closed.
    /// </summary>
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void TheShippedCataloguesLoadWithSharedCargoCategories()
    {
        using var log = new LogCapture();
        using var game = new GameTestWorld(dataPath: data.Path);

        var trucks = VehicleDataListSO.GetDataList();
        var trailers = ReboqueDataListSO.GetDataList();

        Assert.NotNull(trucks);
        Assert.NotNull(trailers);
        // A second call must return the same object, not a freshly read copy.
        Assert.Same(trucks, VehicleDataListSO.GetDataList());
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        Assert.NotNull(trucks.GetVehicle("113HFRONTAL"));
        Assert.NotNull(trucks.GetVehicle("R4406x4"));
        Assert.Contains(trucks.vehicles, v => v.vehicleType == VehicleType.SemiTruck);
        Assert.Contains(trucks.vehicles, v => v.vehicleType == VehicleType.Truck);
        // Lookup by key returns the first match, so an entry with a repeated key could never be
        // reached by it.
        Assert.Equal(trucks.vehicles.Count, trucks.vehicles.Select(v => v.vehicleSOKey).Distinct().Count());
        Assert.Equal(trailers.reboques.Count, trailers.reboques.Select(r => r.reboqueSOKey).Distinct().Count());
        Assert.All(trucks.vehicles, v =>
        {
            Assert.NotEmpty(v.previewName);
            Assert.NotEmpty(v.prefab);
            Assert.NotEmpty(v.vehicleInfoSpecs);
            // A price in either currency is enough. The key is passed as the message so that a
            // failure names the entry.
            Assert.True(v.price > 0 || v.priceMarvaxs > 0, v.vehicleSOKey);
            // This works in both directions: a Truck must have a cargo category, and a vehicle of
            // another type must have none.
            Assert.Equal(v.vehicleType == VehicleType.Truck, v.cargoCategorySO is not null);
        });
        Assert.All(trailers.reboques, r =>
        {
            Assert.NotEmpty(r.previewName);
            Assert.NotEmpty(r.prefab);
            Assert.True(r.price > 0, r.reboqueSOKey);
            Assert.NotNull(r.cargoCategorySO);
        });
        var bau = trailers.GetReboque("CARRETA_BAU_3E")!.cargoCategorySO;
        // Two trailers naming the same category must share one object, because trailers are
        // matched to cargo by the object and not by its key.
        Assert.Same(bau, trailers.GetReboque("CARRETA_BAU_2E")!.cargoCategorySO);
        Assert.Equal("carreta_bau", bau!.key);
    }

    [Fact]
    public void LookupsByKeyAreExactAndFindTheFirstMatch()
    {
        var list = new VehicleDataListSO
        {
            vehicles =
            {
                new VehicleDataSO { vehicleSOKey = "A", previewName = "first" },
                new VehicleDataSO { vehicleSOKey = "A", previewName = "second" },
                new VehicleDataSO { vehicleSOKey = "B" },
            },
        };

        // Key A appears twice and the earlier entry wins. Lower-case a finds nothing, and a null
        // key gives null instead of throwing.
        Assert.Equal("first", list.GetVehicle("A")?.previewName);
        Assert.Null(list.GetVehicle("a"));
        Assert.Null(list.GetVehicle(null));
        Assert.Same(list.vehicles[2], list.GetVehicle(2));
        // The entry sets no price, so 100 is the default that one without priceMarvaxs gets.
        Assert.Equal(100, list.vehicles[2].priceMarvaxs);
    }

    [Fact]
    public void TrailerChoicesByCargoCompareTheCategoryItself()
    {
        var bau = new CargoCategorySO { key = "bau" };
        // Same key as bau but another object; a lookup that compared keys would wrongly match it.
        var lookalike = new CargoCategorySO { key = "bau" };
        var tanque = new CargoCategorySO { key = "tanque" };
        var list = new ReboqueDataListSO
        {
            reboques =
            {
                new ReboqueDataSO { reboqueSOKey = "T1", cargoCategorySO = tanque },
                new ReboqueDataSO { reboqueSOKey = "B1", cargoCategorySO = bau },
                new ReboqueDataSO { reboqueSOKey = "B2", cargoCategorySO = bau },
            },
        };

        // GetAnyReboque may return a different match on each call, so one pass could succeed by
        // luck; GetAnyReboqueByCargo has to give the first match, B1, on all 20.
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal("B1", list.GetAnyReboqueByCargo(bau)?.reboqueSOKey);
            Assert.Contains(list.GetAnyReboque(bau)?.reboqueSOKey, new[] { "B1", "B2" });
            Assert.Equal("T1", list.GetAnyReboque(tanque)?.reboqueSOKey);
        }
        // Over 200 draws both matches must turn up, which fails if the choice is stuck on one of
        // them. Sorting removes the order in which they were drawn.
        Assert.Equal(new[] { "B1", "B2" }, Enumerable.Range(0, 200).Select(_ => list.GetAnyReboque(bau)!.reboqueSOKey).Distinct().Order());
        Assert.Null(list.GetAnyReboqueByCargo(lookalike));
        Assert.Null(list.GetAnyReboque(lookalike));
        // A null category, an unknown one and an empty list all give null, so callers must be
        // ready for no trailer.
        Assert.Null(list.GetAnyReboque(null));
        Assert.Null(new ReboqueDataListSO().GetAnyReboque(bau));
        Assert.Equal("B2", list.GetReboque("B2")?.reboqueSOKey);
        Assert.Same(list.reboques[0], list.GetReboque(0));
    }

    /// <summary>
    /// The last two rows cast numbers without a name of their own here, 10 and -1, and expect an
    /// empty text instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(TractionAxleType.RWD_4x2, "4x2")]
    [InlineData(TractionAxleType.RWD_6x2, "6x2")]
    [InlineData(TractionAxleType.RWD_6x4, "6x4")]
    [InlineData(TractionAxleType.RWD_8x2, "8x2")]
    [InlineData(TractionAxleType.RWD_8x4, "8x4")]
    [InlineData(TractionAxleType.AWD_4x4, "4x4")]
    [InlineData(TractionAxleType.AWD_6x6, "6x6")]
    [InlineData(TractionAxleType.FWD, "FWD")]
    [InlineData(TractionAxleType.AWD, "AWD")]
    [InlineData(TractionAxleType.RWD, "RWD")]
    [InlineData((TractionAxleType)10, "")]
    [InlineData((TractionAxleType)(-1), "")]
    public void TheTractionHasItsDisplayName(TractionAxleType traction, string expected)
    {
        Assert.Equal(expected, new VehicleDataSO { tractionAxleType = traction }.GetTractionDisplayName());
    }

    [Fact]
    public void ACategoryNameWithoutAnAssetIsLoggedAndLeftEmpty()
    {
        using var assets = new TempFolder();
        Directory.CreateDirectory(Path.Combine(assets.Path, "catalogues"));
        // Only the trailer catalogue is written, and its one entry names a category file that does
        // not exist.
        File.WriteAllText(Path.Combine(assets.Path, "catalogues", "ReboqueDataListSO.json"),
            """{"reboques":[{"reboqueSOKey":"X","cargoCategorySO":"catalogues/cargo/Nada"}]}""");
        using var log = new LogCapture();
        using var game = new GameTestWorld(dataPath: data.Path, assetsPath: assets.Path);

        var trailer = ReboqueDataListSO.GetDataList()?.GetReboque("X");

        Assert.NotNull(trailer);
        // The trailer itself survives with an empty category, so one bad reference does not cost
        // the whole catalogue.
        Assert.Null(trailer.cargoCategorySO);
        Assert.True(log.Contains("Data asset 'catalogues/cargo/Nada' (CargoCategorySO) does not exist"));
        // No truck catalogue was written to this folder, and a missing catalogue comes back as
        // null.
        Assert.Null(VehicleDataListSO.GetDataList());
    }

    [Fact]
    public void InventoryChangesNeverWriteTheSaveFile()
    {
        using var game = new GameTestWorld(dataPath: data.Path);
        var trucks = VehicleDataListSO.GetDataList()!;
        var trailers = ReboqueDataListSO.GetDataList()!;

        // Adding, renting, selecting and removing are all run, since a save triggered by any one
        // of them would break the rule.
        var truck = VehicleInventoryManager.AddVehicleFromScriptable(trucks.GetVehicle("R4406x4")!);
        VehicleInventoryManager.AddVehicleAlugado(new VehicleItemInventory { scriptableObjectKey = "PIONEIRO4606x2" });
        VehicleInventoryManager.SetPlayerSelectedVehicle(truck.saveKey);
        var trailer = ReboqueInventoryManager.AddReboqueFromScriptable(trailers.GetReboque(0));
        ReboqueInventoryManager.AddReboqueEmpresa(new ReboqueItemInventory());
        ReboqueInventoryManager.SetPlayerSelectedReboque(trailer.saveKey);
        VehicleInventoryManager.RemoveVehicle(truck.saveKey);
        ReboqueInventoryManager.RemoveReboque(trailer.saveKey);
        // A save put off to a later frame would show up within these steps.
        game.World.StepFrames(3);

        // Matching by prefix also catches files whose names only begin like the save's, such as
        // one with a further extension.
        Assert.DoesNotContain(data.FileNames(), n => n.StartsWith("user.gc", StringComparison.Ordinal));
    }
}
