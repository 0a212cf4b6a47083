/*
 * Sends one truck and one trailer through SaveStore and back, using a temporary folder as the
 * game's data path. Fields filled in beforehand must return unchanged, and fields left alone must
 * return with their defaults. The reloaded GameData is a separate object graph, so the assertions
 * read only what came from the file.
 */
using Engine.Rendering;
using Game.Core;
using Game.Garage;
using Kits.SaveStore;

namespace Game.Tests.Garage;

public sealed class CustomizationSaveTests : IDisposable
{
    private readonly TempFolder data = new();
    private readonly GameTestWorld game;

    /// <summary>
    /// The world is created here because a field initializer could not read data.Path from another
    /// instance field.
    /// </summary>
    public CustomizationSaveTests() => game = new GameTestWorld(dataPath: data.Path);

    public void Dispose()
    {
        // The world goes first, since it was given the folder as its data path.
        game.Dispose();
        data.Dispose();
    }

    [Fact]
    public void ATrucksAndATrailersCustomizationComeBackFromTheSaveFileWhole()
    {
        var progress = new GameData();
        var truck = new VehicleItemInventory { saveKey = "t1" };
        // Smoothness is left out on purpose, so its -1 marker for not set is checked after
        // loading.
        truck.customizationData.bodyPaintsData.Add(new BodyPaintData { moduleId = "paint", paintType = 2, color = new Color(0.1f, 0.2f, 0.3f, 0.4f), metallic = 0.5f });
        truck.customizationData.glassPaintData.color = new Color(0f, 0f, 0f, 0.7f);
        truck.customizationData.rearWheelPaintData.capaPorcasColor = Color.Red;
        truck.customizationData.suspensionData.rearHeight = 0.25f;
        truck.customizationData.skins.Add(new SkinData { moduleId = "skin_cabine", currentSkin = "abc" });
        truck.customizationData.parts.Add(new PartData { moduleId = "defletor", installed = 2 });
        truck.customizationData.purchasedItems.Add("paint_1");
        progress.vehicleInventory.vehicles.Add(truck);
        var trailer = new ReboqueItemInventory { saveKey = "r1" };
        trailer.customizationData.wheelData.capaIndex = 3;
        trailer.customizationData.bodyPaintsData.Add(new BodyPaintData { moduleId = "paint", color = Color.Blue });
        progress.vehicleInventory.reboques.Add(trailer);
        // Save and Load must share these settings and the same key, or the load would look
        // elsewhere.
        var settings = GameDataManager.Settings(GameDataManager.SaveFileName);

        SaveStore.Save(GameDataManager.contentKey, progress, settings);
        var back = SaveStore.Load<GameData>(GameDataManager.contentKey, settings);

        var t = back.vehicleInventory.vehicles.Single().customizationData;
        var paint = t.bodyPaintsData.Single();
        // Colours return exactly, without the byte rounding of the packed form.
        Assert.Equal(("paint", 2, new Color(0.1f, 0.2f, 0.3f, 0.4f), 0.5f, -1f), (paint.moduleId, paint.paintType, paint.color, paint.metallic, paint.smoothness));
        Assert.Equal(new Color(0f, 0f, 0f, 0.7f), t.glassPaintData.color);
        Assert.Equal(Color.Red, t.rearWheelPaintData.capaPorcasColor);
        Assert.Equal(Color.Clear, t.frontWheelPaintData.color);
        // Only the rear height was set; the front must come back as -1, not 0.
        Assert.Equal((-1f, 0.25f), (t.suspensionData.frontHeight, t.suspensionData.rearHeight));
        Assert.Equal(("skin_cabine", "abc"), (t.skins.Single().moduleId, t.skins.Single().currentSkin));
        Assert.Equal(2, t.parts.Single().installed);
        Assert.Equal(["paint_1"], t.purchasedItems);
        var r = back.vehicleInventory.reboques.Single().customizationData;
        Assert.Equal((3, Color.Blue), (r.wheelData.capaIndex, r.bodyPaintsData.Single().color));
    }
}
