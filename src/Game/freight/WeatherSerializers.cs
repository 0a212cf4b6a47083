using Kits.Sky;
using Net.Serializing;

namespace Game.Freight;

/// <summary>
/// The weather values on the wire: each is its enumeration number as a signed 32-bit integer. A number the
/// enumeration does not define (a newer or a broken peer) reads as no rain, no clouds or clear air.
/// </summary>
public static class WeatherSerializers
{
    public static void Register()
    {
        Serializers.Register<RainType>((w, v) => w.WriteInt32((int)v), r => Known(r.ReadInt32(), RainType.None));
        Serializers.Register<CloudType>((w, v) => w.WriteInt32((int)v), r => Known(r.ReadInt32(), CloudType.None));
        Serializers.Register<AtmosphereType>((w, v) => w.WriteInt32((int)v), r => Known(r.ReadInt32(), AtmosphereType.Clear));
    }

    private static T Known<T>(int raw, T fallback) where T : struct, Enum
    {
        var value = (T)Enum.ToObject(typeof(T), raw);
        return Enum.IsDefined(value) ? value : fallback;
    }
}
