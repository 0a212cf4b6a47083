using System.Numerics;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;
using Engine.Scenes;
using Game.Core;
using Game.Freight;
using Kits.Sky;

namespace Game.Content;

/// <summary>
/// The gameplay scene "map" as it stands before the authored world: a ground plane, a light, a camera over them
/// and the <see cref="GameplayScene"/> marker that starts gameplay when the scene starts.
/// </summary>
public static class StandInMapScene
{
    public const string Name = GameplayTruckSimulator.GameplaySceneName;

    public static void Build(Scene scene)
    {
        new GameObject("GameplayScene").AddComponent<GameplayScene>();

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.AddComponent<SkyCamera>();
        camera.Transform.Position = new Vector3(0f, 6f, -20f);
        camera.Transform.LookAt(Vector3.Zero);

        var light = new GameObject("Sun");
        light.AddComponent<Light>().Intensity = 1f;
        light.Transform.Rotation = QuaternionEx.Euler(45f, 30f, 0f);

        var ground = new GameObject("Ground");
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Plane;
        renderer.Material = new Material("Asphalt", new Color(0.25f, 0.25f, 0.27f));
        ground.Transform.LocalScale = new Vector3(500f, 1f, 500f);
    }
}
