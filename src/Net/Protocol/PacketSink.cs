using Net.Transporting;

namespace Net.Protocol;

/// <summary>Where a flushed packet goes: one peer's socket, or the client's connection to its server.</summary>
internal delegate void PacketSink(ReadOnlySpan<byte> packet, Channel channel);
