/*
 * Checks how the static VehicleInventoryManager adds, finds, lists, removes and selects trucks.
 * Owned trucks sit in the game data and rented ones in the temporary game data; the tests read
 * both lists directly to see what each call changed. Because that data is static, each test works
 * inside an InventoryState that is created before it and disposed after it. InventoryState.Restart
 * stands for closing the game, which drops the rented trucks.
 */
using System.Text.RegularExpressions;
using Engine.Logging;
using Game.Core;
using Game.Garage;

namespace Game.Tests.Garage;

public sealed class VehicleInventoryManagerTests : IDisposable
{
    /// <summary>
    /// The lower-case, hyphenated form that Guid.ToString() gives, used to recognise a generated
    /// key.
    /// </summary>
    private static readonly Regex GuidText = new("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$");

    private readonly InventoryState state = new();

    public void Dispose() => state.Dispose();

    private static List<VehicleItemInventory> Owned => GameDataContent.gameData.vehicleInventory.vehicles;

    private static List<VehicleItemInventory> Rented => GameDataContent.tempGameData.vehicleInventory.vehiclesAlugados;

    [Fact]
    public void AddingFromTheCatalogueMakesAFullTankTruckWithAFreshKey()
    {
        var entry = new VehicleDataSO { vehicleSOKey = "R4406x4" };

        var first = VehicleInventoryManager.AddVehicleFromScriptable(entry);
        // Adding the same entry twice is allowed and gives two records, told apart only by their
        // save keys.
        var second = VehicleInventoryManager.AddVehicleFromScriptable(entry);

        Assert.Equal(new[] { first, second }, Owned);
        Assert.Equal(("R4406x4", 1f, false), (first.scriptableObjectKey, first.fuelAmount, first.isAlugado));
        Assert.NotNull(first.customizationData);
        Assert.Matches(GuidText, first.saveKey!);
        Assert.NotEqual(first.saveKey, second.saveKey);
        // A null entry throws instead of adding an empty record.
        Assert.Throws<ArgumentNullException>(() => VehicleInventoryManager.AddVehicleFromScriptable(null!));
    }

    /// <summary>
    /// A key is replaced when it is null, empty or already used in either list. Both lists count
    /// because a lookup by key searches both.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("owned-1", false)]
    [InlineData("rented-1", false)]
    [InlineData("unique-key", true)]
    public void AnAddedTruckKeepsItsKeyOnlyWhenItIsFreeAmongOwnedAndRented(string? key, bool kept)
    {
        VehicleInventoryManager.AddVehicle(InventoryState.Truck("owned-1"));
        VehicleInventoryManager.AddVehicleAlugado(InventoryState.Truck("rented-1"));

        var owned = VehicleInventoryManager.AddVehicle(InventoryState.Truck(key));
        // In the free case the owned truck has just taken "unique-key", so the rented one needs
        // another free key. In the other cases the same unusable key is tried on both lists.
        var rented = VehicleInventoryManager.AddVehicleAlugado(InventoryState.Truck(key == "unique-key" ? "unique-rent" : key));

        if (kept) Assert.Equal(key, owned.saveKey);
        else Assert.Matches(GuidText, owned.saveKey!);
        Assert.Same(owned, Owned[^1]);
        Assert.Same(rented, Rented[^1]);
        Assert.Equal(4, VehicleInventoryManager.GarageVehiclesCount);
        // Two trucks added first and two under test: four distinct keys show that no replacement
        // collides.
        Assert.Equal(4, VehicleInventoryManager.GetAllVehicles().Select(v => v.saveKey).Distinct().Count());
        // Joining the rented list does not set isAlugado on the record, so code that relies on the
        // flag has to set it itself.
        Assert.False(rented.isAlugado);
    }

    [Fact]
    public void LookupsTryOwnedTrucksFirstThenRentedOnes()
    {
        var owned = VehicleInventoryManager.AddVehicle(InventoryState.Truck("o", "R4406x4"));
        var rented = VehicleInventoryManager.AddVehicleAlugado(InventoryState.Truck("r", "PIONEIRO4606x2"));

        Assert.Same(owned, VehicleInventoryManager.GetVehicle("o"));
        Assert.Same(rented, VehicleInventoryManager.GetVehicle("r"));
        // Keys are compared with regard to case, and so are model keys below. An unknown or null
        // key gives null, not an exception.
        Assert.Null(VehicleInventoryManager.GetVehicle("O"));
        Assert.Null(VehicleInventoryManager.GetVehicle(null));
        Assert.Equal((true, false, true), (VehicleInventoryManager.ExistSavedVehicle("o"), VehicleInventoryManager.ExistAlugadoVehicle("o"), VehicleInventoryManager.ExistAnyVehicle("o")));
        Assert.Equal((false, true, true), (VehicleInventoryManager.ExistSavedVehicle("r"), VehicleInventoryManager.ExistAlugadoVehicle("r"), VehicleInventoryManager.ExistAnyVehicle("r")));
        Assert.Equal((false, true, true), (VehicleInventoryManager.ExistSavedVehicleBySO("PIONEIRO4606x2"), VehicleInventoryManager.ExistAlugadoVehicleBySO("PIONEIRO4606x2"), VehicleInventoryManager.ExistAnyVehicleBySO("PIONEIRO4606x2")));
        Assert.False(VehicleInventoryManager.ExistAnyVehicleBySO("r4406x4"));
        // These three hand out the live lists, not copies, so a change made through them changes
        // the inventory.
        Assert.Same(Owned, VehicleInventoryManager.Vehicles);
        Assert.Same(Owned, VehicleInventoryManager.GetAllSavedVehicles());
        Assert.Same(Rented, VehicleInventoryManager.GetAllAlugadoVehicles());
    }

    [Fact]
    public void AllVehiclesListsTheRentedTrucksFirst()
    {
        foreach (var key in new[] { "o1", "o2", "o3" }) VehicleInventoryManager.AddVehicle(InventoryState.Truck(key));
        foreach (var key in new[] { "r1", "r2" }) VehicleInventoryManager.AddVehicleAlugado(InventoryState.Truck(key));

        var all = VehicleInventoryManager.GetAllVehicles();

        Assert.Equal(new[] { "r1", "r2", "o1", "o2", "o3" }, all.Select(v => v.saveKey));
        // The combined list is a new one: emptying it leaves the three owned and two rented trucks
        // in place.
        all.Clear();
        Assert.Equal(3, VehicleInventoryManager.SavedVehiclesCount);
        Assert.Equal(5, VehicleInventoryManager.GarageVehiclesCount);
    }

    [Theory]
    [InlineData("rented")]
    [InlineData("unknown")]
    [InlineData(null)]
    public void RemovingTouchesOnlyOwnedTrucks(string? key)
    {
        VehicleInventoryManager.AddVehicle(InventoryState.Truck("owned"));
        VehicleInventoryManager.AddVehicleAlugado(InventoryState.Truck("rented"));

        // A rented, unknown or null key is ignored without an exception.
        VehicleInventoryManager.RemoveVehicle(key);

        Assert.Single(Owned);
        Assert.Single(Rented);
        // The same call with an owned key does remove the truck, so the unchanged counts above are
        // not the result of a method that does nothing.
        VehicleInventoryManager.RemoveVehicle("owned");
        Assert.Empty(Owned);
    }

    [Theory]
    [InlineData("owned-2", "owned-2")]
    [InlineData("rented", "rented")]
    [InlineData(null, "owned-1")]
    [InlineData("", "owned-1")]
    [InlineData("unknown", "owned-1")]
    public void SelectingATruckNeedsAKeyThatNamesOne(string? key, string expectedSelection)
    {
        VehicleInventoryManager.AddVehicle(InventoryState.Truck("owned-1"));
        VehicleInventoryManager.AddVehicle(InventoryState.Truck("owned-2"));
        VehicleInventoryManager.AddVehicleAlugado(InventoryState.Truck("rented"));
        // Gives the refused cases a selection to keep.
        VehicleInventoryManager.SetPlayerSelectedVehicle("owned-1");
        // Started after the first selection, so it is the call under test whose errors are looked
        // for.
        using var log = new LogCapture();

        VehicleInventoryManager.SetPlayerSelectedVehicle(key);

        Assert.Equal(expectedSelection, VehicleInventoryManager.SelectedVehicleKey);
        Assert.Equal(expectedSelection, VehicleInventoryManager.GetPlayerSelectedVehicle()?.saveKey);
        // The selection differs from the requested key exactly when the request was refused. A
        // null key and an empty one both end the message with [].
        var refused = expectedSelection != key;
        Assert.Equal(refused, log.Entries.Any(e => e.Level == LogLevel.Error &&
            e.Message == "#Vehicle Inventary Manager# Não existe nenhum veiculo no inventario com a chave [" + key + "]"));
    }

    [Fact]
    public void ARentedSelectionFallsBackToTheFirstOwnedTruckAfterARestart()
    {
        VehicleInventoryManager.AddVehicle(InventoryState.Truck("owned-1"));
        VehicleInventoryManager.AddVehicle(InventoryState.Truck("owned-2"));
        VehicleInventoryManager.AddVehicleAlugado(InventoryState.Truck("rented"));
        VehicleInventoryManager.SetPlayerSelectedVehicle("rented");
        Assert.Equal("rented", VehicleInventoryManager.GetPlayerSelectedVehicle()?.saveKey);

        // Drops the temporary data and with it the rented truck, while the selected key survives
        // in the saved data.
        InventoryState.Restart();

        Assert.Equal("owned-1", VehicleInventoryManager.GetPlayerSelectedVehicle()?.saveKey);
        // The fallback is worked out on reading and not written back, so the stored key still
        // names the missing truck.
        Assert.Equal("rented", VehicleInventoryManager.SelectedVehicleKey);
    }

    [Fact]
    public void WithNoTruckNothingIsSelected()
    {
        // With no truck to fall back on, the selection is null instead of an error.
        Assert.Null(VehicleInventoryManager.GetPlayerSelectedVehicle());
        Assert.Null(VehicleInventoryManager.SelectedVehicleKey);
        Assert.Equal(0, VehicleInventoryManager.GarageVehiclesCount);
    }
}
