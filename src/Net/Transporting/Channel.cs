namespace Net.Transporting;

/// <summary>
/// How a message travels. Reliable messages arrive once and in order (and may be large); unreliable ones are
/// sequenced (an older one arriving after a newer one is dropped) and must fit one datagram.
/// </summary>
public enum Channel : byte
{
    Reliable = 0,
    Unreliable = 1,
}
