/*
 * Pins the byte format of the multiplayer records by writing them with Writer and reading them
 * back with Reader. BuildCases makes a table of named samples, and two theories run over its
 * names: one demands a lossless round trip, the other that a truncated record is refused. The
 * remaining tests fix single rules of the format, such as null flags, field order, optional
 * trailing fields and refused numbers. The static constructor registers the record writers, which
 * has to happen before a sample is written or read.
 */
using System.Numerics;
using System.Reflection;
using Engine.Maths;
using Engine.Rendering;
using Game.Freight;
using Game.Garage;
using Game.Multiplayer;
using Game.Vehicles;
using Kits.Sky;
using Kits.VehiclePhysics;
using Net.Serializing;

namespace Game.Tests.Multiplayer;

public sealed class NetRecordTests
{
    /// <summary>
    /// Must stay above Cases: static initializers run in textual order, and BuildCases copies this
    /// value, which would still be the all-zero quaternion if it were declared later.
    /// </summary>
    private static readonly Quaternion Turned = QuaternionEx.Euler(33f, -120f, 270f);

    /// <summary>
    /// Filled before the static constructor's body registers the writers; that works because
    /// BuildCases only stores delegates and serializes nothing itself.
    /// </summary>
    private static readonly Dictionary<string, RecordCase> Cases = BuildCases();

    static NetRecordTests() => NetRecordWriters.InitializeOnce();

    /// <summary>
    /// Hands xUnit the names alone, since a string can be serialized as test data and the delegates
    /// in a RecordCase cannot; each test looks its case up again by name.
    /// </summary>
    public static TheoryData<string> CaseNames
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (var name in Cases.Keys) data.Add(name);
            return data;
        }
    }

    /// <summary>
    /// Two comparisons are needed. Equal bytes show that reading lost nothing that writing puts
    /// out, but they would also agree if a field were skipped on both sides; comparing the fields
    /// catches that. Rotations are packed with loss, so for them the bytes must match exactly and
    /// the values only nearly.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void EveryRecordComesBackAsWrittenAndWritesTheSameBytesAgain(string name)
    {
        var record = Cases[name];

        byte[] first = record.Write();
        object? read = record.Read(first);
        byte[] again = record.Rewrite(read);

        Assert.Equal(first, again);
        AssertSameFields(record.Value, read, name);
        // Cases without a stated length skip this check.
        if (record.ExpectedLength is int length) Assert.Equal(length, first.Length);
    }

    /// <summary>
    /// Dropping the last byte is enough for most records. An admission request may validly end
    /// after its fourth string, so its cut removes everything from the version on plus one byte
    /// more. With null fields it has 6 bytes, of which 2 follow the password, so 6 - 2 - 1 = 3
    /// bytes remain and the fourth string is missing.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void ARecordCutShortIsMalformed(string name)
    {
        var record = Cases[name];
        byte[] bytes = record.Write();
        // The admission request may come from an older client without the version; that is not a cut.
        int cut = name.StartsWith("auth request", StringComparison.Ordinal) ? bytes.Length - VersionBytes(bytes) - 1 : bytes.Length - 1;

        Assert.Throws<MalformedDataException>(() => record.Read(bytes[..cut]));
    }

    /// <summary>
    /// The flag says "is null", so 1 stands for no state and nothing follows it.
    /// </summary>
    [Fact]
    public void ANullRigidbodyStateIsTheSingleByteOfItsFlag()
    {
        var w = new Writer();
        w.Write<MultiplayerVehicle.RigidbodyState?>(null);

        Assert.Equal(new byte[] { 1 }, w.ToArray());
        Assert.Null(new Reader(w.ToArray()).Read<MultiplayerVehicle.RigidbodyState?>());
    }

    /// <summary>
    /// Fixes the layout by position: three array counts of 0, four colour bytes, one byte per
    /// height, three per wheel set, then 19 per wheel paint. The distinct values 1 to 14 make any
    /// swapped pair visible.
    /// </summary>
    [Fact]
    public void ATruckCustomizationWithEmptyArraysStillCarriesColourHeightsAndBothWheelSetsFrontFirst()
    {
        var value = new TruckCustomizationNetData
        {
            bodyPaints = Array.Empty<NetBodyPaint>(),
            parts = Array.Empty<NetPartData>(),
            skins = Array.Empty<NetSkinData>(),
            glassPaint = Color.FromBytes(1, 2, 3, 4),
            suspensionFrontHeight = 5,
            suspensionRearHeight = 6,
            frontWheel = new NetWheelData { wheelIndex = 7, tireIndex = 8, capaIndex = 9 },
            rearWheel = new NetWheelData { wheelIndex = 10, tireIndex = 11, capaIndex = 12 },
            frontWheelPaint = new NetWheelPaintData { paintType = 13 },
            rearWheelPaint = new NetWheelPaintData { paintType = 14 },
        };
        var w = new Writer();
        w.Write(value);
        byte[] bytes = w.ToArray();

        // 3 + 4 + 2 + 3 + 3 + 19 + 19 = 53 bytes.
        Assert.Equal(3 + 4 + 2 + 3 + 3 + 19 + 19, bytes.Length);
        Assert.Equal(new byte[] { 0, 0, 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 }, bytes[..16]);
        // The front paint starts at index 15 and takes 19 bytes, so the rear paint's type sits at
        // 15 + 19 = 34, which is 16 + 18.
        Assert.Equal(14, bytes[16 + 18]);
    }

    /// <summary>
    /// The values do not fit in an unsigned byte: 256 would come back as 0 and -1 as 255. The rear
    /// height is one less than the front, so a mix-up of the two shows as well.
    /// </summary>
    [Theory]
    [InlineData((short)256)]
    [InlineData((short)-1)]
    [InlineData(short.MaxValue)]
    public void TrailerSuspensionHeightsKeepSixteenBits(short height)
    {
        var w = new Writer();
        w.Write(new TrailerCustomizationNetData { suspensionFrontHeight = height, suspensionRearHeight = (short)(height - 1) });

        var read = new Reader(w.ToArray()).Read<TrailerCustomizationNetData>();

        Assert.Equal(height, read.suspensionFrontHeight);
        Assert.Equal((short)(height - 1), read.suspensionRearHeight);
    }

    /// <summary>
    /// The number is written as a plain integer and read as each enumeration in turn, with a new
    /// Reader each time because reading moves the position. An undefined value must fall back
    /// instead of throwing or passing through as 5.
    /// </summary>
    [Fact]
    public void AWeatherNumberTheEnumerationDoesNotDefineReadsAsTheCalmValue()
    {
        var w = new Writer();
        w.WriteInt32(5);

        Assert.Equal(CloudType.None, new Reader(w.ToArray()).Read<CloudType>());
        Assert.Equal(RainType.None, new Reader(w.ToArray()).Read<RainType>());
        Assert.Equal(AtmosphereType.Clear, new Reader(w.ToArray()).Read<AtmosphereType>());
    }

    /// <summary>
    /// Ending after the fourth string is valid and leaves the version null, while the password that
    /// was sent empty stays "".
    /// </summary>
    [Fact]
    public void AnAdmissionRequestWithoutAVersionReadsWithANullVersion()
    {
        var w = new Writer();
        w.WriteString("João");
        w.WriteString("uid-1");
        w.WriteString("Linux");
        w.WriteString("");

        var read = new Reader(w.ToArray()).Read<AuthRequestBroadcast>();

        Assert.Equal(("João", "uid-1", "Linux", ""), (read.Username, read.Guid, read.Platform, read.Password));
        Assert.Null(read.Version);
    }

    /// <summary>
    /// The request may also end after the fifth string; the missing secret is then null, not an
    /// error.
    /// </summary>
    [Fact]
    public void AnAdmissionRequestWithAVersionButNoSecretReadsWithANullSecret()
    {
        var w = new Writer();
        foreach (var field in new[] { "João", "uid-1", "Linux", "", "0.9" }) w.WriteString(field);

        var read = new Reader(w.ToArray()).Read<AuthRequestBroadcast>();

        Assert.Equal("0.9", read.Version);
        Assert.Null(read.InstallSecret);
    }

    /// <summary>
    /// Reading the request consumes whatever is left after the secret, which is why EnsureEnd
    /// passes. It follows that nothing a receiver needs can be written behind this record in the
    /// same buffer.
    /// </summary>
    [Fact]
    public void AnAdmissionRequestFromANewerVersionSkipsWhatItAddedAfterTheSecret()
    {
        var w = new Writer();
        w.Write(new AuthRequestBroadcast { Username = "a", Guid = "b", Platform = "c", Password = "d", Version = "9.0", InstallSecret = "e" });
        w.WriteString("a field of a later version");
        var reader = new Reader(w.ToArray());

        var read = reader.Read<AuthRequestBroadcast>();

        Assert.Equal(("9.0", "e"), (read.Version, read.InstallSecret));
        reader.EnsureEnd();
    }

    /// <summary>
    /// Reads the raw strings instead of the record, so the order on the wire is pinned
    /// independently of the record's own reader. A new field can only go at the end, or a reader
    /// that knows fewer fields would take it for another one.
    /// </summary>
    [Fact]
    public void TheSecretComesAfterEveryFieldAnOlderServerReads()
    {
        var w = new Writer();
        w.Write(new AuthRequestBroadcast { Username = "a", Guid = "b", Platform = "c", Password = "d", Version = "9.0", InstallSecret = "e" });
        var reader = new Reader(w.ToArray());

        Assert.Equal(new[] { "a", "b", "c", "d", "9.0", "e" }, Enumerable.Range(0, 6).Select(_ => reader.ReadString()).ToArray());
        reader.EnsureEnd();
    }

    /// <summary>
    /// Three bad values times 3 + 9 slots give 36 rows. The record names double as keys into Cases,
    /// so they must match the names in BuildCases.
    /// </summary>
    public static TheoryData<string, int, float> NonFiniteBodyStates
    {
        get
        {
            // Each float of each record that is not packed: the body state's position, the vehicle's position and velocities.
            var data = new TheoryData<string, int, float>();
            foreach (float bad in new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity })
            {
                for (int slot = 0; slot < 3; slot++) data.Add("rigid-body state", slot, bad);
                for (int slot = 0; slot < 9; slot++) data.Add("vehicle rigid-body state", slot, bad);
            }
            return data;
        }
    }

    /// <summary>
    /// The bad record is written outside the assertion, because writing has to succeed and the
    /// refusal has to come from the reader.
    /// </summary>
    [Theory]
    [MemberData(nameof(NonFiniteBodyStates))]
    public void ABodyStateWithANonFiniteNumberIsMalformed(string record, int slot, float bad)
    {
        var w = new Writer();
        if (record == "rigid-body state")
        {
            var position = new float[] { 1f, 2f, 3f };
            position[slot] = bad;
            w.Write(new ShiftRigidbodyNetwork.RbStateData { tick = 7, position = new Vector3(position), rotation = Turned, velocityX = 5 });
        }
        else
        {
            var values = new float[] { 1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f, 9f };
            // Slots 0 to 2 are the position, 3 to 5 the linear and 6 to 8 the angular velocity;
            // slot 4, for example, spoils LinearVelocity.Y.
            values[slot] = bad;
            // The cast picks the nullable type's writer, which puts the null flag first, matching
            // the type this case's Read expects.
            w.Write((MultiplayerVehicle.RigidbodyState?)new MultiplayerVehicle.RigidbodyState
            {
                Position = new Vector3(values.AsSpan(0, 3)),
                Rotation = Turned,
                LinearVelocity = new Vector3(values.AsSpan(3, 3)),
                AngularVelocity = new Vector3(values.AsSpan(6, 3)),
                tick = 9,
            });
        }

        Assert.Throws<MalformedDataException>(() => Cases[record].Read(w.ToArray()));
    }

    /// <summary>
    /// Skips the four strings that every admission request has and returns how many bytes the
    /// version and the secret take together.
    /// </summary>
    private static int VersionBytes(byte[] request)
    {
        var reader = new Reader(request);
        for (int i = 0; i < 4; i++) reader.ReadString();
        return reader.Remaining;
    }

    /// <summary>
    /// A repeated name makes Dictionary.Add throw, and since this runs in a static initializer,
    /// that fails the whole class and not one case.
    /// </summary>
    private static Dictionary<string, RecordCase> BuildCases()
    {
        var cases = new Dictionary<string, RecordCase>(StringComparer.Ordinal);
        // T is captured in the three delegates, so records of different types share one dictionary
        // while each still uses its own serializer. Read also demands that no byte is left over. A
        // null sample needs a cast at the call, because T is inferred from the value.
        void Add<T>(string name, T value, int? length = null) => cases.Add(name, new RecordCase(value, typeof(T), length,
            () => { var w = new Writer(); w.Write(value); return w.ToArray(); },
            bytes => { var r = new Reader(bytes); var v = r.Read<T>(); r.EnsureEnd(); return v; },
            v => { var w = new Writer(); w.Write((T)v!); return w.ToArray(); }));

        Add("chat message", new ChatMessage { userName = "João", userUID = "Server", message = "Olá, ação!" });
        Add("chat message with null fields", new ChatMessage());
        Add("chat message with empty fields", new ChatMessage { userName = "", userUID = "", message = "" });
        Add("auth request", new AuthRequestBroadcast { Username = "Maria", Guid = Guid.Empty.ToString(), Platform = "LinuxPlayer", Password = "senha", Version = "1.0.0", InstallSecret = "c2VncmVkbw" });
        Add("auth request with null fields", new AuthRequestBroadcast());
        Add("auth request with empty fields", new AuthRequestBroadcast { Username = "", Guid = "", Platform = "", Password = "", Version = "", InstallSecret = "" });
        Add("auth response passed", new AuthResponseBroadcast { Success = true, Message = "Autenticação bem sucedida!" });
        // One byte for the flag and one for the text. The empty message below has the same length,
        // yet the two must read back as different values.
        Add("auth response with a null message", new AuthResponseBroadcast { Success = false, Message = null }, 2);
        Add("auth response with an empty message", new AuthResponseBroadcast { Success = false, Message = "" }, 2);
        Add("rain type", RainType.Heavy, 1);
        Add("cloud type", CloudType.Overcast, 1);
        Add("atmosphere type", AtmosphereType.Fog, 1);
        // The greatest tick takes 5 bytes in its packed form, against 1 for the zero tick of the
        // case below; then come 12 for the position, 4 for the packed rotation and 12 for six
        // shorts, 33 in all.
        Add("rigid-body state", new ShiftRigidbodyNetwork.RbStateData
        {
            tick = uint.MaxValue, position = new Vector3(-12345.5f, 75f, 0.001f), rotation = Turned,
            velocityX = short.MinValue, velocityY = short.MaxValue, velocityZ = 0,
            angularVelocityX = -1, angularVelocityY = 1, angularVelocityZ = 2500,
        }, 5 + 12 + 4 + 12);
        // The rotation is set because a default quaternion is all zeros: its dot product with
        // anything is 0, so the field comparison could not pass.
        Add("rigid-body state at rest", new ShiftRigidbodyNetwork.RbStateData { rotation = Quaternion.Identity }, 1 + 12 + 4 + 12);
        Add("chat history", new[] { new ChatMessage { userName = "a", userUID = "1", message = "x" }, new ChatMessage() });
        Add("empty chat history", Array.Empty<ChatMessage>(), 1);
        Add("no chat history", (ChatMessage[]?)null, 1);
        Add("player room record", new PlayerRoomData { PlayerName = "José", PlayerUID = "uid", localScene = "map", Version = "1.0", status = PlayerRoomData.LeftStatus });
        Add("player room record with null fields", new PlayerRoomData(), 5);
        Add("player room record with empty fields", new PlayerRoomData { PlayerName = "", PlayerUID = "", localScene = "", Version = "", status = "" }, 5);
        Add("trailer customization", new TrailerCustomizationNetData
        {
            bodyPaints = new[] { BodyPaint(0), BodyPaint(255) },
            parts = new[] { new NetPartData { moduleIndex = 1, currentItemIndex = 255 } },
            skins = new[] { new NetSkinData { moduleIndex = 2, currentSkin = "abc123" }, new NetSkinData { moduleIndex = 3, currentSkin = null }, new NetSkinData { moduleIndex = 4, currentSkin = "" } },
            suspensionFrontHeight = 300, suspensionRearHeight = short.MinValue,
            wheelData = new NetWheelData { wheelIndex = 1, tireIndex = 2, capaIndex = 3 },
            wheelPaintData = WheelPaint(9),
        });
        Add("trailer customization with null arrays", new TrailerCustomizationNetData(), 3 + 2 + 2 + 3 + 19);
        Add("body paint", BodyPaint(200), 8);
        Add("part", new NetPartData { moduleIndex = 255, currentItemIndex = 0 }, 2);
        Add("skin", new NetSkinData { moduleIndex = 7, currentSkin = "skin-código" });
        Add("skin with no code", new NetSkinData { moduleIndex = 7, currentSkin = null }, 2);
        Add("skin with an empty code", new NetSkinData { moduleIndex = 7, currentSkin = "" }, 2);
        Add("wheels", new NetWheelData { wheelIndex = 255, tireIndex = 128, capaIndex = 0 }, 3);
        Add("wheel paint", WheelPaint(250), 19);
        // Both ends of the int range need the full 5 bytes of the packed form, after 1 byte for
        // the index.
        Add("cargo", new Carga.CargaSyncData { cargaIndex = 255, cargaMass = int.MinValue }, 1 + 5);
        Add("cargo of the greatest mass", new Carga.CargaSyncData { cargaIndex = 0, cargaMass = int.MaxValue }, 1 + 5);
        Add("truck spawn", new TruckSpawnData
        {
            position = new Vector3(1000.25f, -3f, 250000f), rotation = Turned, prefabId = "scania", inventoryKey = Guid.Empty.ToString(),
            customization = TruckCustomization(),
        });
        Add("truck spawn with null texts", new TruckSpawnData { rotation = Quaternion.Identity });
        Add("truck customization", TruckCustomization());
        Add("trailer spawn", new TrailerSpawnData
        {
            position = new Vector3(-1f, 2f, -3f), rotation = Quaternion.Identity, prefabId = "", inventoryKey = null,
            customization = new TrailerCustomizationNetData { suspensionFrontHeight = 1000, suspensionRearHeight = -1000 },
        });
        Add("vehicle rigid-body state", (MultiplayerVehicle.RigidbodyState?)new MultiplayerVehicle.RigidbodyState
        {
            // These are extremes that are still finite, so the reader must accept them. Since -0f
            // equals 0f, a sign lost in reading would show only in the byte comparison.
            Position = new Vector3(1, 2, 3), Rotation = Turned, LinearVelocity = new Vector3(-30f, 0.5f, 22.25f),
            AngularVelocity = new Vector3(float.MaxValue, float.Epsilon, -0f), tick = 4_000_000_000,
        });
        Add("no vehicle rigid-body state", (MultiplayerVehicle.RigidbodyState?)null, 1);
        // One byte for the small negative lightState, five floats of 4, five bytes for the
        // greatest shiftInto and nine flags: 35 bytes. Unlike the body states, this record lets
        // NaN through, as handbrake shows.
        Add("vehicle state", new VehicleMultiplayerState
        {
            lightState = -7, engineAngularVelocity = 251.3f, steering = -1f, throttle = 1f, clutch = 0.5f, handbrake = float.NaN,
            shiftInto = int.MaxValue, shiftUp = true, shiftDown = false, trailerAttachDetach = true, horn = false,
            engineStartStop = true, cruiseControl = false, boost = true, flipOver = false, engineRunning = true,
        }, 1 + 5 * 4 + 5 + 9);
        Add("vehicle state at rest", new VehicleMultiplayerState(), 1 + 5 * 4 + 1 + 9);
        Add("truck runtime toggles", new TruckInstance.TruckRuntimeSyncData { pneumaticState = 3, differentialLocked = true, engineBraking = false }, 3);
        return cases;
    }

    /// <summary>
    /// Eight bytes: two for the indices, four for the colour and two for the finish. Halving the
    /// seed keeps paintType apart from moduleIndex, 127 against 255, except at seed 0.
    /// </summary>
    private static NetBodyPaint BodyPaint(byte seed) => new()
    {
        moduleIndex = seed, paintType = (byte)(seed / 2), color = Color.FromBytes(seed, 0, 255, 128), metallic = 255, smoothness = 0,
    };

    /// <summary>
    /// Nineteen bytes: the type, three colours of 4 and six finish values. The seed sits in a
    /// different channel of each colour, so mixing up two colours is noticed.
    /// </summary>
    private static NetWheelPaintData WheelPaint(byte seed) => new()
    {
        paintType = seed, color = Color.FromBytes(seed, 1, 2, 3), secondaryColor = Color.FromBytes(4, seed, 5, 6),
        capaPorcasColor = Color.FromBytes(7, 8, seed, 0), primaryMetallic = 1, primarySmoothness = 2, secondaryMetallic = 3,
        secondarySmoothness = 4, capaPorcasMetallic = 5, capaPorcasSmoothness = 255,
    };

    /// <summary>
    /// Front and rear get different heights, wheels and paints, so a reader that swaps the axles
    /// fails.
    /// </summary>
    private static TruckCustomizationNetData TruckCustomization() => new()
    {
        bodyPaints = new[] { BodyPaint(1) },
        parts = new[] { new NetPartData { moduleIndex = 0, currentItemIndex = 3 }, new NetPartData { moduleIndex = 1, currentItemIndex = 4 } },
        skins = new[] { new NetSkinData { moduleIndex = 0, currentSkin = null } },
        glassPaint = Color.FromBytes(10, 20, 30, 40),
        suspensionFrontHeight = 255, suspensionRearHeight = 0,
        frontWheel = new NetWheelData { wheelIndex = 1, tireIndex = 1, capaIndex = 1 },
        rearWheel = new NetWheelData { wheelIndex = 2, tireIndex = 2, capaIndex = 2 },
        frontWheelPaint = WheelPaint(1), rearWheelPaint = WheelPaint(2),
    };

    /// <summary>Field by field: strings exactly (null and "" apart), arrays element by element, rotations to a step of the packing.</summary>
    private static void AssertSameFields(object? expected, object? actual, string path)
    {
        // Null matches only null; an empty string goes on to the comparison below and counts as
        // different from it.
        if (expected is null || actual is null)
        {
            Assert.True(expected is null && actual is null, $"{path}: {expected ?? "null"} became {actual ?? "null"}");
            return;
        }
        switch (expected)
        {
            case string or bool or byte or short or int or uint or float or Enum or Color or Vector3:
                // Equals, unlike ==, treats NaN as equal to itself, which the vehicle state's
                // handbrake needs. It also fails when the boxed types differ.
                Assert.True(expected.Equals(actual), $"{path}: {expected} became {actual}");
                return;
            case Quaternion q:
                var r = (Quaternion)actual;
                // A quaternion and its negative are the same rotation, hence the absolute value. A
                // dot product of 0.99999 allows an error of about half a degree.
                Assert.True(MathF.Abs(Quaternion.Dot(q, r)) > 0.99999f, $"{path}: {q} became {r}");
                return;
            case Array array:
                var other = (Array)actual;
                Assert.Equal(array.Length, other.Length);
                for (int i = 0; i < array.Length; i++) AssertSameFields(array.GetValue(i), other.GetValue(i), $"{path}[{i}]");
                return;
        }
        // What is left is a record, compared through its public instance fields; data held
        // elsewhere is covered by the byte comparison alone. The path grows on the way down, as in
        // "trailer customization.bodyPaints[1].color", so a failure names the exact field.
        foreach (var field in expected.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            AssertSameFields(field.GetValue(expected), field.GetValue(actual), $"{path}.{field.Name}");
    }

    /// <summary>
    /// Value is boxed, so a nullable state arrives here as the plain struct or as null. A null
    /// ExpectedLength means the size is not pinned.
    /// </summary>
    private sealed record RecordCase(object? Value, Type Type, int? ExpectedLength, Func<byte[]> Write, Func<byte[], object?> Read, Func<object?, byte[]> Rewrite);
}
