using Net.Serializing;

namespace Game.Vehicles;

public sealed partial class TruckInstance
{
    /// <summary>
    /// The truck owner's runtime toggles as one record: the lift-axle state number, the differential lock and the
    /// engine brake. On the wire it is 3 bytes in that order (booleans 1 or 0), with no prefix.
    /// </summary>
    public record struct TruckRuntimeSyncData(byte pneumaticState, bool differentialLocked, bool engineBraking)
    {
        public static void Write(Writer writer, TruckRuntimeSyncData data)
        {
            writer.WriteByte(data.pneumaticState);
            writer.WriteBool(data.differentialLocked);
            writer.WriteBool(data.engineBraking);
        }

        public static TruckRuntimeSyncData Read(Reader reader) => new(reader.ReadByte(), reader.ReadBool(), reader.ReadBool());
    }
}
