using System.Numerics;
using Engine.App;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;
using Game.Core;

namespace Game.Freight.Gps;

/// <summary>
/// The world map's top-down camera rig, a registered service: it stays at the map's height looking straight down,
/// and is moved over the map in x and z by the map view. Its camera sits above the rig so the layer lies in view.
/// </summary>
public sealed class RenderWorldMap : Component
{
    public Camera? m_camera;

    protected override void Awake()
    {
        if (Application.IsDedicatedServer || !ServiceLocator.Register(this)) GameObject.SetActive(false);
    }

    protected override void Start() => Transform.LocalRotation = QuaternionEx.Euler(90f, 0f, 0f);

    protected override void Update()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, WorldMap.height, p.Z);
    }
}
