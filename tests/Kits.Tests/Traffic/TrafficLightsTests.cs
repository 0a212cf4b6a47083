/*
 * Checks what a car's lamps show for night, indicators, braking and a crash. Each test places a
 * car built from the Lit template, sets inputs on the car or the spawner, steps the world by 0.02
 * s and reads the lamps' intensity. Where the inputs are set by hand the driver is taken away
 * first, so that it cannot overwrite them.
 */
using Engine.Objects;
using Engine.Rendering;
using Kits.Traffic;

namespace Kits.Tests.Traffic;

public sealed class TrafficLightsTests : IDisposable
{
    private readonly TrafficWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Gives the car one lamp for every light type, each with a full intensity of 2 and a lens of
    /// its own. The high smoothness matters, as the tests expect a lamp to reach its target within
    /// a single step.
    /// </summary>
    private static TrafficCarTemplate Lit() => new()
    {
        name = "Lit car",
        dress = car =>
        {
            foreach (var type in Enum.GetValues<CarLightType>())
            {
                var go = new GameObject(type.ToString());
                go.Transform.SetParent(car.Transform, false);
                var lens = go.AddComponent<MeshRenderer>();
                lens.Material = new Material("lens", Color.White);
                car.lights.Add(new TrafficCarLight { type = type, light = go.AddComponent<Light>(), intensity = 2f, smoothness = 1000f, meshRenderer = lens });
            }
        },
    };

    private static float Lamp(TrafficCarController car, CarLightType type) => car.lights.First(l => l.type == type).light!.Intensity;

    [Fact]
    public void HeadlightsAndTailLightsShineAtNightOnly()
    {
        var car = world.CarOn("ew+", 30f, Lit());
        world.World.Step(0.02f);
        Assert.Equal(0f, Lamp(car, CarLightType.Headlight));
        world.Spawner.isNight = true;
        // The flag is set and then CheckNight is called, so the cars know of the night before the
        // next step.
        world.Spawner.CheckNight();
        world.World.Step(0.02f);
        Assert.Equal(2f, Lamp(car, CarLightType.Headlight), 2);
        // The brake lamp doubles as the tail light: unbraked at night it glows at a fixed share of
        // its full intensity.
        Assert.Equal(2f * TrafficCarController.TailLightShare, Lamp(car, CarLightType.Brake), 2);
        // The lens glows in its own colour times the lamp's intensity, here white times 2.
        Assert.Equal(Color.White * 2f, car.lights.First(l => l.type == CarLightType.Headlight).meshRenderer!.Material.Emission);
    }

    [Fact]
    public void IndicatorsBlinkOnceASecondLitForTheFirstHalf()
    {
        var car = world.CarOn("ew+", 30f, Lit());
        car.driver = null;
        car.willTurnLeft = true;
        var lit = new List<bool>();
        // 100 steps of 0.02 s are two seconds, so about 50 steps are lit; the range below allows
        // for rounding at the switches.
        for (int i = 0; i < 100; i++)
        {
            world.World.Step(0.02f);
            lit.Add(Lamp(car, CarLightType.Indicator_L) > 0f);
            Assert.Equal(0f, Lamp(car, CarLightType.Indicator_R));
        }
        int on = lit.Count(x => x);
        Assert.InRange(on, 46, 54);
        // Over two seconds: lit, dark, lit, dark.
        int changes = lit.Zip(lit.Skip(1)).Count(p => p.First != p.Second);
        Assert.Equal(3, changes);
        Assert.True(lit[0]);
    }

    [Fact]
    public void BrakeLampsLightAboveAQuarterBrakeAndACrashedCarShowsItsHazards()
    {
        var car = world.CarOn("ew+", 30f, Lit());
        car.driver = null;
        car.brakeInput = 0.2f;
        world.World.Step(0.02f);
        Assert.Equal(0f, Lamp(car, CarLightType.Brake));
        car.brakeInput = 0.3f;
        world.World.Step(0.02f);
        Assert.Equal(2f, Lamp(car, CarLightType.Brake), 2);

        car.Crash("test");
        bool bothBlink = false;
        // 60 steps are 1.2 s, longer than one whole blink, so the lit half comes up whatever the
        // phase. Both sides must be lit in the same step.
        for (int i = 0; i < 60; i++)
        {
            world.World.Step(0.02f);
            bothBlink |= Lamp(car, CarLightType.Indicator_L) > 0f && Lamp(car, CarLightType.Indicator_R) > 0f;
        }
        Assert.True(bothBlink);
        Assert.Equal(1f, car.brakeInput);
    }
}
