using Engine.Assets;
using Engine.Logging;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Kits.Sky;

namespace Kits.Tests.Sky;

/// <summary>A headless world on a manual clock and a sky instance built the way a sky template builds one.</summary>
internal sealed class SkyWorld : IDisposable
{
    public SkyWorld()
    {
        Debug.ConsoleEnabled = false;
        World = EngineWorld.CreateForTests();
    }

    public EngineWorld World { get; }

    public RenderRegistry Rendering => World.Rendering;

    /// <summary>A sky at <paramref name="hour"/> with its clock stopped, in the given weather.</summary>
    public SkyDome Sky(float hour, RainType rain = RainType.None, CloudType clouds = CloudType.None, AtmosphereType atmosphere = AtmosphereType.Clear)
    {
        var template = new Template("Sky", root =>
        {
            root.AddComponent<SkyDome>().Hour = hour;
            root.AddComponent<SkyClock>().ProgressTime = false;
            var weather = root.AddComponent<SkyWeather>();
            weather.Rain = rain;
            weather.Clouds = clouds;
            weather.Atmosphere = atmosphere;
            root.AddComponent<SkyComponents>();
            var light = new GameObject("Sky Light");
            light.Transform.SetParent(root.Transform, false);
            light.AddComponent<Light>();
        });
        return EngineObject.Instantiate(template).GetComponent<SkyDome>()!;
    }

    /// <summary>A camera that shows <paramref name="dome"/>, or the latest sky for null.</summary>
    public SkyCamera Camera(SkyDome? dome = null)
    {
        var template = new Template("Camera", root =>
        {
            root.AddComponent<Engine.Rendering.Camera>();
            root.AddComponent<SkyCamera>().Dome = dome;
        });
        return EngineObject.Instantiate(template).GetComponent<SkyCamera>()!;
    }

    public void Dispose() => World.Dispose();
}
