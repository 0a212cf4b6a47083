using System.Numerics;
using Engine.Assets;
using Engine.Logging;
using Engine.Objects;
using Engine.Scenes;
using Game.Content;
using Kits.Traffic;

namespace Game.Freight;

/// <summary>
/// What a traffic truck tows: one of the towed-trailer templates, its king pin on the truck's connector, square
/// behind the truck and moving with it, coupled through <see cref="TrailerTrafficVehicle.ConnectTrailer"/>.
/// </summary>
public sealed class TrafficTrailerHook : ITrafficTowHook
{
    /// <summary>Room left behind the trailer's rear when a towing truck is placed, m.</summary>
    public const float RearMargin = 1f;

    private readonly IReadOnlyList<string> trailers;
    private readonly float connectorToTruckRear;
    private readonly Random random;

    /// <summary>
    /// A hook for trucks of <paramref name="truck"/> that tow one of <paramref name="trailerTemplates"/> (all the
    /// towed-trailer templates when none are named), chosen by <paramref name="seed"/>.
    /// </summary>
    public TrafficTrailerHook(TrafficCarTemplate truck, IReadOnlyList<string>? trailerTemplates = null, int seed = 0)
    {
        trailers = trailerTemplates is { Count: > 0 } named ? named : TrafficTrailerTemplates.All;
        connectorToTruckRear = truck.size.Z / 2f + truck.towConnector.Z;
        random = new Random(seed);
    }

    /// <summary>Hooks a towed trailer to a truck template, so the spawner couples one behind every truck of it.</summary>
    public static void HitchTo(TrafficCarTemplate truck, int seed = 0)
    {
        truck.isTruck = true;
        // The fifth wheel at the height of the trailers' king pins, so a trailer stands level on its wheels.
        truck.towConnector = truck.towConnector with { Y = TrafficTrailerTemplates.KingPin.Y };
        truck.towHook = new TrafficTrailerHook(truck, seed: seed);
    }

    public float TowLength => TrafficTrailerTemplates.KingPin.Z - TrafficTrailerTemplates.RearZ - connectorToTruckRear + RearMargin;

    public GameObject? Attach(TrafficCarController truck)
    {
        if (truck.towConnector is not { } connector)
        {
            Debug.LogWarning($"[TrafficTrailerHook] '{truck.Name}' has no connector and tows nothing");
            return null;
        }
        string name = trailers[random.Next(trailers.Count)];
        if (Resources.LoadTemplate(name) is not { } template)
        {
            Debug.LogError($"[TrafficTrailerHook] The towed-trailer template '{name}' is missing; '{truck.Name}' tows nothing");
            return null;
        }
        var rotation = truck.Transform.Rotation;
        var position = connector.Position - Vector3.Transform(TrafficTrailerTemplates.KingPin, rotation);
        var trailerObject = EngineObject.Instantiate(template, position, rotation);
        if (truck.GameObject.Scene is { } scene) SceneManager.MoveGameObjectToScene(trailerObject, scene);
        SetLayer(trailerObject, truck.GameObject.Layer);
        var trailer = trailerObject.GetComponent<TrailerTraffic>()!;
        if (truck.rb is { } truckBody && trailer.RB is { } trailerBody) trailerBody.Velocity = truckBody.Velocity;
        var towing = truck.GetComponent<TrailerTrafficVehicle>() ?? truck.GameObject.AddComponent<TrailerTrafficVehicle>();
        towing.connector = connector;
        towing.ConnectTrailer(trailer);
        return trailerObject;
    }

    private static void SetLayer(GameObject go, int layer)
    {
        go.Layer = layer;
        foreach (var child in go.Transform.Children) SetLayer(child.GameObject, layer);
    }
}
