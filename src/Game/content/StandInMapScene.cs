using System.Numerics;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;
using Engine.Scenes;
using Game.Core;
using Game.Freight;

namespace Game.Content;

/// <summary>
/// The gameplay scene "map" as it stands before the authored world: a ground plane, a light and the
/// <see cref="GameplayScene"/> marker that starts gameplay when the scene starts.
/// </summary>
public static class StandInMapScene
{
    public const string Name = GameplayTruckSimulator.GameplaySceneName;

    public static void Build(Scene scene)
    {
        new GameObject("GameplayScene").AddComponent<GameplayScene>();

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
