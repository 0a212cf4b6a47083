/*
 * Checks which live vehicles take over the result of a workshop visit made on a display copy. Each
 * test builds live vehicles and a copy, steps the world so that they start, edits and sends the
 * copy's customization, and then raises the apply event with the copy's system. Vehicles are
 * matched by save key, and a remote vehicle or one not loaded as owner stays as it was even when
 * its key matches. The order matters: the customization is sent before the event is raised, so
 * that the new JSON is there to reload.
 */
using Engine.Objects;
using Engine.Rendering;
using Game.Core;
using Game.Garage;
using Game.Vehicles.Trailer;

namespace Game.Tests.Garage.Legacy;

/// <summary>What the end of a legacy workshop visit on a display copy does to the player's live vehicles.</summary>
public sealed class LegacyWorkshopApplyTests : IDisposable
{
    private readonly GameTestWorld game = new GameTestWorld().Boot();

    public void Dispose() => game.Dispose();

    [Fact]
    public void LeavingAfterEditingACopyReloadsTheDrivenTruckOfTheSameSaveKeyOnly()
    {
        // Driven truck and copy get separate item objects that share only the key. Equal JSON at
        // the end therefore means the text was carried over, not that both look at one object.
        var driven = new LegacyTruck(LegacyTruck.Item("mine"), "Driven");
        var other = new LegacyTruck(LegacyTruck.Item("other"), "Other");
        var copy = new LegacyTruck(LegacyTruck.Item("mine"), "Copy");
        game.World.Step();

        Paint(copy, Color.Blue);
        OficinaManager.RaiseApplyCustomization(copy.System);

        Assert.Equal(Color.Blue, driven.Cab.Color);
        Assert.Equal(copy.ObjectData.data!.customizationJson, driven.ObjectData.data!.customizationJson);
        Assert.Equal(Color.White, other.Cab.Color);
        Assert.True(string.IsNullOrEmpty(other.ObjectData.data!.customizationJson));
    }

    [Fact]
    public void ARemoteCopyAndASystemThatNeverLoadedAsOwnerIgnoreTheVisit()
    {
        var remote = new LegacyTruck(LegacyTruck.Item("mine"), "Remote");
        // Set before the first step, so the system already counts as remote when it starts.
        remote.System.IsMultiplayerRemote = true;
        var notOwner = new LegacyTruck(null, "NotOwner");
        // The JSON carries the same save key as the copy, so a missing match cannot explain the
        // white cab. Only the way it was loaded sets this truck apart.
        notOwner.ObjectData.LoadFromGameServer("""{"saveKey":"mine","scriptableObjectKey":"R4406x4"}""", false);
        var copy = new LegacyTruck(LegacyTruck.Item("mine"), "Copy");
        game.World.Step();

        Paint(copy, Color.Blue);
        OficinaManager.RaiseApplyCustomization(copy.System);

        Assert.Equal(Color.White, remote.Cab.Color);
        Assert.Equal(Color.White, notOwner.Cab.Color);
    }

    [Fact]
    public void ATrailerVisitReloadsTheLiveTrailerOfTheSameSaveKeyAndTheSavedTrailerKeepsTheText()
    {
        var saved = new ReboqueItemInventory { saveKey = "reboque", scriptableObjectKey = "CARRETA_BAU_3E" };
        // The saved trailer goes into the game data, while the live one and the copy each get an
        // item object of their own. The last check can thus tell an update of the saved entry from
        // an edit of the copy's item.
        GameDataContent.gameData.vehicleInventory.reboques.Add(saved);
        var live = Trailer(new ReboqueItemInventory(saved), "Live");
        var copy = Trailer(new ReboqueItemInventory(saved), "Copy");
        game.World.Step();

        var paint = (PaintCustomizationModule)copy.modules["paint"];
        paint.SetColor(Color.Red);
        paint.SaveColor(Color.Red);
        paint.ApplyCustomization();
        copy.SendCustomizationToInventory();
        OficinaManager.RaiseApplyCustomization(copy);

        Assert.Equal(Color.Red, live.materialInstancer!.GetInstantiatedMaterial("cab")!.Color);
        Assert.Equal(copy.reboque!.data!.customizationJson, saved.customizationJson);
    }

    /// <summary>
    /// Makes the edit and sends it but leaves the event to the caller, so a test decides when the
    /// live trucks hear of the visit.
    /// </summary>
    private static void Paint(LegacyTruck truck, Color color)
    {
        truck.Paint.SetColor(color);
        truck.Paint.SaveColor(color);
        truck.Paint.ApplyCustomization();
        truck.System.SendCustomizationToInventory();
    }

    private static TrailerCustomization Trailer(ReboqueItemInventory item, string name)
    {
        var root = new GameObject(name);
        // The root stays inactive until the instancer, the system and the paint module are in
        // place and wired. It is switched on before the item is loaded, the same order as in
        // LegacyTruck.
        root.SetActive(false);
        var data = root.AddComponent<TrailerObjectData>();
        var instancer = root.AddComponent<MaterialInstancer>();
        instancer.materialItems.Add(new MaterialInstancer.MaterialItem { idKey = "cab", originalMaterial = LegacyTruck.CabTemplate });
        var system = new GameObject("Customization");
        system.Transform.SetParent(root.Transform);
        var customization = system.AddComponent<TrailerCustomization>();
        customization.materialInstancer = instancer;
        // This id has to equal the idKey given to the instancer above, as it is how the module
        // names its material.
        LegacyTruck.Module<PaintCustomizationModule>(system, "paint").materialInstanceId = "cab";
        root.SetActive(true);
        data.LoadFromLocalData(item);
        return customization;
    }
}
