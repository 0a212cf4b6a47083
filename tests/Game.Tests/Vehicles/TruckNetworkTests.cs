using System.Diagnostics;
using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Game.Core;
using Game.Multiplayer;
using Game.Vehicles;
using Net;
using static Game.Vehicles.PneumaticAxleModule;

namespace Game.Tests.Vehicles;

/// <summary>A room server with its own client (the truck's owner) and a second client that observes the truck.</summary>
public sealed class TruckNetworkTests : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    private readonly GameTestWorld game = new();
    private readonly LogCapture log = new();
    private readonly NetworkManager observer;
    private readonly TruckInstance owned;
    private readonly TruckInstance seen;
    private int serverCalls;

    public TruckNetworkTests()
    {
        game.Boot();
        game.World.Step();
        TestTrucks.FlatGround();
        var host = Manager;
        host.Transport.Port = OfflineGameMode.FindFreeUdpPort();
        host.Transport.ClientAddress = "127.0.0.1";
        Assert.True(host.ServerManager.StartConnection());
        Assert.True(host.ClientManager.StartConnection());
        observer = new GameObject("Observer").AddComponent<NetworkManager>();
        observer.Templates = host.Templates;
        observer.Transport.ClientAddress = "127.0.0.1";
        observer.Transport.Port = host.Transport.ServerPort;
        Assert.True(observer.ClientManager.StartConnection());
        StepUntil(() => host.ServerManager.AuthenticatedCount == 2 && PlayerClientGameplay.local is not null, "both clients in");

        var ownerConnection = host.ServerManager.Clients.Values.Single(c => c.IsLocalClient);
        var spawned = host.ServerManager.Spawn("Truck_" + TestTrucks.SixByFour, Vector3.Zero, Quaternion.Identity, ownerConnection)!;
        owned = spawned.GetComponent<TruckInstance>()!;
        StepUntil(() => ObserversCopy() is not null, "the observer's copy of the truck");
        seen = ObserversCopy()!;
        owned.runtimeData.OnChange += (_, _, asServer) => { if (asServer) serverCalls++; };
        game.World.StepSeconds(0.5f);
    }

    public void Dispose()
    {
        log.Dispose();
        game.Dispose();
    }

    private static NetworkManager Manager => GameNetwork.Manager!;

    private TruckSettings Owner => owned.truckSettings!;

    private TruckSettings Observed => seen.truckSettings!;

    [Fact]
    public void TheOwnersTogglesReachTheObserverInOneCall()
    {
        Assert.True(owned.IsOwner);
        Assert.False(seen.IsOwner);
        Assert.True(seen.vehicleController!.IsMultiplayerRemote);

        Owner.DifferentialLockedState = true;
        Owner.EngineBrakeState = true;
        StepUntil(() => Observed.DifferentialLockedState && Observed.EngineBrakeState, "the toggles on the observer");

        Assert.Equal(1, serverCalls);
        Assert.Equal(new TruckInstance.TruckRuntimeSyncData(0, true, true), owned.runtimeData.Value);
        Assert.All(seen.vehicleController!.Powertrain.Differentials, d => Assert.Equal((1f, 1f, 4000f), (d.PowerStiffness, d.CoastStiffness, d.SlipTorque)));

        Owner.pneumaticAxleModule!.Module.TogglePneumatic();
        StepUntil(() => Observed.pneumaticAxleModule!.Module.currentState != PneumaticState.Ground, "the lift on the observer");
        Assert.Equal(PneumaticState.ToUp, Observed.pneumaticAxleModule!.Module.currentState);

        Owner.DifferentialLockedState = false;
        StepUntil(() => !Observed.DifferentialLockedState, "the released lock on the observer");
        Assert.All(seen.vehicleController!.Powertrain.Differentials, d => Assert.Equal((0f, 0f, 0f), (d.PowerStiffness, d.CoastStiffness, d.SlipTorque)));
    }

    [Fact]
    public void TheRuntimeRecordIsThreeBytesOnTheWire()
    {
        var writer = new Net.Serializing.Writer();
        TruckInstance.TruckRuntimeSyncData.Write(writer, new TruckInstance.TruckRuntimeSyncData(3, true, false));

        Assert.Equal(new byte[] { 3, 1, 0 }, writer.ToArray());
    }

    [Fact]
    public void ANonOwnersCallIsRefusedAndTheOwnerIgnoresThePublishedRecord()
    {
        Observed.DifferentialLockedState = true;
        seen.SyncTruckData();
        game.World.StepSeconds(0.5f);

        Assert.Equal(0, serverCalls);
        Assert.False(owned.runtimeData.Value.differentialLocked);
        Assert.False(Owner.DifferentialLockedState);
    }

    private TruckInstance? ObserversCopy() =>
        observer.ClientManager.Objects.Values.Select(o => o.GetComponent<TruckInstance>()).FirstOrDefault(t => t is not null);

    private void StepUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > Bound) throw new TimeoutException($"Timed out waiting for: {what}");
            game.World.Step();
            if (!condition()) Thread.Sleep(1);
        }
    }
}
