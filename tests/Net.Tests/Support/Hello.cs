using Net.Serializing;

namespace Net.Tests.Support;

/// <summary>The test handshake: a client asks to be let in with a password.</summary>
internal readonly record struct Hello(string? Password)
{
    public static void Register() => Serializers.Register<Hello>((w, v) => w.WriteString(v.Password), r => new Hello(r.ReadString()));
}
