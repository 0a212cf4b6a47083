/*
 * Checks, through the HideSkin value of the trucks' materials, that Ana's choice about Bruno
 * reaches his truck on her client and no other copy.
 */
using Engine.Rendering;
using Game.Garage;
using Game.Multiplayer;
using Net;
using Net.Objects;
using static Game.Tests.Multiplayer.Collisions.CollisionRoom;

namespace Game.Tests.Multiplayer.Collisions;

/// <summary>Ana's choice to hide Bruno's skins, on the catalogue trucks of both.</summary>
public sealed class RemoteVehicleSkinTests : IDisposable
{
    private readonly CollisionRoom room = new();

    public void Dispose() => room.Dispose();

    [Fact]
    public void HidingAPlayersSkinsHidesThemOnThatPlayersVehiclesOnTheViewersClientOnly()
    {
        var anasTruck = room.Spawn(Truck, room.Ana);
        var brunosTruck = room.Spawn(Truck, room.Bruno);
        var brunosOnAna = Skins(room.Ana, brunosTruck);
        // The three copies that must not change: Ana's truck on both clients, and Bruno's truck on
        // his own client.
        var others = Skins(room.Ana, anasTruck).Concat(Skins(room.Bruno, brunosTruck)).Concat(Skins(room.Bruno, anasTruck)).ToList();
        Assert.NotEmpty(brunosOnAna);
        // Sets a known starting value, so that a 1 found later comes from the choice and not from
        // how the truck was built.
        foreach (var material in brunosOnAna.Concat(others)) material.SetFloat(VehicleShader.HideSkin, 0f);

        Apply(disableSkins: true);
        Assert.All(brunosOnAna, m => Assert.Equal(1f, m.GetFloat(VehicleShader.HideSkin)));
        Assert.All(others, m => Assert.Equal(0f, m.GetFloat(VehicleShader.HideSkin)));

        Apply(disableSkins: false);
        Assert.All(brunosOnAna, m => Assert.Equal(0f, m.GetFloat(VehicleShader.HideSkin)));
    }

    /// <summary>
    /// The connection is the one Ana's client holds for Bruno, which is what makes the choice hers.
    /// </summary>
    private void Apply(bool disableSkins) =>
        MultiplayerManager.contentFilter!.ApplyFilters(PlayerObjectOf(room.Ana, room.Bruno)!.Owner,
            new ContentFilter.ContentPlayer { playerUID = "uid-bruno", disableSkins = disableSkins });

    private static List<Material> Skins(NetworkManager client, NetworkObject onServer) =>
        client.ClientManager.Objects[onServer.ObjectId].GetComponentsInChildren<MaterialInstancer>(includeInactive: true)
            .SelectMany(i => i.InstanceMaterials.Values).ToList();
}
