/*
 * Checks the choice of local lights for a camera at the origin, and that material properties can
 * be reached by id or by name. Lamp places a light on the x axis; Picked runs LocalLights.Pick and
 * returns the chosen names in order.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Tests.Lighting;

public sealed class LocalLightsTests : IDisposable
{
    private readonly EngineWorld world = EngineWorld.CreateForTests();

    public void Dispose() => world.Dispose();

    private Light Lamp(string name, float x, LightType type = LightType.Point, float range = 10f)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, 0, 0);
        var light = go.AddComponent<Light>();
        light.Type = type;
        light.Range = range;
        return light;
    }

    private string[] Picked(float maxDistance = 1000f)
    {
        var picked = new Light[LocalLights.MaxCount];
        int count = LocalLights.Pick(world.Rendering.Lights, Vector3.Zero, maxDistance, picked);
        // Pick returns how many slots it filled; entries past that count hold no picked light and
        // must not be read.
        return picked.Take(count).Select(l => l.Name).ToArray();
    }

    [Fact]
    public void TheLightsWhoseReachComesNearestTheCameraAreTakenNearestFirstUpToTheLimit()
    {
        // Created farthest first, so creation order cannot pass for sorting. A lamp's reach starts
        // at 20i - 10: 10 m for p1, 30 m for p2. The wide lamp also starts at 300 - 290 = 10 m and
        // follows p1.
        for (int i = 12; i >= 1; i--) Lamp($"p{i}", i * 20f);
        Lamp("wide", 300f, range: 290f);

        Assert.Equal(new[] { "p1", "wide", "p2", "p3", "p4", "p5", "p6", "p7" }, Picked());
    }

    [Fact]
    public void TheSunDisabledLightsAndLightsOutOfReachAreLeftOut()
    {
        Lamp("sun", 0f, LightType.Directional);
        Lamp("off", 1f).Enabled = false;
        // Its reach ends 490 m from the camera, beyond the 400 m limit.
        Lamp("far", 500f);
        Lamp("spot", 5f, LightType.Spot);

        Assert.Equal(new[] { "spot" }, Picked(maxDistance: 400f));
    }

    [Fact]
    public void APropertyIdAddressesTheSamePropertyAsItsName()
    {
        var m = new Material(Color.White);
        int id = Material.PropertyToID("_Red");
        m.SetFloat(id, 0.5f);
        m.SetInt(Material.PropertyToID("_SequenceValue"), 3);

        Assert.Equal(id, Material.PropertyToID("_Red"));
        Assert.Equal(0.5f, m.GetFloat("_Red"));
        Assert.Equal(3, m.GetInt("_SequenceValue"));
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetFloat(-1, 1f));
    }
}
