using System.Numerics;
using System.Text.Json;

namespace Game.Tests.Multiplayer;

/// <summary>A <c>--net-trace</c> file read back: one record per network tick of the client that wrote it.</summary>
internal sealed class NetTraceFile
{
    private NetTraceFile(IReadOnlyList<Tick> ticks) => Ticks = ticks;

    /// <summary>A vehicle as one client saw it at one tick: absolute position (double, as written), rotation, lamps and horn.</summary>
    public sealed record Rig(int Owner, bool Received, Vector3d Position, Quaternion Rotation, double Speed, int Lights, bool Horn, Trailer? Trailer);

    public sealed record Trailer(Vector3d Position, Quaternion Rotation, bool Coupled, bool Received);

    /// <param name="Players">The names of the room's players as this client's copy of the room lists them.</param>
    public sealed record Tick(uint Number, double Time, int Client, Vector3d Offset, Rig? Own, IReadOnlyList<Rig> Remote, IReadOnlyList<string> Players);

    /// <summary>A position in doubles: the traces keep absolute places to a tenth of a millimetre at any distance.</summary>
    public readonly record struct Vector3d(double X, double Y, double Z)
    {
        public static Vector3d operator -(Vector3d a, Vector3d b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

        public double Length => Math.Sqrt(X * X + Y * Y + Z * Z);

        public double DistanceTo(Vector3d other) => (this - other).Length;
    }

    public IReadOnlyList<Tick> Ticks { get; }

    /// <summary>The client id of the writer, once it was admitted.</summary>
    public int Client => Ticks.Last().Client;

    public static NetTraceFile Read(string path)
    {
        var ticks = new List<Tick>();
        foreach (var line in File.ReadLines(path))
        {
            if (string.IsNullOrWhiteSpace(line)) continue;
            // The writer may have been stopped mid-line when its process ended.
            try
            {
                using var doc = JsonDocument.Parse(line);
                ticks.Add(ReadTick(doc.RootElement));
            }
            catch (JsonException)
            {
            }
        }
        return new NetTraceFile(ticks);
    }

    /// <summary>Heading (yaw about y) of a rotation, degrees.</summary>
    public static double Heading(Quaternion q)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        return Math.Atan2(forward.X, forward.Z) * 180 / Math.PI;
    }

    /// <summary>The smallest angle between two headings, degrees.</summary>
    public static double HeadingDifference(Quaternion a, Quaternion b)
    {
        double d = Math.Abs(Heading(a) - Heading(b)) % 360;
        return d > 180 ? 360 - d : d;
    }

    private static Tick ReadTick(JsonElement e) => new(
        e.GetProperty("tick").GetUInt32(),
        e.GetProperty("t").GetDouble(),
        e.GetProperty("client").GetInt32(),
        Vector(e.GetProperty("offset")),
        e.GetProperty("own").ValueKind == JsonValueKind.Null ? null : ReadRig(e.GetProperty("own")),
        e.GetProperty("remote").EnumerateArray().Select(ReadRig).ToList(),
        e.TryGetProperty("players", out var players) ? players.EnumerateArray().Select(p => p.GetString() ?? "").ToList() : []);

    private static Rig ReadRig(JsonElement e)
    {
        var trailer = e.GetProperty("trailer");
        return new Rig(
            e.GetProperty("owner").GetInt32(),
            e.GetProperty("received").GetBoolean(),
            Vector(e.GetProperty("pos")),
            Rotation(e.GetProperty("rot")),
            e.GetProperty("speed").GetDouble(),
            e.GetProperty("lights").GetInt32(),
            e.GetProperty("horn").GetBoolean(),
            trailer.ValueKind == JsonValueKind.Null ? null : new Trailer(
                Vector(trailer.GetProperty("pos")),
                Rotation(trailer.GetProperty("rot")),
                trailer.GetProperty("coupled").GetBoolean(),
                trailer.GetProperty("received").GetBoolean()));
    }

    private static Vector3d Vector(JsonElement e) => new(e[0].GetDouble(), e[1].GetDouble(), e[2].GetDouble());

    private static Quaternion Rotation(JsonElement e) =>
        new((float)e[0].GetDouble(), (float)e[1].GetDouble(), (float)e[2].GetDouble(), (float)e[3].GetDouble());
}
