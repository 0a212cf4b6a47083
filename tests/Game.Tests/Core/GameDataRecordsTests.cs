/*
 * Checks the progress records without booting a world: the defaults of a fresh GameData, the copy
 * constructors of trucks and trailers, and the static GameDataContent that holds the live and
 * temporary progress. The defaults matter beyond new objects, since a field absent from a save
 * keeps the value set here.
 */
using Game.Core;

namespace Game.Tests.Core;

public sealed class GameDataRecordsTests
{
    [Fact]
    public void AFreshProgressHasItsDefaultsAndNoTrucks()
    {
        var data = new GameData();

        Assert.Null(data.user.UserUID);
        // pMoney is 0 in the bare record; the 100000 of a new game is given by the start, not by
        // this constructor.
        Assert.Equal((0, 0, 5, 0), (data.user.Money, data.user.pMoney, data.user.pMarvaxs, data.user.pKmPoints));
        Assert.Equal(default, data.user._shop_marvax_lastWatchAdTime);
        Assert.Null(data.vehicleInventory.selectedVehicle);
        Assert.Empty(data.vehicleInventory.vehicles);
        Assert.Empty(data.vehicleInventory.reboques);
        Assert.Null(data.freteJob.freteScriptableId);
        var truck = new VehicleItemInventory();
        Assert.Equal((1f, false), (truck.fuelAmount, truck.isAlugado));
        Assert.NotNull(truck.customizationData);
        Assert.NotNull(new ReboqueItemInventory().customizationData);
    }

    [Fact]
    public void ACopiedTruckHasEveryFieldAndSharesTheCustomizationRecord()
    {
        // fuelAmount and isAlugado differ from their defaults of 1 and false, so a field the copy
        // constructor forgot would show up as a mismatch.
        var source = new VehicleItemInventory
        {
            saveKey = "k", scriptableObjectKey = "R4406x4", isAlugado = true, fuelAmount = 0.3f, customizationJson = "{}",
        };

        var copy = new VehicleItemInventory(source);

        Assert.Equal(("k", "R4406x4", true, 0.3f, "{}"), (copy.saveKey, copy.scriptableObjectKey, copy.isAlugado, copy.fuelAmount, copy.customizationJson));
        // The copy is shallow: both trucks point at one customization record, so a change made
        // through one is seen through the other. Plain values such as fuelAmount are separate.
        Assert.Same(source.customizationData, copy.customizationData);
        copy.fuelAmount = 1f;
        Assert.Equal(0.3f, source.fuelAmount);
    }

    [Fact]
    public void ACopiedTrailerHasEveryFieldAndSharesTheCustomizationRecord()
    {
        var source = new ReboqueItemInventory { saveKey = "t", scriptableObjectKey = "CARRETA_BAU_3E", isPlayerInventory = true, customizationJson = "{}" };

        var copy = new ReboqueItemInventory(source);

        Assert.Equal(("t", "CARRETA_BAU_3E", true, "{}"), (copy.saveKey, copy.scriptableObjectKey, copy.isPlayerInventory, copy.customizationJson));
        Assert.Same(source.customizationData, copy.customizationData);
    }

    [Fact]
    public void TheStaticOwnerRecreatesMissingData()
    {
        try
        {
            // With both fields null, reading gameData or tempGameData must create the object and
            // store it in the field. Assert.Same would fail if a read returned a new object
            // without keeping it.
            GameDataContent.gamedata = null!;
            GameDataContent.tempgamedata = null!;

            Assert.NotNull(GameDataContent.gameData);
            Assert.Same(GameDataContent.gameData, GameDataContent.gamedata);
            Assert.Empty(GameDataContent.tempGameData.vehicleInventory.vehiclesAlugados);
            Assert.Same(GameDataContent.tempGameData, GameDataContent.tempgamedata);
        }
        finally
        {
            // These fields are static and outlive the test, so fresh objects are put back even
            // when an assertion throws.
            GameDataContent.gamedata = new GameData();
            GameDataContent.tempgamedata = new GameDataTemp();
        }
    }
}
