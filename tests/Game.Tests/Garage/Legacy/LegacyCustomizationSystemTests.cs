/*
 * Exercises the older customization system on trucks in a booted game world: which modules
 * register, and how paints and body heights travel between module, record and item. A module shows
 * a choice first, ApplyCustomization writes it into the system's record, and
 * SendCustomizationToInventory writes the record into the item as JSON, from which a second truck
 * can be built. ReloadModules goes the other way, from the record back to the modules. A truck's
 * modules are ready only after the world has stepped once.
 */
using Engine.Logging;
using Engine.Objects;
using Engine.Rendering;
using Game.Garage;

namespace Game.Tests.Garage.Legacy;

public sealed class LegacyCustomizationSystemTests : IDisposable
{
    /// <summary>
    /// Red and 0.9 both differ from the white and 0.4 of a truck without a record, so a load that
    /// did nothing would be noticed.
    /// </summary>
    private const string RedCab = """{"paints":[{"moduleId":"paint","savedPaints":[{"materialId":"cab","savedColor":{"r":1,"g":0,"b":0,"a":1}}]}],"bodyHeightModuleSaveDatas":[{"moduleId":"rear_susp","height":0.9}]}""";

    private readonly GameTestWorld game = new GameTestWorld().Boot();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        game.Dispose();
    }

    [Fact]
    public void ModulesWithoutDataOrIdAndASecondModuleOfOneIdAreNeverRegisteredNorLoaded()
    {
        var truck = new LegacyTruck(LegacyTruck.Item("k1", RedCab));
        var parent = truck.System.GameObject;
        var noData = LegacyTruck.Module<PaintCustomizationModule>(parent, null);
        var emptyId = LegacyTruck.Module<PaintCustomizationModule>(parent, "", "EmptyId");
        var twin = LegacyTruck.Module<PaintCustomizationModule>(parent, "paint", "Twin");
        // All three aim at the cab, so if one were loaded its currentColor would turn red like the
        // cab instead of staying white.
        foreach (var module in new[] { noData, emptyId, twin }) module.materialInstanceId = "cab";

        // Modules are registered and loaded during this step, so the extra ones have to be added
        // before it.
        game.World.Step();

        Assert.Equal(["paint", "rear_susp", "skins", "bumper"], truck.System.modules.Keys);
        // The id "paint" stays with the truck's own module; the twin does not displace it.
        Assert.Same(truck.Paint, truck.System.modules["paint"]);
        Assert.All(new[] { noData, emptyId, twin }, m => Assert.Null(m.vehicleCustomization));
        Assert.All(new[] { noData, emptyId, twin }, m => Assert.Equal(Color.White, m.currentColor));
        Assert.Equal(new Color(1, 0, 0), truck.Cab.Color);
    }

    [Fact]
    public void ATruckSpawnedFromItsItemShowsTheRecordOnItsOwnCopiesOnly()
    {
        var red = new LegacyTruck(LegacyTruck.Item("k1", RedCab), "Red");
        var plain = new LegacyTruck(LegacyTruck.Item("k2"), "Plain");
        game.World.Step();

        Assert.Equal(new Color(1, 0, 0), red.Cab.Color);
        Assert.Equal((0.9f, 0.9f), (red.Rear.currentHeight, red.Rear.installedHeight));
        Assert.Equal(Color.White, plain.Cab.Color);
        // Paint goes onto a copy of the material made for each truck. If it reached the shared
        // template, other trucks would turn red as well.
        Assert.Equal(Color.White, LegacyTruck.CabTemplate.Color);
        Assert.True(red.System.isInitialized);
    }

    [Fact]
    public void ARecordWritesItsColoursAsTheOlderFormDidAndReadsBackTheSame()
    {
        var truck = new LegacyTruck(LegacyTruck.Item("k1"));
        game.World.Step();

        // Nothing was changed beforehand, so applying records the values now shown: white and 0.4.
        truck.Paint.ApplyCustomization();
        truck.Rear.ApplyCustomization();
        var json = truck.System.ToJson();
        Assert.Contains("\"paints\":[{\"moduleId\":\"paint\",\"savedPaints\":[{\"materialId\":\"cab\",\"savedColor\":{\"r\":1,\"g\":1,\"b\":1,\"a\":1}}]}]", json);
        Assert.Contains("\"bodyHeightModuleSaveDatas\":[{\"moduleId\":\"rear_susp\",\"height\":0.4}]", json);
        var back = VehicleCustomizationSaveData.FromJson(json)!;
        // Writing the parsed record again must give the same text character for character, which
        // would expose a field lost on reading.
        Assert.Equal(json, back.ToJson());
        // An empty record still writes its empty lists and a null moduleId rather than leaving the
        // fields out.
        Assert.Equal("{\"paints\":[],\"bodyHeightModuleSaveDatas\":[],\"skins\":{\"moduleId\":null,\"savedSkins\":[]},\"parts\":[]}", new VehicleCustomizationSaveData().ToJson());
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    public void TextThatDoesNotParseKeepsTheRecordAndWhatTheVehicleShows(string bad)
    {
        var truck = new LegacyTruck(LegacyTruck.Item("k1", RedCab));
        game.World.Step();
        var record = truck.System.customizationData;

        // "null" is valid JSON but yields no record, and "[1, 2]" is not an object, so both are
        // treated like the broken text.
        truck.System.LoadCustomizationFromJson(bad);

        Assert.Same(record, truck.System.customizationData);
        Assert.Equal(new Color(1, 0, 0), truck.Cab.Color);
        Assert.True(log.Contains("JSON invalido"));
    }

    [Fact]
    public void AnEmptyTextGivesAnEmptyRecordThatRepaintsNothing()
    {
        var truck = new LegacyTruck(LegacyTruck.Item("k1", RedCab));
        game.World.Step();

        // Unlike unreadable text, empty text does replace the record, but with one that has no
        // paint entry, so the module keeps its red.
        truck.System.LoadCustomizationFromJson("");

        Assert.Empty(truck.System.customizationData!.paints!);
        Assert.Equal(new Color(1, 0, 0), truck.Cab.Color);
        Assert.Equal(new Color(1, 0, 0), truck.Paint.savedColor);
    }

    [Fact]
    public void ARecordThatNeverPaintedHereLeavesTheColourTheCurrentCustomizationGivesWhenever()
    {
        var truck = new LegacyTruck(LegacyTruck.Item("k1"));
        game.World.Step();
        // Sets the colour on the material directly, past the paint module, as another
        // customization system would.
        VehicleShader.SetColor(truck.Cab, LegacyTruck.CabTemplate, "_Color", Color.Yellow);

        truck.System.LoadCustomizationFromJson("""{"paints":[]}""");
        Assert.Equal(Color.Yellow, truck.Cab.Color);
        // With no paint entry to load, the module takes over the yellow it finds, both as its
        // current and as its saved colour.
        Assert.Equal((Color.Yellow, Color.Yellow), (truck.Paint.currentColor, truck.Paint.savedColor));

        VehicleShader.SetColor(truck.Cab, LegacyTruck.CabTemplate, "_Color", Color.Green);
        // The reload must leave the green alone, not put back the yellow that the module saved a
        // moment ago.
        truck.System.ReloadModules();
        Assert.Equal(Color.Green, truck.Cab.Color);
    }

    // Columns: how far one channel of the compared colour is from the kept one, and whether it counts as kept.
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.000001f, true)]
    [InlineData(0.001f, false)]
    [InlineData(-0.001f, false)]
    public void IsSavedColorAllowsOnlyAHairsBreadthInAChannel(float difference, bool saved)
    {
        var truck = new LegacyTruck(LegacyTruck.Item("k1"));
        game.World.Step();
        var kept = new Color(0.2f, 0.4f, 0.6f, 1f);
        truck.Paint.SaveColor(kept);

        // Green 0.4 compared with 0.400001 still counts as saved, while 0.401 and 0.399 do not.
        // Alpha is held to the same tolerance.
        Assert.Equal(saved, truck.Paint.IsSavedColor(kept with { G = kept.G + difference }));
        Assert.Equal(saved, truck.Paint.IsSavedColor(kept with { A = kept.A + difference }));
    }

    [Fact]
    public void APaintShownButNotAppliedIsLostOnReloadWhileAnAppliedOneIsKept()
    {
        var truck = new LegacyTruck(LegacyTruck.Item("k1"));
        game.World.Step();

        truck.Paint.SetColor(Color.Blue);
        Assert.Equal(Color.Blue, truck.Cab.Color);
        // SetColor only previews, so the blue is in neither the saved colour nor the record and
        // the reload returns to white.
        truck.System.ReloadModules();
        Assert.Equal(Color.White, truck.Cab.Color);

        truck.Paint.SetColor(Color.Green);
        // SetColor shows the green, SaveColor keeps it in the module, and the next two calls carry
        // it into the record and then into the item's JSON, which the second truck is built from.
        truck.Paint.SaveColor(Color.Green);
        truck.Paint.ApplyCustomization();
        truck.System.SendCustomizationToInventory();
        var again = new LegacyTruck(LegacyTruck.Item("k1", truck.ObjectData.data!.customizationJson), "Again");
        game.World.Step();
        Assert.Equal(Color.Green, again.Cab.Color);
    }

    [Fact]
    public void ABodyHeightIsShownOnTheBodyWhileChosenAndInstalledOnlyOnceApplied()
    {
        var truck = new LegacyTruck(LegacyTruck.Item("k1"));
        game.World.Step();
        Assert.Equal((0f, 1f, 0.4f), (truck.Rear.min, truck.Rear.max, truck.Rear.installedHeight));

        truck.Rear.SetBodyHeight(0.75f);
        Assert.Equal(0.75f, truck.Height.currentRearHeight);
        // The body already stands at 0.75, but the installed height is still 0.4 until the choice
        // is applied.
        Assert.False(truck.Rear.IsInstalled(0.75f));
        Assert.True(truck.Rear.IsInstalled(0.4f));

        truck.Rear.ApplyCustomization();
        Assert.True(truck.Rear.IsInstalled(0.75f));
        Assert.Equal(0.75f, Assert.Single(truck.System.customizationData!.bodyHeightModuleSaveDatas!).height);
    }

    [Fact]
    public void AnAppliedHeightMovesTheBodyOfTheNextTruckWhileARecordWithoutOneLeavesTheBodyAlone()
    {
        var truck = new LegacyTruck(LegacyTruck.Item("k1"));
        game.World.Step();
        truck.Rear.SetBodyHeight(0.8f);
        truck.System.ReloadModules();
        // The reload drops the 0.8 that was never applied and moves the body itself back to 0.4,
        // not just the module's value.
        Assert.Equal((0.4f, 0.4f), (truck.Rear.currentHeight, truck.Height.currentRearHeight));

        truck.Rear.SetBodyHeight(0.8f);
        truck.Rear.ApplyCustomization();
        truck.System.SendCustomizationToInventory();
        var next = new LegacyTruck(LegacyTruck.Item("k1", truck.ObjectData.data!.customizationJson), "Next");
        var untouched = new LegacyTruck(LegacyTruck.Item("k2"), "Untouched");
        // Set before the first step, when the module starts up. With no height in the record, the
        // module must adopt 0.65 as installed instead of pushing 0.4 onto the body.
        untouched.Height.currentRearHeight = 0.65f;
        game.World.Step();

        Assert.Equal(0.8f, next.Height.currentRearHeight);
        Assert.True(next.Rear.IsInstalled(0.8f));
        Assert.Equal(0.65f, untouched.Height.currentRearHeight);
        Assert.True(untouched.Rear.IsInstalled(0.65f));
    }
}
