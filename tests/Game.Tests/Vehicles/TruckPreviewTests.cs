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
        game.World.StepSeconds(2f);

        var truck = GameObject.Find(name)!.GetComponent<VehicleController>()!;
        Assert.True(log.Contains($"[TruckPreview] Showing {name} with {wheels} wheels"));
        Assert.All(truck.WheelControllers, w => Assert.True(w.IsGrounded));
        Assert.True(Vector3.Dot(truck.Transform.Up, Vector3.UnitY) > 0.99f);
        Assert.True(truck.Speed < 0.1f, "it stands still");
    }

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
        Assert.Equal(lit, truck.GetComponentsInChildren<VehicleLightComponent>().Any(p => p.active));
    }

    [Fact]
    public void AnUnknownTruckIsReportedAndNothingIsShown()
    {
        using var log = new LogCapture();
        using var game = new GameTestWorld(new LaunchOptions { Extra = [TruckPreview.Flag, "NOPE"] });
        game.Boot();
        game.World.Step();

        Assert.True(log.Contains("[TruckPreview] No truck 'NOPE' in the catalogue"));
        Assert.Null(GameObject.Find("Preview Camera"));
    }
}
