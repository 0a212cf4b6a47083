using System.Numerics;
using Engine.Assets;
using Engine.Objects;
using Engine.Physics;
using Game.Content;
using Game.Garage;
using Kits.VehiclePhysics;

namespace Game.Tests.Vehicles;

/// <summary>Catalogue trucks built from their templates outside networked play, and a flat ground.</summary>
public static class TestTrucks
{
    /// <summary>A 4x2 semi truck.</summary>
    public const string FourByTwo = "113HFRONTAL";

    /// <summary>A 6x4 semi truck whose second driven axle lifts.</summary>
    public const string SixByFour = "R4406x4";

    /// <summary>A 6x2 semi truck with a lifting tag axle.</summary>
    public const string SixByTwo = "PIONEIRO4606x2";

    /// <summary>A 4x2 rigid truck with a cargo body.</summary>
    public const string Rigid = "URBANO816BAU";

    public static VehicleDataSO Entry(string key) =>
        Resources.Load<VehicleDataListSO>(VehicleDataListSO.ResourceName)!.GetVehicle(key) ?? throw new ArgumentException($"no truck '{key}' in the catalogue");

    public static VehicleController Build(string key, Vector3 position = default)
    {
        var root = new GameObject("truck");
        root.Transform.Position = position;
        TruckTemplates.Build(root, Entry(key));
        return root.GetComponent<VehicleController>()!;
    }

    /// <summary>A flat static box 4 km square, top at y = 0.</summary>
    public static GameObject FlatGround()
    {
        var go = new GameObject("ground");
        go.Transform.Position = new Vector3(0, -1, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(4000, 2, 4000);
        return go;
    }
}
