using System.Numerics;
using Game.Freight;
using Game.Garage;
using Game.Vehicles;
using Kits.Sky;
using Kits.VehiclePhysics;
using Net.Serializing;

namespace Game.Multiplayer;

/// <summary>
/// The reader of every game record, each the exact mirror of its writer in <see cref="NetRecordWriters"/>. Reads
/// are bounded by the framework's reader: bytes that cannot be the record throw <see cref="MalformedDataException"/>,
/// and the message is dropped. The weather enumerations are range-checked: a number they do not define reads as
/// the calm value. A customization record holds at most one entry per module index in each array and skin codes
/// of a file name's length; more is malformed. A body state whose position or velocities are not finite numbers is
/// malformed. The admission request alone reads what newer versions may add after its fields without
/// failing, so any client gets an answer.
/// </summary>
public static class NetRecordReaders
{
    /// <summary>Most entries in one array of a customization record: one per one-byte module index.</summary>
    public const int MaxCustomizationEntries = 256;

    /// <summary>Longest skin code accepted, in characters: a file name on the skin server.</summary>
    public const int MaxSkinCodeLength = 1024;

    /// <summary>Registers the readers with their writers; the same as <see cref="NetRecordWriters.InitializeOnce"/>.</summary>
    public static void InitializeOnce() => NetRecordWriters.InitializeOnce();

    public static ChatMessage ReadChatMessage(Reader reader) => new()
    {
        userName = reader.ReadString(),
        userUID = reader.ReadString(),
        message = reader.ReadString(),
    };

    /// <summary>
    /// The four shared fields, then the version and the install secret when the sender wrote them (a client
    /// without them reads them as null); anything after the secret is skipped.
    /// </summary>
    public static AuthRequestBroadcast ReadAuthRequestBroadcast(Reader reader)
    {
        var request = new AuthRequestBroadcast
        {
            Username = reader.ReadString(),
            Guid = reader.ReadString(),
            Platform = reader.ReadString(),
            Password = reader.ReadString(),
        };
        if (reader.Remaining == 0) return request;
        request.Version = reader.ReadString();
        if (reader.Remaining == 0) return request;
        request.InstallSecret = reader.ReadString();
        reader.ReadBytes(reader.Remaining);
        return request;
    }

    public static AuthResponseBroadcast ReadAuthResponseBroadcast(Reader reader) => new()
    {
        Success = reader.ReadBool(),
        Message = reader.ReadString(),
    };

    /// <summary>A number the enumeration does not define (a newer or a broken peer) reads as no rain.</summary>
    public static RainType ReadRainType(Reader reader) => Known(reader.ReadInt32(), RainType.None);

    /// <summary>A number the enumeration does not define reads as no clouds.</summary>
    public static CloudType ReadCloudType(Reader reader) => Known(reader.ReadInt32(), CloudType.None);

    /// <summary>A number the enumeration does not define reads as clear air.</summary>
    public static AtmosphereType ReadAtmosphereType(Reader reader) => Known(reader.ReadInt32(), AtmosphereType.Clear);

    /// <summary>A position that is not a finite number is malformed.</summary>
    public static ShiftRigidbodyNetwork.RbStateData ReadRbStateData(Reader reader) => new()
    {
        tick = reader.ReadUInt32(),
        position = Finite(reader.ReadVector3(), "rigid-body position"),
        rotation = reader.ReadQuaternion(),
        velocityX = reader.ReadInt16(),
        velocityY = reader.ReadInt16(),
        velocityZ = reader.ReadInt16(),
        angularVelocityX = reader.ReadInt16(),
        angularVelocityY = reader.ReadInt16(),
        angularVelocityZ = reader.ReadInt16(),
    };

    public static ChatMessage[]? ReadChatMessageArray(Reader reader) => reader.ReadArray<ChatMessage>();

    public static PlayerRoomData ReadPlayerRoomData(Reader reader) => new()
    {
        PlayerName = reader.ReadString(),
        PlayerUID = reader.ReadString(),
        localScene = reader.ReadString(),
        Version = reader.ReadString(),
        status = reader.ReadString(),
    };

    public static TrailerCustomizationNetData ReadTrailerCustomizationNetData(Reader reader) => new()
    {
        bodyPaints = ReadCustomizationArray<NetBodyPaint>(reader, "body paints"),
        parts = ReadCustomizationArray<NetPartData>(reader, "parts"),
        skins = ReadCustomizationArray<NetSkinData>(reader, "skins"),
        suspensionFrontHeight = reader.ReadInt16(),
        suspensionRearHeight = reader.ReadInt16(),
        wheelData = ReadNetWheelData(reader),
        wheelPaintData = ReadNetWheelPaintData(reader),
    };

    public static NetBodyPaint ReadNetBodyPaint(Reader reader) => new()
    {
        moduleIndex = reader.ReadByte(),
        paintType = reader.ReadByte(),
        color = reader.ReadColor(),
        metallic = reader.ReadByte(),
        smoothness = reader.ReadByte(),
    };

    public static NetPartData ReadNetPartData(Reader reader) => new()
    {
        moduleIndex = reader.ReadByte(),
        currentItemIndex = reader.ReadByte(),
    };

    public static NetSkinData ReadNetSkinData(Reader reader)
    {
        var skin = new NetSkinData { moduleIndex = reader.ReadByte(), currentSkin = reader.ReadString() };
        if (skin.currentSkin?.Length > MaxSkinCodeLength)
            throw new MalformedDataException($"a skin code of {skin.currentSkin.Length} characters is over the cap of {MaxSkinCodeLength}");
        return skin;
    }

    public static NetWheelData ReadNetWheelData(Reader reader) => new()
    {
        wheelIndex = reader.ReadByte(),
        tireIndex = reader.ReadByte(),
        capaIndex = reader.ReadByte(),
    };

    public static NetWheelPaintData ReadNetWheelPaintData(Reader reader) => new()
    {
        paintType = reader.ReadByte(),
        color = reader.ReadColor(),
        secondaryColor = reader.ReadColor(),
        capaPorcasColor = reader.ReadColor(),
        primaryMetallic = reader.ReadByte(),
        primarySmoothness = reader.ReadByte(),
        secondaryMetallic = reader.ReadByte(),
        secondarySmoothness = reader.ReadByte(),
        capaPorcasMetallic = reader.ReadByte(),
        capaPorcasSmoothness = reader.ReadByte(),
    };

    public static Carga.CargaSyncData ReadCargaSyncData(Reader reader) => new()
    {
        cargaIndex = reader.ReadByte(),
        cargaMass = reader.ReadInt32(),
    };

    public static TruckSpawnData ReadTruckSpawnData(Reader reader) => new()
    {
        position = reader.ReadVector3(),
        rotation = reader.ReadQuaternion(),
        prefabId = reader.ReadString(),
        inventoryKey = reader.ReadString(),
        customization = ReadTruckCustomizationNetData(reader),
    };

    public static TruckCustomizationNetData ReadTruckCustomizationNetData(Reader reader) => new()
    {
        bodyPaints = ReadCustomizationArray<NetBodyPaint>(reader, "body paints"),
        parts = ReadCustomizationArray<NetPartData>(reader, "parts"),
        skins = ReadCustomizationArray<NetSkinData>(reader, "skins"),
        glassPaint = reader.ReadColor(),
        suspensionFrontHeight = reader.ReadByte(),
        suspensionRearHeight = reader.ReadByte(),
        frontWheel = ReadNetWheelData(reader),
        rearWheel = ReadNetWheelData(reader),
        frontWheelPaint = ReadNetWheelPaintData(reader),
        rearWheelPaint = ReadNetWheelPaintData(reader),
    };

    public static TrailerSpawnData ReadTrailerSpawnData(Reader reader) => new()
    {
        position = reader.ReadVector3(),
        rotation = reader.ReadQuaternion(),
        prefabId = reader.ReadString(),
        inventoryKey = reader.ReadString(),
        customization = ReadTrailerCustomizationNetData(reader),
    };

    /// <summary>A position or velocity that is not a finite number is malformed.</summary>
    public static MultiplayerVehicle.RigidbodyState? ReadRigidbodyState(Reader reader)
    {
        if (reader.ReadBool()) return null;
        return new MultiplayerVehicle.RigidbodyState
        {
            Position = Finite(reader.ReadVector3(), "vehicle position"),
            Rotation = reader.ReadQuaternion(),
            LinearVelocity = Finite(reader.ReadVector3(), "vehicle velocity"),
            AngularVelocity = Finite(reader.ReadVector3(), "vehicle angular velocity"),
            tick = reader.ReadUInt32(),
        };
    }

    public static VehicleMultiplayerState ReadVehicleMultiplayerState(Reader reader) => new()
    {
        lightState = reader.ReadInt32(),
        engineAngularVelocity = reader.ReadSingle(),
        steering = reader.ReadSingle(),
        throttle = reader.ReadSingle(),
        clutch = reader.ReadSingle(),
        handbrake = reader.ReadSingle(),
        shiftInto = reader.ReadInt32(),
        shiftUp = reader.ReadBool(),
        shiftDown = reader.ReadBool(),
        trailerAttachDetach = reader.ReadBool(),
        horn = reader.ReadBool(),
        engineStartStop = reader.ReadBool(),
        cruiseControl = reader.ReadBool(),
        boost = reader.ReadBool(),
        flipOver = reader.ReadBool(),
        engineRunning = reader.ReadBool(),
    };

    public static TruckInstance.TruckRuntimeSyncData ReadTruckRuntimeSyncData(Reader reader) => new()
    {
        pneumaticState = reader.ReadByte(),
        differentialLocked = reader.ReadBool(),
        engineBraking = reader.ReadBool(),
    };

    /// <summary>The framework's array form, with at most <see cref="MaxCustomizationEntries"/> elements.</summary>
    private static T[]? ReadCustomizationArray<T>(Reader reader, string what)
    {
        int count = reader.ReadInt32();
        if (count == -1) return null;
        if (count < 0 || count > MaxCustomizationEntries)
            throw new MalformedDataException($"{count} {what} in a customization record; at most {MaxCustomizationEntries} are accepted");
        var values = new T[count];
        for (int i = 0; i < count; i++) values[i] = reader.Read<T>();
        return values;
    }

    /// <summary>NaN or an infinity would spread through the physics of every copy that applied it.</summary>
    private static Vector3 Finite(Vector3 value, string what)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            throw new MalformedDataException($"a {what} that is not a finite number");
        return value;
    }

    private static T Known<T>(int raw, T fallback) where T : struct, Enum
    {
        var value = (T)Enum.ToObject(typeof(T), raw);
        return Enum.IsDefined(value) ? value : fallback;
    }
}
