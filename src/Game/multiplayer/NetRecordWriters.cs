/*
 * Turns multiplayer records such as chat lines, login exchanges, room entries, spawn requests and
 * vehicle state into a byte stream through a Writer. InitializeOnce pairs the static write methods
 * with their readers by record type. Larger records call the smaller write methods directly: a
 * spawn record goes into its customization method, which goes on into the wheel and wheel paint
 * methods. Changing a small record therefore changes the bytes of the records that embed it. The
 * write methods keep no state; the lock and flag serve registration alone. Since no field names
 * are written, the order and width of the calls are the format, and a change here needs the same
 * change in the matching reader.
 */
using Game.Freight;
using Game.Garage;
using Game.Vehicles;
using Kits.Sky;
using Kits.VehiclePhysics;
using Net.Serializing;

namespace Game.Multiplayer;

/// <summary>
/// The writer of every game record that travels through the network: the fields in declaration order, nested
/// records inline, arrays in the framework's array form, and nothing else. <see cref="InitializeOnce"/> registers
/// each writer with its reader from <see cref="NetRecordReaders"/>; call it at start-up, before networking begins.
/// </summary>
public static class NetRecordWriters
{
    /// <summary>
    /// Held for the whole of registration, so a second thread calling InitializeOnce waits until
    /// the first has finished and then returns with the writers in place.
    /// </summary>
    private static readonly object gate = new();
    private static bool initialized;

    public static void InitializeOnce()
    {
        lock (gate)
        {
            // Makes repeated calls harmless: after the first one, nothing is registered again.
            if (initialized) return;
            initialized = true;
            Serializers.Register<ChatMessage>(WriteChatMessage, NetRecordReaders.ReadChatMessage);
            Serializers.Register<AuthRequestBroadcast>(WriteAuthRequestBroadcast, NetRecordReaders.ReadAuthRequestBroadcast);
            Serializers.Register<AuthResponseBroadcast>(WriteAuthResponseBroadcast, NetRecordReaders.ReadAuthResponseBroadcast);
            // The type argument is the key, so enums get their own entries even though their
            // methods only cast to an integer.
            Serializers.Register<RainType>(WriteRainType, NetRecordReaders.ReadRainType);
            Serializers.Register<CloudType>(WriteCloudType, NetRecordReaders.ReadCloudType);
            Serializers.Register<AtmosphereType>(WriteAtmosphereType, NetRecordReaders.ReadAtmosphereType);
            Serializers.Register<ShiftRigidbodyNetwork.RbStateData>(WriteRbStateData, NetRecordReaders.ReadRbStateData);
            // The array is registered as a type of its own, beside the single ChatMessage above,
            // so a bare array can be a message field or argument.
            Serializers.Register<ChatMessage[]?>(WriteChatMessageArray, NetRecordReaders.ReadChatMessageArray);
            Serializers.Register<PlayerRoomData>(WritePlayerRoomData, NetRecordReaders.ReadPlayerRoomData);
            Serializers.Register<TrailerCustomizationNetData>(WriteTrailerCustomizationNetData, NetRecordReaders.ReadTrailerCustomizationNetData);
            Serializers.Register<NetBodyPaint>(WriteNetBodyPaint, NetRecordReaders.ReadNetBodyPaint);
            Serializers.Register<NetPartData>(WriteNetPartData, NetRecordReaders.ReadNetPartData);
            Serializers.Register<NetSkinData>(WriteNetSkinData, NetRecordReaders.ReadNetSkinData);
            Serializers.Register<NetWheelData>(WriteNetWheelData, NetRecordReaders.ReadNetWheelData);
            Serializers.Register<NetWheelPaintData>(WriteNetWheelPaintData, NetRecordReaders.ReadNetWheelPaintData);
            Serializers.Register<Carga.CargaSyncData>(WriteCargaSyncData, NetRecordReaders.ReadCargaSyncData);
            Serializers.Register<TruckSpawnData>(WriteTruckSpawnData, NetRecordReaders.ReadTruckSpawnData);
            Serializers.Register<TruckCustomizationNetData>(WriteTruckCustomizationNetData, NetRecordReaders.ReadTruckCustomizationNetData);
            Serializers.Register<TrailerSpawnData>(WriteTrailerSpawnData, NetRecordReaders.ReadTrailerSpawnData);
            Serializers.Register<MultiplayerVehicle.RigidbodyState?>(WriteRigidbodyState, NetRecordReaders.ReadRigidbodyState);
            Serializers.Register<VehicleMultiplayerState>(WriteVehicleMultiplayerState, NetRecordReaders.ReadVehicleMultiplayerState);
            Serializers.Register<TruckInstance.TruckRuntimeSyncData>(WriteTruckRuntimeSyncData, NetRecordReaders.ReadTruckRuntimeSyncData);
        }
    }

    public static void WriteChatMessage(Writer writer, ChatMessage value)
    {
        writer.WriteString(value.userName);
        writer.WriteString(value.userUID);
        writer.WriteString(value.message);
    }

    /// <summary>
    /// Six strings follow one another with nothing to tell them apart. Swapping two calls would
    /// still read without an error, but the values would land in the wrong fields.
    /// </summary>
    public static void WriteAuthRequestBroadcast(Writer writer, AuthRequestBroadcast value)
    {
        writer.WriteString(value.Username);
        writer.WriteString(value.Guid);
        writer.WriteString(value.Platform);
        writer.WriteString(value.Password);
        writer.WriteString(value.Version);
        writer.WriteString(value.InstallSecret);
    }

    public static void WriteAuthResponseBroadcast(Writer writer, AuthResponseBroadcast value)
    {
        writer.WriteBool(value.Success);
        writer.WriteString(value.Message);
    }

    /// <summary>
    /// The enum travels as its number, so renumbering or reordering its members changes what a peer
    /// built with the older numbering understands.
    /// </summary>
    public static void WriteRainType(Writer writer, RainType value) => writer.WriteInt32((int)value);

    public static void WriteCloudType(Writer writer, CloudType value) => writer.WriteInt32((int)value);

    public static void WriteAtmosphereType(Writer writer, AtmosphereType value) => writer.WriteInt32((int)value);

    public static void WriteRbStateData(Writer writer, ShiftRigidbodyNetwork.RbStateData value)
    {
        writer.WriteUInt32(value.tick);
        writer.WriteVector3(value.position);
        writer.WriteQuaternion(value.rotation);
        // Velocities are already 16-bit integers in the record, within -32768 to 32767. No scaling
        // happens here, so the code that fills the record and the code that uses it must agree on
        // the unit.
        writer.WriteInt16(value.velocityX);
        writer.WriteInt16(value.velocityY);
        writer.WriteInt16(value.velocityZ);
        writer.WriteInt16(value.angularVelocityX);
        writer.WriteInt16(value.angularVelocityY);
        writer.WriteInt16(value.angularVelocityZ);
    }

    /// <summary>
    /// Null is passed straight on, so how null and empty arrays are told apart is decided by
    /// WriteArray.
    /// </summary>
    public static void WriteChatMessageArray(Writer writer, ChatMessage[]? value) => writer.WriteArray(value);

    public static void WritePlayerRoomData(Writer writer, PlayerRoomData value)
    {
        writer.WriteString(value.PlayerName);
        writer.WriteString(value.PlayerUID);
        writer.WriteString(value.localScene);
        writer.WriteString(value.Version);
        writer.WriteString(value.status);
    }

    public static void WriteTrailerCustomizationNetData(Writer writer, TrailerCustomizationNetData value)
    {
        // The call hands over just the array and no element writer; the element types of these
        // three arrays have their own registrations in InitializeOnce.
        writer.WriteArray(value.bodyPaints);
        writer.WriteArray(value.parts);
        writer.WriteArray(value.skins);
        // Trailer heights are 16-bit here, while the truck record writes its heights as single
        // bytes. The two customization layouts are not interchangeable, although they begin with
        // the same three arrays.
        writer.WriteInt16(value.suspensionFrontHeight);
        writer.WriteInt16(value.suspensionRearHeight);
        // One wheel set and one wheel paint cover the whole trailer; a truck writes separate front
        // and rear ones.
        WriteNetWheelData(writer, value.wheelData);
        WriteNetWheelPaintData(writer, value.wheelPaintData);
    }

    public static void WriteNetBodyPaint(Writer writer, NetBodyPaint value)
    {
        // Byte fields limit the index, paint type and finish values to 0 to 255. A larger range
        // would need a wider call here and in the reader.
        writer.WriteByte(value.moduleIndex);
        writer.WriteByte(value.paintType);
        writer.WriteColor(value.color);
        writer.WriteByte(value.metallic);
        writer.WriteByte(value.smoothness);
    }

    public static void WriteNetPartData(Writer writer, NetPartData value)
    {
        writer.WriteByte(value.moduleIndex);
        writer.WriteByte(value.currentItemIndex);
    }

    public static void WriteNetSkinData(Writer writer, NetSkinData value)
    {
        writer.WriteByte(value.moduleIndex);
        writer.WriteString(value.currentSkin);
    }

    public static void WriteNetWheelData(Writer writer, NetWheelData value)
    {
        writer.WriteByte(value.wheelIndex);
        writer.WriteByte(value.tireIndex);
        writer.WriteByte(value.capaIndex);
    }

    /// <summary>
    /// Used once per trailer and twice per truck. One extra byte here adds one byte to a trailer
    /// customization and two to a truck customization, and the same to the spawn records around
    /// them.
    /// </summary>
    public static void WriteNetWheelPaintData(Writer writer, NetWheelPaintData value)
    {
        writer.WriteByte(value.paintType);
        writer.WriteColor(value.color);
        writer.WriteColor(value.secondaryColor);
        writer.WriteColor(value.capaPorcasColor);
        writer.WriteByte(value.primaryMetallic);
        writer.WriteByte(value.primarySmoothness);
        writer.WriteByte(value.secondaryMetallic);
        writer.WriteByte(value.secondarySmoothness);
        writer.WriteByte(value.capaPorcasMetallic);
        writer.WriteByte(value.capaPorcasSmoothness);
    }

    public static void WriteCargaSyncData(Writer writer, Carga.CargaSyncData value)
    {
        writer.WriteByte(value.cargaIndex);
        // The mass is an integer, so a fraction has to be rounded or scaled before the record is
        // filled.
        writer.WriteInt32(value.cargaMass);
    }

    public static void WriteTruckSpawnData(Writer writer, TruckSpawnData value)
    {
        // The position goes out as the record holds it. This method applies no origin offset, so
        // converting between local and absolute coordinates belongs to the code that fills and
        // uses the record.
        writer.WriteVector3(value.position);
        writer.WriteQuaternion(value.rotation);
        writer.WriteString(value.prefabId);
        writer.WriteString(value.inventoryKey);
        // The customization is written inline as the last part, with no length in front of it. The
        // reader finds its end only by reading the same fields.
        WriteTruckCustomizationNetData(writer, value.customization);
    }

    public static void WriteTruckCustomizationNetData(Writer writer, TruckCustomizationNetData value)
    {
        writer.WriteArray(value.bodyPaints);
        writer.WriteArray(value.parts);
        writer.WriteArray(value.skins);
        writer.WriteColor(value.glassPaint);
        writer.WriteByte(value.suspensionFrontHeight);
        writer.WriteByte(value.suspensionRearHeight);
        // Grouped by kind, not by axle: front wheel, rear wheel, front paint, rear paint. Reading
        // front wheel and then front paint would take the rear wheel's three bytes as the start of
        // a paint.
        WriteNetWheelData(writer, value.frontWheel);
        WriteNetWheelData(writer, value.rearWheel);
        WriteNetWheelPaintData(writer, value.frontWheelPaint);
        WriteNetWheelPaintData(writer, value.rearWheelPaint);
    }

    public static void WriteTrailerSpawnData(Writer writer, TrailerSpawnData value)
    {
        writer.WriteVector3(value.position);
        writer.WriteQuaternion(value.rotation);
        writer.WriteString(value.prefabId);
        writer.WriteString(value.inventoryKey);
        // Same outer layout as a truck spawn, but the nested customization differs, so the two
        // spawn records need their own readers.
        WriteTrailerCustomizationNetData(writer, value.customization);
    }

    /// <summary>A null flag first (true: null, nothing follows), then the state.</summary>
    public static void WriteRigidbodyState(Writer writer, MultiplayerVehicle.RigidbodyState? value)
    {
        // The flag is true for null. A null state is therefore one bool, while a present state is
        // false followed by five values, and the reader must test the flag before reading on.
        writer.WriteBool(value is null);
        if (value is null) return;
        writer.WriteVector3(value.Position);
        writer.WriteQuaternion(value.Rotation);
        writer.WriteVector3(value.LinearVelocity);
        writer.WriteVector3(value.AngularVelocity);
        // The tick comes last here but first in RbStateData, so the two rigid body layouts cannot
        // share a reader.
        writer.WriteUInt32(value.tick);
    }

    public static void WriteVehicleMultiplayerState(Writer writer, VehicleMultiplayerState value)
    {
        // The layout is one integer, five floats, one integer and nine bools. Exchanging two
        // neighbouring bools keeps the length the same, so a mismatch with the reader would show
        // up only as wrong controls, for example horn taken for engineStartStop.
        writer.WriteInt32(value.lightState);
        writer.WriteSingle(value.engineAngularVelocity);
        writer.WriteSingle(value.steering);
        writer.WriteSingle(value.throttle);
        writer.WriteSingle(value.clutch);
        writer.WriteSingle(value.handbrake);
        writer.WriteInt32(value.shiftInto);
        writer.WriteBool(value.shiftUp);
        writer.WriteBool(value.shiftDown);
        writer.WriteBool(value.trailerAttachDetach);
        writer.WriteBool(value.horn);
        writer.WriteBool(value.engineStartStop);
        writer.WriteBool(value.cruiseControl);
        writer.WriteBool(value.boost);
        writer.WriteBool(value.flipOver);
        writer.WriteBool(value.engineRunning);
    }

    public static void WriteTruckRuntimeSyncData(Writer writer, TruckInstance.TruckRuntimeSyncData value)
    {
        // The pneumatic state is a single byte, followed by two separate bools that are not packed
        // into it.
        writer.WriteByte(value.pneumaticState);
        writer.WriteBool(value.differentialLocked);
        writer.WriteBool(value.engineBraking);
    }
}
