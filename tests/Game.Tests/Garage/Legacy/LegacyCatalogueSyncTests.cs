/*
 * Spawns a catalogue vehicle owned by Ana in a shared collision room, loads an older-form paint
 * record on her copy and waits until Bruno's copy shows the same colour. Each client holds its own
 * copy of the vehicle, found through the network object's id, and the painted material is read
 * from that copy's material instancer. The record is loaded on the owner's copy, the one that does
 * not count as remote.
 */
using Engine.Rendering;
using Game.Garage;
using Game.Tests.Multiplayer.Collisions;
using Net;
using Net.Objects;
using static Game.Tests.Multiplayer.Collisions.CollisionRoom;

namespace Game.Tests.Garage.Legacy;

/// <summary>The legacy relay on the game's own networked truck and trailer templates, Ana's on Bruno's client.</summary>
public sealed class LegacyCatalogueSyncTests : IDisposable
{
    private const string BlueCab = """{"paints":[{"moduleId":"paint","savedPaints":[{"materialId":"cabine","savedColor":{"r":0,"g":0,"b":1,"a":1}}]}]}""";
    private const string RedBody = """{"paints":[{"moduleId":"paint","savedPaints":[{"materialId":"bau","savedColor":{"r":1,"g":0,"b":0,"a":1}}]}]}""";

    private readonly CollisionRoom room = new();

    public void Dispose() => room.Dispose();

    // Columns: the template, the legacy text Ana's copy loads, the material key it paints, the colour Bruno sees.
    [Theory]
    [InlineData(Truck, BlueCab, "cabine", 0f, 0f, 1f)]
    [InlineData(Trailer, RedBody, "bau", 1f, 0f, 0f)]
    public void AnOwnersLegacyLookOnACatalogueVehicleReachesTheOtherPlayer(string template, string json, string key, float r, float g, float b)
    {
        var vehicle = room.Spawn(template, room.Ana);
        var anas = System(room.Ana, vehicle);
        Assert.False(anas.IsMultiplayerRemote);
        Assert.True(System(room.Bruno, vehicle).IsMultiplayerRemote);

        anas.LoadCustomizationFromJson(json);

        // The look needs some steps to cross the network, so Bruno's copy is polled. For the truck
        // row the wait ends once "cabine" is (0, 0, 1).
        room.StepUntil(() => Copy(room.Bruno, vehicle, key).Color == new Color(r, g, b), $"the legacy colour on Bruno's copy of the {template}");
    }

    private static VehicleCustomizationSystem System(NetworkManager client, NetworkObject vehicle) =>
        client.ClientManager.Objects[vehicle.ObjectId].GetComponentInChildren<VehicleCustomizationSystem>()!;

    private static Material Copy(NetworkManager client, NetworkObject vehicle, string key) =>
        System(client, vehicle).materialInstancer!.GetInstantiatedMaterial(key)!;
}
