using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Engine.App;
using Engine.Logging;
using Engine.Objects;
using Game.Core;
using Engine.Timing;
using Game.Freight;
using Game.Multiplayer;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Modules;

namespace Game.Devtools;

/// <summary>
/// The test option <c>--net-trace FILE</c>: after every network tick of a running client one JSON line goes to FILE
/// with the tick, the game time, this client's origin offset, its own rig and every other player's copy (owner id,
/// absolute position, rotation, light state, horn, and the trailer with its coupling) and the names of the room's
/// players as this client's copy of the room lists them, so a run of several
/// processes can be judged from their files. A file that cannot be written is logged and the trace stops.
/// </summary>
public sealed class NetTrace : GameInitialize
{
    public const string Option = "--net-trace";

    private readonly StringBuilder line = new();
    private StreamWriter? writer;
    private Net.Timing.TimeManager? ticks;

    public override void OnInitGame()
    {
        if (Application.Options.ValueOf(Option) is not { } path) return;
        try
        {
            writer = new StreamWriter(path, append: false, new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Debug.LogError($"[NetTrace] {Option} {path}: {e.Message}; no trace is written");
        }
    }

    protected override void Start()
    {
        if (writer is null || GameNetwork.Manager is not { } manager) return;
        ticks = manager.TimeManager;
        ticks.OnPostTick += WriteTick;
    }

    protected override void OnDestroy()
    {
        if (ticks is not null) ticks.OnPostTick -= WriteTick;
        writer?.Dispose();
        writer = null;
    }

    private void WriteTick()
    {
        if (writer is null || GameNetwork.Manager is not { IsClientStarted: true } manager) return;
        var offset = OriginShiftManager.CurrentOffsetOrZero;
        line.Clear();
        line.Append(CultureInfo.InvariantCulture, $"{{\"tick\":{manager.TimeManager.Tick},\"t\":{Time.TimeAsDouble:F4},\"client\":{manager.ClientManager.Connection?.ClientId ?? -1},\"offset\":");
        Vector(offset, Vector3.Zero);
        line.Append(",\"own\":");
        var own = GameplayTruckManager.local?.playerVehicle is { } truck && truck.IsAlive() ? truck.GetComponent<MultiplayerVehicle>() : null;
        if (own is not null) Rig(own, offset);
        else line.Append("null");
        line.Append(",\"remote\":[");
        bool first = true;
        foreach (var copy in FindObjectsOfType<MultiplayerVehicle>())
        {
            if (copy == own || copy.IsOwner || !copy.IsClientInitialized || IsTrailer(copy)) continue;
            if (!first) line.Append(',');
            first = false;
            Rig(copy, offset);
        }
        line.Append("],\"players\":[");
        first = true;
        if (MultiplayerManager.roomMultiplayerManager is { } room && room.IsAlive())
            foreach (var player in room.players.Values)
            {
                if (!first) line.Append(',');
                first = false;
                line.Append('"').Append(JsonEncodedText.Encode(player.PlayerName ?? "").Value).Append('"');
            }
        line.Append("]}");
        try
        {
            writer.WriteLine(line);
            writer.Flush();
        }
        catch (IOException e)
        {
            Debug.LogError($"[NetTrace] The trace could not be written: {e.Message}; it stops here");
            writer.Dispose();
            writer = null;
        }
    }

    private void Rig(MultiplayerVehicle vehicle, Vector3 offset)
    {
        var controller = vehicle.VehicleController;
        line.Append(CultureInfo.InvariantCulture, $"{{\"owner\":{vehicle.OwnerId},\"received\":{Bool(vehicle.IsOwner || vehicle.HasReceivedData)},\"pos\":");
        Vector(vehicle.Transform.Position, offset);
        line.Append(",\"rot\":");
        Rotation(vehicle.Transform.Rotation);
        line.Append(CultureInfo.InvariantCulture, $",\"speed\":{controller?.Speed ?? 0f:F3},\"engine\":{Bool(controller?.Powertrain.Engine.IsRunning == true)},\"gear\":{controller?.Powertrain.Transmission.Gear ?? 0},\"lights\":{controller?.Lights.GetIntState() ?? 0},\"horn\":{Bool(controller?.Input.States.Horn == true)},\"trailer\":");
        var trailer = TrailerOf(vehicle);
        if (trailer is null) line.Append("null");
        else
        {
            var hitch = controller?.Modules.GetModule<TrailerHitchModule>();
            bool coupled = hitch is { Attached: true } && hitch.AttachedVehicle == trailer.GetComponent<VehicleController>();
            line.Append("{\"pos\":");
            Vector(trailer.Transform.Position, offset);
            line.Append(",\"rot\":");
            Rotation(trailer.Transform.Rotation);
            line.Append(CultureInfo.InvariantCulture, $",\"coupled\":{Bool(coupled)},\"received\":{Bool(trailer.IsOwner || trailer.HasReceivedData)}}}");
        }
        line.Append('}');
    }

    private static MultiplayerTrailer? TrailerOf(MultiplayerVehicle vehicle)
    {
        foreach (var trailer in FindObjectsOfType<MultiplayerTrailer>())
            if (trailer.IsClientInitialized && trailer.OwnerId == vehicle.OwnerId) return trailer;
        return null;
    }

    /// <summary>The networked trailer is a vehicle too; it is traced with its truck, not as a rig of its own.</summary>
    private static bool IsTrailer(MultiplayerVehicle vehicle) => vehicle.GetComponent<TrailerModuleWrapper>() is not null;

    /// <summary>The absolute position of a local one, summed in double so the trace keeps what single precision cannot.</summary>
    private void Vector(Vector3 local, Vector3 offset) => line.Append(CultureInfo.InvariantCulture,
        $"[{(double)local.X + offset.X:F4},{(double)local.Y + offset.Y:F4},{(double)local.Z + offset.Z:F4}]");

    private void Rotation(Quaternion q) => line.Append(CultureInfo.InvariantCulture, $"[{q.X:F6},{q.Y:F6},{q.Z:F6},{q.W:F6}]");

    private static string Bool(bool b) => b ? "true" : "false";
}
