using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Engine.Scenes;

namespace Kits.Traffic;

/// <summary>Builds a traffic car's object tree from its template: the body with its box, the controller, the towing point and the looks.</summary>
public static class TrafficCarFactory
{
    public const string ConnectorName = "Connector";

    /// <summary>A car of <paramref name="template"/> standing at <paramref name="position"/> (local frame, on the road) in <paramref name="scene"/>.</summary>
    public static TrafficCarController Build(TrafficCarTemplate template, string name, Scene? scene, Vector3 position, Quaternion rotation)
    {
        var go = new GameObject(name) { Layer = TrafficSpawner.CarLayer };
        go.SetActive(false);
        if (scene is not null) SceneManager.MoveGameObjectToScene(go, scene);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        var size = template.size;
        var box = go.AddComponent<BoxCollider>();
        float bodyHeight = size.Y - template.groundClearance;
        box.Size = new Vector3(size.X, bodyHeight, size.Z);
        box.Center = new Vector3(0f, template.groundClearance + bodyHeight / 2f, 0f);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = template.mass;
        body.CenterOfMass = new Vector3(0f, template.groundClearance + bodyHeight * 0.4f, 0f);
        var car = go.AddComponent<TrafficCarController>();
        car.rb = body;
        car.template = template;
        car.engineTorque = template.engineTorque;
        car.brakeTorque = template.brakeTorque;
        if (template.isTruck)
        {
            var connector = new GameObject(ConnectorName) { Layer = TrafficSpawner.CarLayer };
            connector.Transform.SetParent(go.Transform, false);
            connector.Transform.LocalPosition = template.towConnector;
            car.towConnector = connector.Transform;
        }
        template.dress?.Invoke(car);
        go.SetActive(true);
        return car;
    }
}
