/*
 * Boots a whole game with the truck preview's launch options and checks what ends up in the world.
 * The Extra list holds flags and values side by side, so a key or file path must directly follow
 * its flag. After Boot the world is stepped through simulated time, and the truck is then looked
 * up under "Truck_" plus its catalogue key. Tests that read messages open the LogCapture before
 * the game, so that output from the boot is caught too.
 */
using System.Numerics;
using Engine.App;
using Engine.Logging;
using Engine.Objects;
using Game.Devtools;
using Game.Vehicles.Lights;
using Kits.VehiclePhysics;

namespace Game.Tests.Vehicles;

public sealed class TruckPreviewTests
{
    [Theory]
    [InlineData("URBANO816BAU", "Truck_URBANO816BAU", 4)]
    [InlineData("TITA5406x4", "Truck_TITA5406x4", 6)]
    public void ThePreviewStandsTheChosenTruckOnTheGround(string key, string name, int wheels)
    {
        using var log = new LogCapture();
        using var game = new GameTestWorld(new LaunchOptions { Extra = [TruckPreview.Flag, key] });
        game.Boot();
        // The truck needs simulated time to come to rest before the checks below. They want each
        // wheel grounded, a speed under 0.1 and an up axis whose dot product with the vertical
        // exceeds 0.99, which is a tilt of at most about 8 degrees.
        game.World.StepSeconds(2f);

        var truck = GameObject.Find(name)!.GetComponent<VehicleController>()!;
        Assert.True(log.Contains($"[TruckPreview] Showing {name} with {wheels} wheels"));
        Assert.All(truck.WheelControllers, w => Assert.True(w.IsGrounded));
        Assert.True(Vector3.Dot(truck.Transform.Up, Vector3.UnitY) > 0.99f);
        Assert.True(truck.Speed < 0.1f, "it stands still");
    }

    /// <summary>
    /// The hour alone decides the outcome. At 22 the ignition, low beams and left blinker are all
    /// on, and at 12 the same truck has all of them off.
    /// </summary>
    [Theory]
    [InlineData("22", true)]
    [InlineData("12", false)]
    public void AtNightThePreviewRunsTheEngineWithTheLowBeamsAndTheLeftBlinkerOn(string hour, bool lit)
    {
        using var game = new GameTestWorld(new LaunchOptions { Extra = [TruckPreview.Flag, "URBANO816BAU", SkyDevOptions.HourOption, hour] });
        game.Boot();
        game.World.StepSeconds(1f);

        var truck = GameObject.Find("Truck_URBANO816BAU")!.GetComponent<VehicleController>()!;
        Assert.Equal(lit, truck.Powertrain.Engine.Ignition);
        Assert.Equal(lit, truck.Lights.LowBeamLights.On);
        Assert.Equal(lit, truck.Lights.LeftBlinkerActive);
        // One active light component under the truck satisfies the night case, while the noon case
        // demands that not a single one is active.
        Assert.Equal(lit, truck.GetComponentsInChildren<VehicleLightComponent>().Any(p => p.active));
    }

    [Fact]
    public void ACustomizationFileGivesThePreviewedTruckItsLookAndAnUnreadableOneLeavesItsOwn()
    {
        using var folder = new TempFolder();
        string good = Path.Combine(folder.Path, "look.json"), bad = Path.Combine(folder.Path, "broken.json");
        File.WriteAllText(good, """
            {
              "bodyPaintsData": [ { "moduleId": "paint", "color": { "r": 0.1, "g": 0.3, "b": 0.8, "a": 1 }, "metallic": -1, "smoothness": -1 } ],
              "frontWheelData": { "wheelIndex": 1, "tireIndex": 0, "capaIndex": 1 },
              "rearWheelData": { "wheelIndex": 1, "tireIndex": 0, "capaIndex": 1 },
              "suspensionData": { "frontHeight": 1, "rearHeight": 1 }
            }
            """);
        // This text gives a number where the good file has a list and also lacks its closing
        // brace, so it cannot be parsed as JSON.
        File.WriteAllText(bad, "{ \"bodyPaintsData\": 3 ");

        // Each call boots and disposes a game of its own, so the two looks come from separate
        // runs. The good file's wheel index 1 shows up as the spoked rim and its rear height as 1,
        // while the broken file must leave the catalogue cab colour and the steel rim.
        var painted = Preview(good, out _);
        var plain = Preview(bad, out var log);

        Assert.Equal(new Engine.Rendering.Color(0.1f, 0.3f, 0.8f), painted.cab);
        Assert.Equal("rim-spoked-front", painted.rim);
        Assert.Equal(1f, painted.rear);
        Assert.Equal(Game.Content.TruckColours.Cab, plain.cab);
        Assert.Equal("rim-steel-front", plain.rim);
        Assert.Contains("cannot be read", log);
    }

    /// <summary>The previewed rigid truck's cab colour, first front rim and rear height, and the run's log.</summary>
    private static (Engine.Rendering.Color cab, string rim, float rear) Preview(string file, out string logText)
    {
        using var log = new LogCapture();
        using var game = new GameTestWorld(new LaunchOptions { Extra = [TruckPreview.Flag, "URBANO816BAU", TruckPreview.CustomizationFlag, file] });
        game.Boot();
        game.World.StepSeconds(0.5f);
        var truck = GameObject.Find("Truck_URBANO816BAU")!;
        var controller = truck.GetComponentInChildren<Game.Garage.TruckCustomizationController>()!;
        logText = string.Join("\n", log.Messages);
        // The tuple is built before the using variables are disposed, so the truck and its modules
        // are still alive while they are read.
        return (truck.Transform.Find("cab")!.GameObject.GetComponent<Engine.Rendering.MeshRenderer>()!.Material.Color,
            controller.frontWheelModule!.WheelItems[0].wheelInstance!.Name, controller.suspensionModule!.heightController!.currentRearHeight);
    }

    [Fact]
    public void AnUnknownTruckIsReportedAndNothingIsShown()
    {
        using var log = new LogCapture();
        using var game = new GameTestWorld(new LaunchOptions { Extra = [TruckPreview.Flag, "NOPE"] });
        game.Boot();
        game.World.Step();

        Assert.True(log.Contains("[TruckPreview] No truck 'NOPE' in the catalogue"));
        // The missing preview camera stands for the whole scene: an unknown key must stop the
        // preview before it sets anything up, with only the log message left behind.
        Assert.Null(GameObject.Find("Preview Camera"));
    }
}
