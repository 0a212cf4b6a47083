/*
 * Builds real catalogue trailers straight from their templates, without spawning them over a
 * network, and gives tests short access to the coupling parts. Build looks up the entry, places an
 * empty object and lets the template fill it; BuildBehind does the same at the slot distance
 * behind a truck. Gap measures how far a coupling is open and needs the module wrappers on both
 * vehicles.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Objects;
using Game.Content;
using Game.Freight;
using Game.Garage;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Modules;

namespace Game.Tests.Trailers;

/// <summary>Catalogue trailers built from their templates outside networked play.</summary>
public static class TestTrailers
{
    public const string Box = "CARRETA_BAU_3E";
    public const string ShortBox = "CARRETA_BAU_2E";
    public const string Grain = "CARRETA_GRANELEIRA_3E";
    public const string Tanker = "CARRETA_TANQUE_3E";
    public const string Flatbed = "PRANCHA_4E";

    /// <summary>
    /// An unknown key throws with its name, so a renamed catalogue entry is reported here and not
    /// as a null further on.
    /// </summary>
    public static ReboqueDataSO Entry(string key) =>
        Resources.Load<ReboqueDataListSO>(ReboqueDataListSO.ResourceName)!.GetReboque(key) ?? throw new ArgumentException($"no trailer '{key}' in the catalogue");

    public static VehicleController Build(string key, Vector3 position = default, Quaternion? rotation = null)
    {
        var root = new GameObject("trailer");
        root.Transform.Position = position;
        // The rotation is nullable because a default Quaternion is all zeros and not the identity.
        root.Transform.Rotation = rotation ?? Quaternion.Identity;
        TrailerTemplates.Build(root, Entry(key));
        return root.GetComponent<VehicleController>()!;
    }

    /// <summary>A trailer standing in the slot behind <paramref name="truck"/>: its king pin over the fifth wheel.</summary>
    public static VehicleController BuildBehind(VehicleController truck, string key = Box, float back = 0f) =>
        Build(key, truck.Transform.Position - truck.Transform.Forward * (MapSpawnSite.TrailerBehindTruck + back), truck.Transform.Rotation);

    public static TrailerModule Module(VehicleController trailer) => trailer.GetComponent<TrailerModuleWrapper>()!.Module;

    public static TrailerHitchModule Hitch(VehicleController truck) => truck.GetComponent<TrailerHitchModuleWrapper>()!.Module;

    /// <summary>Distance between the king pin and the fifth wheel, m.</summary>
    public static float Gap(VehicleController truck, VehicleController trailer) =>
        Vector3.Distance(Module(trailer).CouplingPosition, Hitch(truck).HitchPosition);
}
