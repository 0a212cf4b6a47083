using System.Numerics;
using Engine.Assets;
using Engine.Logging;
using Engine.Objects;
using Engine.Scenes;
using Game.Content;
using Kits.Traffic;

namespace Game.Freight.Traffic;

/// <summary>
/// What a traffic truck tows: a semi-trailer when its coupling stands under the trailer's nose (a tractor unit's
/// fifth wheel), a drawbar trailer when it is at the truck's rear; the trailer's coupling point on the truck's
/// connector, square behind the truck and moving with it, coupled through <see cref="TrailerTrafficVehicle.ConnectTrailer"/>.
/// </summary>
public sealed class TrafficTrailerHook : ITrafficTowHook
{
    /// <summary>Room left behind the trailer's rear when a towing truck is placed, m.</summary>
    public const float RearMargin = 1f;

    /// <summary>A connector closer than this to the truck's rear (m) is a drawbar hook.</summary>
    public const float DrawbarHookReach = 0.5f;

    private readonly Random random;

    /// <summary>A hook whose choice of trailer follows <paramref name="seed"/>.</summary>
    public TrafficTrailerHook(int seed = 0) => random = new Random(seed);

    /// <summary>Hooks the towed trailers to a truck template, so the spawner couples one behind every truck of it.</summary>
    public static void HitchTo(TrafficCarTemplate truck, int seed = 0)
    {
        truck.isTruck = true;
        truck.towHook = new TrafficTrailerHook(seed);
    }

    /// <summary>The longest reach of a trailer behind a coupling point, and the margin: enough behind any truck's rear.</summary>
    public float TowLength => TrafficTrailerTemplates.Layouts.Max(l => l.BehindCoupling) + RearMargin;

    /// <summary>The trailers a truck of this template can tow.</summary>
    public static IReadOnlyList<string> TrailersFor(TrafficCarTemplate truck) =>
        truck.size.Z / 2f + truck.towConnector.Z < DrawbarHookReach ? TrafficTrailerTemplates.DrawbarTrailers : TrafficTrailerTemplates.SemiTrailers;

    public GameObject? Attach(TrafficCarController truck)
    {
        if (truck.towConnector is not { } connector)
        {
            Debug.LogWarning($"[TrafficTrailerHook] '{truck.Name}' has no connector and tows nothing");
            return null;
        }
        var trailers = TrailersFor(truck.template);
        string name = trailers[random.Next(trailers.Count)];
        if (Resources.LoadTemplate(name) is not { } template || TrafficTrailerTemplates.LayoutOf(name) is not { } layout)
        {
            Debug.LogError($"[TrafficTrailerHook] The towed-trailer template '{name}' is missing; '{truck.Name}' tows nothing");
            return null;
        }
        var rotation = truck.Transform.Rotation;
        var position = connector.Position - Vector3.Transform(layout.Coupling, rotation);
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
