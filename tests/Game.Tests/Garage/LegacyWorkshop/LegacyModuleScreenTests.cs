/*
 * Tests the workshop's module screens through the real interface: a visit supplies a vehicle, a
 * module is opened, and clicks or direct calls act on its screen. A change is previewed on the
 * vehicle at once, and what happens afterwards depends on the kind. Paint and skins are stored
 * free of charge when the back button closes the screen, while parts are bought through the strip
 * and a height that was not bought is dropped. Money, the stored JSON and the rig's save count
 * show which of these took place.
 */
using Engine.Rendering;
using Engine.UI;
using Game.Garage;

namespace Game.Tests.Garage.LegacyWorkshop;

public sealed class LegacyModuleScreenTests : IDisposable
{
    private readonly LegacyWorkshopRig rig = new();

    public void Dispose() => rig.Dispose();

    private static OficinaManagerUI Screen => LegacyWorkshopRig.Screen;

    /// <summary>
    /// Goes through the same call for every kind of module and reads back the screen that was
    /// chosen. IsType accepts the exact type only, so a derived screen would fail.
    /// </summary>
    private static T Open<T>(VehicleCustomizationModule module) where T : OficinaModuleUI
    {
        Screen.OpenModuleContent(module);
        return Assert.IsType<T>(Screen.currentModuleUI);
    }

    [Fact]
    public void EachModuleOpensTheFirstScreenThatTakesItsKind()
    {
        var vehicle = rig.Visit();

        // The screens are opened one after another without going back in between, so each opening
        // also has to hide the screen before it.
        Assert.True(Open<PartInstallModuleUI>(vehicle.Parts).IsVisible);
        var height = Open<BodyHeightModuleUI>(vehicle.Height);
        Assert.True(height.IsVisible);
        Assert.False(Screen.moduleUIs.OfType<PartInstallModuleUI>().Single().IsVisible);
        Assert.Equal("Suspensão dianteira", height.moduleDisplayNameText!.Content);
        Assert.True(Open<PaintModuleUI>(vehicle.Paint).IsVisible);
        Assert.True(Open<SkinsModuleUI>(vehicle.Skins).IsVisible);
        Assert.All(Screen.moduleUIs.Where(ui => ui is not SkinsModuleUI), ui => Assert.False(ui.IsVisible));
    }

    [Fact]
    public void ThePaintScreenPreviewsAtOnceAndStoresTheColourFreeWhenItCloses()
    {
        rig.Ui.Wait(0.1f);
        LegacyWorkshopRig.User.pMoney = 1_000;
        var vehicle = rig.Visit();
        var screen = Open<PaintModuleUI>(vehicle.Paint);
        Assert.Equal("Pintura da cabine", screen.moduleDisplayNameText!.Content);
        Assert.Equal(OficinaManager.ItemState.Installed, LegacyWorkshopRig.Manager.currentItemState);
        Assert.Equal((false, false, false), LegacyWorkshopRig.StripShown());

        screen.colorPicker!.SetColor(new Color(0.2f, 0.7f, 0.3f, 1f), false);
        // The colour is read back from the picker, so any rounding inside it does not disturb the
        // comparisons with the module.
        var shown = screen.colorPicker.GetCurrentColor();
        Assert.Equal(shown, vehicle.Paint.currentColor);
        Assert.False(vehicle.Paint.IsSavedColor(shown));
        // Refreshed by hand so that the state is worked out again. The previewed colour is not the
        // saved one, which moves the state from Installed to InInventory.
        screen.UpdateUI();
        Assert.Equal(OficinaManager.ItemState.InInventory, LegacyWorkshopRig.Manager.currentItemState);

        rig.Ui.Click(Screen.backButton!);

        Assert.True(vehicle.Paint.IsSavedColor(shown));
        Assert.Equal(shown, vehicle.Paint.currentColor);
        // The money is unchanged after closing, and the single save shows that the colour was
        // stored all the same.
        Assert.Equal(1_000, LegacyWorkshopRig.User.pMoney);
        Assert.Equal(1, rig.SaveCount);
        // Matches the start of the number only, so a green value with further digits after 0.7
        // passes too.
        Assert.Contains("\"g\":0.7", vehicle.System.inventoryJson);
    }

    [Fact]
    public void TheSkinsScreenHasARowPerSlotAndStoresEveryCodeWhenItCloses()
    {
        var vehicle = rig.Visit();
        var screen = Open<SkinsModuleUI>(vehicle.Skins);
        var rows = screen.content!.Transform.Children;
        Assert.Single(rows);
        Assert.Equal("Skin Baú", rows[0].GetComponentInChildren<Text>(includeInactive: true)!.Content);

        var slot = vehicle.Skins.skins[0];
        rig.Ui.Click(rows[0].GetComponent<Button>()!);
        rig.Ui.Wait(0.3f);
        Assert.True(SimpleSkinDownloadPopup.Instance!.IsOpen);
        SimpleSkinDownloadPopup.Instance.Close();
        // The popup was closed without confirming, and the code is written straight into the slot.
        // This tests the storing on close alone, with no download involved.
        slot.savedSkinFile = "skinsvantorramervik_frota";
        rig.Ui.Click(Screen.backButton!);

        Assert.Contains("skinsvantorramervik_frota", vehicle.System.inventoryJson);
        Assert.Equal(1, rig.SaveCount);

        // The remove button of a row clears its slot.
        screen = Open<SkinsModuleUI>(vehicle.Skins);
        // The old rows go at the end of the frame; the list is laid out again the frame after.
        rig.Ui.Step(2);
        Assert.Single(screen.content!.Transform.Children);
        // The row object carries a button of its own, the one clicked above to open the popup. The
        // search therefore looks only at the row's children to reach the remove button.
        var remove = screen.content!.Transform.Children[0].Children.Select(c => c.GameObject.GetComponent<Button>()).First(b => b is not null)!;
        rig.Ui.Click(remove);
        Assert.Equal("", slot.savedSkinFile);
        Assert.True(rig.Log.Contains(SkinsModuleUI.RemovingLog + "bau"));
    }

    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("code with spaces")]
    public void ASkinCodeOutsideTheCodeRuleIsRefusedAndNotStored(string code)
    {
        var vehicle = rig.Visit();
        var screen = Open<SkinsModuleUI>(vehicle.Skins);
        var slot = vehicle.Skins.skins[0];
        // A valid code is in place beforehand, so a refused one shows as an unchanged slot. An
        // empty slot could not tell whether a refusal keeps the old code or clears it.
        slot.savedSkinFile = "frota_azul";
        screen.OnClickSetSkin(slot);
        rig.Ui.Wait(0.3f);
        var popup = SimpleSkinDownloadPopup.Instance!;
        popup.urlInputField!.Content = code;

        popup.OnConfirm();
        // The popup may answer some frames after the confirm, so the test steps until it closes
        // before reading the slot.
        rig.Ui.StepUntil(() => !popup.IsOpen, "the skin popup's answer");

        Assert.Equal("frota_azul", slot.savedSkinFile);
        Assert.True(rig.Log.Contains("is refused"));
    }

    [Fact]
    public void CyclingPartsPastTheLastReturnsToTheFirstAndEachStepPreviewsThePart()
    {
        var vehicle = rig.Visit();
        var screen = Open<PartInstallModuleUI>(vehicle.Parts);
        Assert.Equal("1 / 3", screen.itemIndexText!.Content);
        Assert.Equal("Luzes de teto", screen.moduleDisplayNameText!.Content);

        // The label counts from 1 while the list counts from 0. Three clicks forward go 2, 3 and
        // round to 1, and one click back from 1 lands on 3.
        rig.Ui.Click(screen.nextItemButton!);
        Assert.Equal("2 / 3", screen.itemIndexText.Content);
        Assert.True(vehicle.Parts.items[1].partObject!.ActiveSelf);
        Assert.False(vehicle.Parts.items[0].partObject!.ActiveSelf);

        rig.Ui.Click(screen.nextItemButton!);
        rig.Ui.Click(screen.nextItemButton!);
        Assert.Equal("1 / 3", screen.itemIndexText.Content);
        Assert.True(vehicle.Parts.items[0].partObject!.ActiveSelf);
        rig.Ui.Click(screen.previousItemButton!);
        Assert.Equal("3 / 3", screen.itemIndexText.Content);
        Assert.Equal($"$ {LegacyVehicle.DearPartPrice}", LegacyWorkshopRig.Strip.price!.Content);
    }

    [Fact]
    public void ASinglePartModuleOpensOnItsInstalledPart()
    {
        var vehicle = rig.Visit();
        // The flags are set directly, before the screen opens, and the first part is cleared
        // because a single-part module has one installed part. The screen must then start at index
        // 1 and not at the top of the list.
        vehicle.Parts.items[0].isInstalled = false;
        vehicle.Parts.items[1].isInventory = true;
        vehicle.Parts.items[1].isInstalled = true;

        var screen = Open<PartInstallModuleUI>(vehicle.Parts);

        Assert.Equal(1, screen.currentIndex);
        Assert.Equal((false, false, true), LegacyWorkshopRig.StripShown());
    }

    [Fact]
    public void AfterTheHeightScreenClosesOnlyThePartScreenHearsAnInstall()
    {
        LegacyWorkshopRig.User.pMoney = 10_000;
        var vehicle = rig.Visit();
        var height = Open<BodyHeightModuleUI>(vehicle.Height);
        // Moves the height preview without buying it, so leaving the screen must drop the 0.6.
        height.slider!.Value = 0.6f;
        rig.Ui.Click(Screen.backButton!);
        var parts = Open<PartInstallModuleUI>(vehicle.Parts);
        rig.Ui.Click(parts.nextItemButton!);

        rig.Ui.Click(LegacyWorkshopRig.Strip.buy!);

        Assert.True(vehicle.Parts.PartIsInstalled(1));
        // If the closed height screen still listened, the purchase of the part could install the
        // height as well. The height stays 0, the price of one part is taken and there is one
        // save.
        Assert.Equal(0f, vehicle.Height.installedHeight);
        Assert.Equal(10_000 - LegacyVehicle.PartPrice, LegacyWorkshopRig.User.pMoney);
        Assert.Equal(1, rig.SaveCount);
    }

    [Fact]
    public void WithoutAManagerAScreenStillPreviewsAndSaysSo()
    {
        // Built directly and not through a visit, since the manager is about to go.
        var vehicle = LegacyVehicle.Build(new System.Numerics.Vector3(0f, 0f, 40f));
        rig.Ui.Step();
        // Destroyed immediately and not at the end of the frame, so the screen already finds no
        // manager in the calls below.
        Engine.Objects.EngineObject.DestroyImmediate(LegacyWorkshopRig.Manager);
        var screen = Screen.moduleUIs.OfType<BodyHeightModuleUI>().Single();

        screen.ShowModuleUI(vehicle.Height);
        // The handler is called directly in place of moving the slider. The preview must still
        // reach the module, and the missing manager is reported in the log, not thrown.
        screen.OnSliderChangeValue(0.3f);

        Assert.Equal(0.3f, vehicle.Height.currentHeight);
        Assert.True(rig.Log.Contains(OficinaModuleUI.NoManagerError));
    }
}
