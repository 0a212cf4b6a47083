using System.Globalization;
using System.Net;

namespace Game.Tests;

/// <summary>The machine's IPv4 UDP sockets as the Linux kernel lists them (/proc/net/udp): where each is bound.</summary>
internal static class UdpSocketTable
{
    public sealed record Entry(IPEndPoint Local, long Inode);

    public static IReadOnlyList<Entry> Read() =>
        File.ReadAllLines("/proc/net/udp").Skip(1).Select(Parse).ToArray();

    /// <summary>The sockets bound to <paramref name="port"/>.</summary>
    public static IReadOnlyList<Entry> OnPort(int port) => Read().Where(e => e.Local.Port == port).ToArray();

    /// <summary>The UDP sockets the process <paramref name="pid"/> holds open.</summary>
    public static IReadOnlyList<Entry> OfProcess(int pid)
    {
        var inodes = new HashSet<long>();
        foreach (var fd in Directory.EnumerateFiles($"/proc/{pid}/fd"))
        {
            string? target;
            try
            {
                target = new FileInfo(fd).LinkTarget;
            }
            catch (IOException)
            {
                continue;
            }
            if (target is not null && target.StartsWith("socket:[", StringComparison.Ordinal))
                inodes.Add(long.Parse(target["socket:[".Length..^1], CultureInfo.InvariantCulture));
        }
        return Read().Where(e => inodes.Contains(e.Inode)).ToArray();
    }

    private static Entry Parse(string line)
    {
        var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var local = fields[1].Split(':');
        // The address is written as the host's little-endian 32-bit number.
        long raw = long.Parse(local[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        int port = int.Parse(local[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Entry(new IPEndPoint(new IPAddress(raw), port), long.Parse(fields[9], CultureInfo.InvariantCulture));
    }
}
