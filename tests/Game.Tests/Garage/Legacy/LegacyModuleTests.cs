/*
 * Covers the bumper parts and skin slots of the older customization system. A part has to be owned
 * before it can be fitted, and it reaches the record only through ApplyCustomization and the item
 * only through SendCustomizationToInventory. Skins are named by a code whose image is read from
 * the downloader's cache folder and put on the slot's material and on the further materials listed
 * with it. Tests that change a module's set-up do so before the first world step, because defaults
 * and saved records take effect in that step.
 */
using Engine.Logging;
using Engine.Rendering;
using Game.Garage;

namespace Game.Tests.Garage.Legacy;

/// <summary>The part and skin modules of the legacy truck, and what a reload from the item's JSON keeps of them.</summary>
public sealed class LegacyModuleTests : IDisposable
{
    private readonly GameTestWorld game = new GameTestWorld().Boot();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        game.Dispose();
    }

    // Columns: several parts at once, then per bumper whether it is owned and fitted after the first step.
    [Theory]
    [InlineData(false, new[] { true, false, false }, new[] { true, false, false })]
    [InlineData(true, new[] { true, false, false }, new[] { false, false, false })]
    public void DefaultPartsStartOwnedAndASinglePartModuleFitsTheFirst(bool multiple, bool[] owned, bool[] fitted)
    {
        var truck = new LegacyTruck(LegacyTruck.Item("k1"));
        // Has to be set before the step that fits the defaults: a single-part module fits bumper
        // 0, while a multi-part one leaves it off although it is owned.
        truck.Parts.multipleParts = multiple;
        game.World.Step();

        Assert.Equal(owned, Enumerable.Range(0, 3).Select(truck.Parts.PartIsInventory));
        Assert.Equal(fitted, Enumerable.Range(0, 3).Select(truck.Parts.PartIsInstalled));
    }

    [Fact]
    public void ABoughtAndFittedPartSurvivesTheReloadOfTheTruckFromItsItem()
    {
        // The item is kept in a variable because SendCustomizationToInventory writes the JSON into
        // this object, and the second truck is built from that text.
        var item = LegacyTruck.Item("k1");
        var truck = new LegacyTruck(item);
        game.World.Step();

        truck.Parts.AddToInventory(2);
        truck.Parts.InstallPart(2);
        truck.Parts.ApplyCustomization();
        truck.System.SendCustomizationToInventory();
        // Fitting bumper 2 took the default bumper 0 off, since this module holds a single part.
        Assert.Equal([false, false, true], truck.Parts.items.Select(i => i.partObject!.ActiveSelf));

        var reloaded = new LegacyTruck(LegacyTruck.Item("k1", item.customizationJson), "Reloaded");
        game.World.Step();
        // Bumper 0 is owned as a default part and bumper 2 through the saved record. The fitted
        // default must give way to the saved choice.
        Assert.Equal([true, false, true], Enumerable.Range(0, 3).Select(reloaded.Parts.PartIsInventory));
        Assert.Equal([false, false, true], Enumerable.Range(0, 3).Select(reloaded.Parts.PartIsInstalled));
        Assert.Equal([false, false, true], reloaded.Parts.items.Select(i => i.partObject!.ActiveSelf));
        var kept = Assert.Single(reloaded.System.customizationData!.parts!);
        // The record names the fitted part by its unique id, "bumper2", not by its index.
        Assert.Equal(("bumper", "bumper2"), (kept.moduleId, kept.uniquePartIdInstalled));
    }

    [Fact]
    public void APartCannotBeFittedBeforeItIsOwnedNorTakenOffOnceSold()
    {
        var truck = new LegacyTruck(LegacyTruck.Item("k1"));
        game.World.Step();

        // Bumper 1 is not owned yet, so the call has no effect and the default bumper 0 stays
        // fitted.
        truck.Parts.InstallPart(1);
        Assert.Equal([true, false, false], Enumerable.Range(0, 3).Select(truck.Parts.PartIsInstalled));

        truck.Parts.AddToInventory(1);
        truck.Parts.InstallPart(1);
        truck.Parts.RemoveFromInventory(1);
        // The part was sold on the line before, so taking it off is refused: bumper 1 stays fitted
        // though it is no longer owned.
        truck.Parts.UninstallPart(1);
        Assert.Equal([false, true, false], Enumerable.Range(0, 3).Select(truck.Parts.PartIsInstalled));
        Assert.False(truck.Parts.PartIsInventory(1));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void IndexesOutsideThePartListAnswerNoAndChangeNothing(int index)
    {
        var truck = new LegacyTruck(LegacyTruck.Item("k1"));
        game.World.Step();
        // ToList takes the snapshot now. A lazy query would run only at the assertion and compare
        // the later state with itself.
        var shownBefore = truck.Parts.items.Select(i => (i.partObject!.ActiveSelf, i.isActive)).ToList();

        // With three bumpers, -1 and 3 are the nearest indexes outside the list. Each call must
        // neither throw nor change a part.
        truck.Parts.AddToInventory(index);
        truck.Parts.InstallPart(index);
        truck.Parts.TogglePart(index, true);
        truck.Parts.UninstallPart(index);
        truck.Parts.RemoveFromInventory(index);

        Assert.False(truck.Parts.PartIsInventory(index));
        Assert.False(truck.Parts.PartIsInstalled(index));
        Assert.Equal(shownBefore, truck.Parts.items.Select(i => (i.partObject!.ActiveSelf, i.isActive)));
        Assert.Equal([true, false, false], Enumerable.Range(0, 3).Select(truck.Parts.PartIsInstalled));
        // GetPartID still answers for an index without a part, with the number as text: 3 gives
        // "3".
        Assert.Equal(index.ToString(), truck.Parts.GetPartID(index));
    }

    // Columns: several parts at once, then per bumper whether its object shows while bumper 1 is previewed.
    [Theory]
    [InlineData(false, new[] { false, true, false })]
    [InlineData(true, new[] { true, true, true })]
    public void APreviewShowsThePartAndTheOthersByTheModulesKind(bool multiple, bool[] shown)
    {
        var truck = new LegacyTruck(LegacyTruck.Item("k1"));
        truck.Parts.multipleParts = multiple;
        game.World.Step();

        // Bumper 1 is not owned, which a preview does not require. A single-part module hides the
        // others meanwhile, while a multi-part one shows all three but marks only bumper 1 as
        // active.
        truck.Parts.TogglePart(1, true);

        Assert.Equal(shown, truck.Parts.items.Select(i => i.partObject!.ActiveSelf));
        Assert.Equal([false, true, false], truck.Parts.items.Select(i => i.isActive));
    }

    [Fact]
    public void ASavedSkinCodeIsFetchedAndShownOnItsMaterialAndTheFurtherOnes()
    {
        // The file must be in the cache before the truck loads its record, as the code is looked
        // up there by file name.
        WriteCachedSkin("frota_azul", new Texture(4, 4));
        var truck = new LegacyTruck(LegacyTruck.Item("k1", """{"skins":{"moduleId":"skins","savedSkins":[{"materialInstanceId":"bau","savedSkinFile":"frota_azul"}]}}"""));
        // Adds the cab as a further material under another texture property, so one code has to
        // reach "_BaseMap" on the box and "_MainTex" on the cab.
        truck.Skins.skins[0].othersMaterials.Add(new SkinsCustomizationModule.MaterialItem { materialInstanceId = "cab", materialTextureProperty = SkinsCustomizationModule.MaterialTextureProperty._MainTex });

        // The image is fetched over several steps, so a single step would not be enough to rely
        // on.
        game.StepUntil(() => truck.Box.MainTexture is not null, "the skin on the box");

        Assert.Equal("frota_azul", truck.Box.GetTexture("_BaseMap")!.Name);
        Assert.Equal("frota_azul", truck.Cab.GetTexture("_MainTex")!.Name);
        Assert.Equal("frota_azul", truck.Skins.skins[0].savedSkinFile);

        // A null texture clears the slot's own material and the further ones alike.
        truck.Skins.SetTexture(null, truck.Skins.skins[0]);
        Assert.Null(truck.Box.MainTexture);
        Assert.Null(truck.Cab.GetTexture("_MainTex"));
    }

    [Fact]
    public void ARemovedSkinCodeTakesTheImageOffOnReloadButLeavesAnImageItNeverPut()
    {
        WriteCachedSkin("frota_azul", new Texture(4, 4));
        var truck = new LegacyTruck(LegacyTruck.Item("k1", """{"skins":{"savedSkins":[{"materialInstanceId":"bau","savedSkinFile":"frota_azul"}]}}"""));
        game.StepUntil(() => truck.Box.MainTexture is not null, "the skin on the box");

        // An empty code means that no skin is chosen. The module put the present image on, so it
        // also takes it off.
        truck.System.LoadCustomizationFromJson("""{"skins":{"savedSkins":[{"materialInstanceId":"bau","savedSkinFile":""}]}}""");
        Assert.Null(truck.Box.MainTexture);

        var current = new Texture(2, 2) { Name = "current" };
        // This image is set past the skin module. The code is still empty at the reload, but the
        // module may remove only what it put there itself.
        VehicleShader.SetSkin(truck.Box, "_BaseMap", current);
        truck.System.ReloadModules();
        Assert.Same(current, truck.Box.MainTexture);
    }

    [Fact]
    public void ASkinSlotWhoseMaterialIsMissingLogsAndTheOthersStillShow()
    {
        var truck = new LegacyTruck(LegacyTruck.Item("k1"));
        // The truck has no material under the key "vidro", so this entry fails while the slot's
        // own material, the box, is still served.
        truck.Skins.skins[0].othersMaterials.Add(new SkinsCustomizationModule.MaterialItem { materialInstanceId = "vidro" });
        game.World.Step();

        truck.Skins.SetTexture(new Texture(2, 2), truck.Skins.skins[0]);

        Assert.True(log.Contains("Material vidro is Null"));
        Assert.NotNull(truck.Box.MainTexture);
    }

    [Fact]
    public void AKeptSkinCodeReachesTheRecordOnlyWhenApplied()
    {
        var truck = new LegacyTruck(LegacyTruck.Item("k1"));
        game.World.Step();
        var slot = truck.Skins.skins[0];

        truck.Skins.SaveSkin("frota_verde", slot);
        // SaveSkin changes the slot alone; the record's entry has no code until ApplyCustomization
        // copies it over.
        Assert.Null(Assert.Single(truck.System.customizationData!.skins!.savedSkins!).savedSkinFile);

        truck.Skins.ApplyCustomization();
        Assert.Equal("frota_verde", Assert.Single(truck.System.customizationData!.skins!.savedSkins!).savedSkinFile);
    }

    /// <summary>
    /// Stores the texture as the code plus ".png" in the downloader's cache folder. The folder is
    /// created if missing, and an earlier file of the same name is overwritten.
    /// </summary>
    private void WriteCachedSkin(string code, Texture texture)
    {
        Directory.CreateDirectory(SimpleSkinDownloader.CacheFolderPath);
        File.WriteAllBytes(Path.Combine(SimpleSkinDownloader.CacheFolderPath, code + ".png"), texture.EncodeToPNG());
    }
}
