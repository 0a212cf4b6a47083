namespace Net.Serializing;

/// <summary>
/// Thrown by a <see cref="Reader"/> when the bytes cannot be what the reader expects: a read past the end, a count
/// or length above the bytes left or the cap, an enum value out of range, invalid UTF-8. Record readers may throw
/// it for their own checks. The framework catches it, drops the message and counts it; it never reaches the game.
/// </summary>
public sealed class MalformedDataException(string message) : Exception(message);
