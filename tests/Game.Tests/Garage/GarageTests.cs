/*
 * Tests the truck and trailer garages by calling them directly in the first scene, without going
 * through the main menu. A test fills the inventory, enters the garage, which takes its list at
 * that moment, and then browses and selects by index. Selecting has to change the selection in
 * memory, the save file and the change event together, or none of them when a job is under way.
 * The job is switched on by StartJob and off by putting an empty job in its place. Popups need a
 * short wait before their text or visibility is checked.
 */
using Engine.Objects;
using Game.Core;
using Game.Freight;
using Game.Garage;
using Game.Tests.Interface;

namespace Game.Tests.Garage;

/// <summary>The truck and trailer garages of the first scene: browsing, selecting and their screens' warnings.</summary>
public sealed class GarageTests : IDisposable
{
    private readonly GameUi ui = new();

    public GarageTests()
    {
        // Lets the scene settle and then writes the starting progress, the baseline that later
        // reads of the save file are compared with.
        ui.Wait(0.5f);
        GameDataManager.Save(false);
    }

    public void Dispose() => ui.Dispose();

    private static VehicleGarage Trucks => EngineObject.FindObjectOfType<VehicleGarage>()!;

    private static TrailerGarage Trailers => EngineObject.FindObjectOfType<TrailerGarage>()!;

    private static TrailerGarageUI TrailerScreen => UIManager.GetScreen<TrailerGarageUI>()!;

    private string PopupText => ui.Popup.messageText!.Content;

    /// <summary>
    /// An alpha above zero counts as open, so a popup that is still fading out does too. Tests wait
    /// after confirming before they expect false.
    /// </summary>
    private bool PopupOpen => ui.Popup.canvasGroup!.Alpha > 0f;

    private static VehicleItemInventory Own(string model) =>
        VehicleInventoryManager.AddVehicleFromScriptable(VehicleDataListSO.GetDataList()!.GetVehicle(model)!);

    private static ReboqueItemInventory OwnTrailer(string model) =>
        ReboqueInventoryManager.AddReboqueFromScriptable(ReboqueDataListSO.GetDataList()!.GetReboque(model)!);

    /// <summary>
    /// Replaces the current job with one in the Transportando state, which is what makes the
    /// garages refuse a change.
    /// </summary>
    private static void StartJob() => ServiceLocator.Get<LogisticJobManager>().currentJob = new FreteJobData
    {
        freteScriptableId = "TRANSPAULISTALOGISTICA_AEROTECNICAVALE_ELETRONICOS",
        jobState = FreteJobState.Transportando,
    };

    [Fact]
    public void TheGarageListsRentedTrucksFirstOpensOnTheSelectedOneAndWrapsBothWays()
    {
        var first = VehicleInventoryManager.GetPlayerSelectedVehicle()!;
        var second = Own("R4406x4");
        var rented = VehicleInventoryManager.AddVehicleAlugado(new VehicleItemInventory { scriptableObjectKey = "PIONEIRO4606x2", isAlugado = true });

        // The list becomes rented, first, second, and the garage opens at index 1, the selected
        // truck. Two steps forward go to 2 and wrap to 0; one step back wraps to 2 again.
        Trucks.EnterGarage();
        Assert.Equal(new[] { rented, first, second }, Trucks.vehicleInventory);
        Assert.Same(first, Trucks.CurrentVehicleData);
        Assert.True(Trucks.IsSelected());

        Trucks.NextVehicle();
        Assert.Same(second, Trucks.CurrentVehicleData);
        Trucks.NextVehicle();
        Assert.Same(rented, Trucks.CurrentVehicleData);
        Trucks.PrevVehicle();
        Assert.Same(second, Trucks.CurrentVehicleData);
        Assert.False(Trucks.IsSelected());
        // The model on display carries the same record as the list entry, so both describe one
        // truck.
        Assert.Same(second, Trucks.currentVehicle!.GetComponent<Game.Vehicles.TruckInstance>()!.inventoryData);

        // A rented truck may be selected; what the store rents later shows at the next entry only.
        Trucks.PrevVehicle();
        Trucks.PrevVehicle();
        Trucks.Select();
        Assert.Equal(rented.saveKey, VehicleInventoryManager.SelectedVehicleKey);
        // The open garage keeps its list of three. Leaving and entering again reads the inventory
        // anew and gives four, opening on the rented truck because it is now the selected one.
        VehicleInventoryManager.AddVehicleAlugado(new VehicleItemInventory { scriptableObjectKey = "R4406x4", isAlugado = true });
        Assert.Equal(3, Trucks.vehicleInventory.Count);
        Trucks.Exit();
        Trucks.EnterGarage();
        Assert.Equal(4, Trucks.vehicleInventory.Count);
        Assert.Same(rented, Trucks.CurrentVehicleData);
    }

    [Fact]
    public void SelectingATruckSavesAndAnnouncesItButDuringAJobOnlyWarns()
    {
        var second = Own("R4406x4");
        int changes = 0;
        VehicleGarage.OnVehicleChanged += () => changes++;
        Trucks.EnterGarage();
        Trucks.NextVehicle();

        // A refused selection must leave no trace: the key in memory, the saved key and the event
        // count are each checked, not just the warning.
        StartJob();
        Trucks.Select();
        ui.Wait(0.3f);
        Assert.Equal("Você não pode trocar de caminhão durante um frete.", PopupText);
        Assert.NotEqual(second.saveKey, VehicleInventoryManager.SelectedVehicleKey);
        Assert.NotEqual(second.saveKey, GarageFlowTests.Written().vehicleInventory.selectedVehicle);
        Assert.Equal(0, changes);

        // A new FreteJobData counts as no job under way, so the same Select call now goes through.
        ServiceLocator.Get<LogisticJobManager>().currentJob = new FreteJobData();
        Trucks.Select();
        Assert.Equal(second.saveKey, VehicleInventoryManager.SelectedVehicleKey);
        Assert.Equal(second.saveKey, GarageFlowTests.Written().vehicleInventory.selectedVehicle);
        Assert.Equal(1, changes);
        Assert.True(UIManager.GetScreen<VehicleGarageUI>()!.selectedIndicator!.ActiveSelf);
    }

    [Fact]
    public void ATrailerIsSelectedOrUnselectedWithASaveAndTheAnnouncementButNotDuringAJob()
    {
        var bau = OwnTrailer("CARRETA_BAU_3E");
        var sider = OwnTrailer("CARRETA_SIDER_3E");
        int changes = 0;
        TrailerGarage.OnTrailerChanged += () => changes++;
        Trailers.EnterGarage();
        // With no trailer selected the garage opens on the first owned one, which offers select
        // and hides unselect.
        Assert.Same(bau, Trailers.CurrentTrailerData);
        Assert.True(TrailerScreen.selectButton!.GameObject.ActiveSelf);
        Assert.False(TrailerScreen.unselectButton!.GameObject.ActiveSelf);

        Trailers.PrevVehicleWrapsToTheLast();
        Assert.Same(sider, Trailers.CurrentTrailerData);
        Trailers.Select();
        Assert.Equal(sider.saveKey, GarageFlowTests.Written().vehicleInventory.selectedReboque);
        Assert.True(Trailers.IsSelected());
        Assert.True(TrailerScreen.unselectButton.GameObject.ActiveSelf);
        Assert.False(TrailerScreen.selectButton.GameObject.ActiveSelf);
        Assert.Equal(1, changes);

        // Unselecting counts as a change of trailer and is refused during a job just as selecting
        // is.
        StartJob();
        Trailers.Unselect();
        ui.Wait(0.3f);
        Assert.Equal("Você não pode trocar de reboque durante um frete.", PopupText);
        Assert.Equal(sider.saveKey, ReboqueInventoryManager.SelectedReboqueKey);
        Assert.Equal(1, changes);

        ServiceLocator.Get<LogisticJobManager>().currentJob = new FreteJobData();
        // Giving the trailer up is saved and announced like a selection, which brings the count to
        // 2.
        Trailers.Unselect();
        Assert.Equal("", ReboqueInventoryManager.SelectedReboqueKey);
        Assert.Equal("", GarageFlowTests.Written().vehicleInventory.selectedReboque);
        Assert.False(Trailers.IsSelected());
        Assert.Equal(2, changes);
    }

    /// <summary>
    /// With a count of zero there is no index to wrap to, so browsing has to stop at the message
    /// before it moves the index.
    /// </summary>
    [Fact]
    public void WithoutTrailersTheGarageShowsNothingAndSaysSoOnEntryAndOnEveryBrowse()
    {
        int changes = 0;
        TrailerGarage.OnTrailerChanged += () => changes++;
        Trailers.EnterGarage();
        ui.Wait(0.3f);

        Assert.False(Trailers.currentTrailer.IsAlive());
        Assert.True(PopupOpen);
        Assert.Equal("Você não possui nenhum reboque. Compre um na loja de reboques.", PopupText);
        Assert.False(TrailerScreen.selectButton!.GameObject.ActiveSelf);
        Assert.False(TrailerScreen.unselectButton!.GameObject.ActiveSelf);
        // The popup is closed before each browse, so finding one open afterwards proves that the
        // browse raised it anew.
        ui.Click(ui.Popup.confirmButton!);
        ui.Wait(0.3f);
        Assert.False(PopupOpen);

        ui.Click(TrailerScreen.nextButton!);
        ui.Wait(0.3f);
        Assert.True(PopupOpen);
        ui.Click(ui.Popup.confirmButton!);
        ui.Wait(0.3f);
        TrailerScreen.OnPrevious();
        ui.Wait(0.3f);
        Assert.True(PopupOpen);
        // Without a current trailer both calls do nothing: no event is raised and the index stays
        // at 0.
        Trailers.Select();
        Trailers.Unselect();
        Assert.Equal(0, changes);
        Assert.Equal(0, Trailers.currentIndex);
    }

    [Fact]
    public void ASelectedCompanyTrailerHasNoPlaceAmongTheOwnedSoTheGarageOpensOnTheFirstOwned()
    {
        OwnTrailer("CARRETA_BAU_3E");
        var second = OwnTrailer("CARRETA_SIDER_3E");
        // A lent trailer can be selected by its key but is left out of the garage's list, so
        // looking for the selected one finds no index.
        var lent = ReboqueInventoryManager.AddReboqueEmpresa(new ReboqueItemInventory { scriptableObjectKey = "CARRETA_TANQUE_3E" });
        ReboqueInventoryManager.SetPlayerSelectedReboque(lent.saveKey);

        Trailers.EnterGarage();

        Assert.Equal(0, Trailers.currentIndex);
        Assert.Equal("CARRETA_BAU_3E", Trailers.CurrentTrailerData!.scriptableObjectKey);
        Assert.True(Trailers.currentTrailer.IsAlive());
        // The first owned trailer is shown as a fallback only and does not become the selection,
        // which still names the lent one.
        Assert.False(Trailers.IsSelected());
        Assert.DoesNotContain(lent, Trailers.trailerInventory);

        // Spawning the selected trailer looks its index up again, so the garage moves to 1 without
        // being left and entered.
        ReboqueInventoryManager.SetPlayerSelectedReboque(second.saveKey);
        Trailers.SpawnSelectedTrailer();
        Assert.Equal(1, Trailers.currentIndex);
    }
}

/// <summary>
/// Extension step for the trailer test that browses backwards and checks the index on both sides of
/// the move.
/// </summary>
internal static class TrailerGarageSteps
{
    /// <summary>Back from the first trailer: the last one.</summary>
    public static void PrevVehicleWrapsToTheLast(this TrailerGarage garage)
    {
        // The wrap can be seen from the first place alone. With two trailers, going back from
        // index 0 ends at 2 - 1 = 1.
        Assert.Equal(0, garage.currentIndex);
        garage.PrevTrailer();
        Assert.Equal(garage.TrailerCount - 1, garage.currentIndex);
    }
}
