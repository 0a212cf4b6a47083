/*
 * Pins the byte layout of the customization records and the input their readers must refuse. A
 * table pairs sample records with hand-written bytes; one theory writes a record, compares the
 * result, reads it back and writes it again. The other tests put counts and lengths at or past a
 * limit and expect MalformedDataException. They share the two helpers at the end, which turn a
 * boxed record into bytes and bytes into a boxed record. The static constructor runs the writers'
 * set-up before the first of these calls.
 */
using Engine.Rendering;
using Game.Garage;
using Game.Multiplayer;
using Net.Serializing;

namespace Game.Tests.Garage;

/// <summary>The customization network forms byte for byte, and what a reader refuses.</summary>
public sealed class CustomizationWireTests
{
    static CustomizationWireTests() => NetRecordWriters.InitializeOnce();

    /// <summary>
    /// Takes 19 bytes on the wire: the paint type, three colours of four bytes and six one-byte
    /// finish values. The six finish values differ from one another, so swapping two of them would
    /// show.
    /// </summary>
    private static readonly NetWheelPaintData Extremes = new()
    {
        paintType = 255, color = Color.FromBytes(0, 255, 1, 254), secondaryColor = Color.FromBytes(9, 8, 7, 6), capaPorcasColor = Color.FromBytes(255, 255, 255, 0),
        primaryMetallic = 0, primarySmoothness = 255, secondaryMetallic = 1, secondarySmoothness = 128, capaPorcasMetallic = 64, capaPorcasSmoothness = 192,
    };

    /// <summary>
    /// Paint type 255, then the colours 0 255 1 254, 9 8 7 6 and 255 255 255 0, then metallic
    /// before smoothness for primary, secondary and capaPorcas.
    /// </summary>
    private static readonly byte[] ExtremesBytes = [255, 0, 255, 1, 254, 9, 8, 7, 6, 255, 255, 255, 0, 0, 255, 1, 128, 64, 192];

    /// <summary>
    /// Counts and string lengths n go out as 2n, and the null marker -1 as 1. So "!ab" starts with
    /// 6, one entry with 2 and an absent array with 1. Truck heights take one byte each; trailer
    /// heights take two, low byte first: -1000 is 0xFC18 and becomes 0x18, 0xFC. After its arrays a
    /// truck has 12 bytes of glass paint, heights and wheels, then two wheel paints of 19 bytes,
    /// hence the 38 zeros.
    /// </summary>
    public static TheoryData<string, object, byte[]> Records => new()
    {
        { "body paint", new NetBodyPaint { moduleIndex = 255, paintType = 0, color = Color.FromBytes(1, 2, 3, 4), metallic = 0, smoothness = 255 }, [255, 0, 1, 2, 3, 4, 0, 255] },
        { "part", new NetPartData { moduleIndex = 7, currentItemIndex = 44 }, [7, 44] },
        { "skin", new NetSkinData { moduleIndex = 3, currentSkin = "!ab" }, [3, 6, (byte)'!', (byte)'a', (byte)'b'] },
        { "skin without code", new NetSkinData { moduleIndex = 3, currentSkin = null }, [3, 1] },
        { "skin with an empty code", new NetSkinData { moduleIndex = 0, currentSkin = "" }, [0, 0] },
        { "wheels", new NetWheelData { wheelIndex = 255, tireIndex = 0, capaIndex = 1 }, [255, 0, 1] },
        { "wheel paint at its extremes", Extremes, ExtremesBytes },
        {
            "truck with empty arrays", new TruckCustomizationNetData
            {
                bodyPaints = [], parts = [], skins = [], glassPaint = Color.FromBytes(10, 20, 30, 40), suspensionFrontHeight = 255, suspensionRearHeight = 0,
                frontWheel = new NetWheelData { wheelIndex = 1, tireIndex = 2, capaIndex = 3 }, rearWheel = new NetWheelData { wheelIndex = 4, tireIndex = 5, capaIndex = 6 },
                frontWheelPaint = Extremes, rearWheelPaint = default,
            },
            [0, 0, 0, 10, 20, 30, 40, 255, 0, 1, 2, 3, 4, 5, 6, .. ExtremesBytes, .. new byte[19]]
        },
        {
            "truck with one entry each", new TruckCustomizationNetData
            {
                bodyPaints = [new NetBodyPaint { moduleIndex = 1, paintType = 2, color = Color.FromBytes(3, 4, 5, 6), metallic = 7, smoothness = 8 }],
                parts = [new NetPartData { moduleIndex = 9, currentItemIndex = 10 }],
                skins = [new NetSkinData { moduleIndex = 11, currentSkin = "x" }],
            },
            [2, 1, 2, 3, 4, 5, 6, 7, 8, 2, 9, 10, 2, 11, 2, (byte)'x', 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, .. new byte[38]]
        },
        { "truck with absent arrays", new TruckCustomizationNetData(), [1, 1, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, .. new byte[38]] },
        {
            "trailer at its extremes", new TrailerCustomizationNetData
            {
                bodyPaints = [], parts = [new NetPartData { moduleIndex = 255, currentItemIndex = 255 }], skins = [],
                suspensionFrontHeight = short.MinValue, suspensionRearHeight = -1000,
                wheelData = new NetWheelData { wheelIndex = 9, tireIndex = 9, capaIndex = 9 }, wheelPaintData = Extremes,
            },
            [0, 2, 255, 255, 0, 0x00, 0x80, 0x18, 0xFC, 9, 9, 9, .. ExtremesBytes]
        },
        { "trailer with heights above a byte", new TrailerCustomizationNetData { suspensionFrontHeight = 300, suspensionRearHeight = short.MaxValue }, [1, 1, 1, 0x2C, 0x01, 0xFF, 0x7F, 0, 0, 0, .. new byte[19]] },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void EachRecordWritesExactlyItsFieldsInOrderAndReadsBackTheSame(string name, object record, byte[] expected)
    {
        byte[] bytes = Write(record);

        Assert.True(expected.SequenceEqual(bytes), $"{name}: {Convert.ToHexString(bytes)}");
        // Compares bytes instead of objects, because records holding separate arrays need not be
        // equal. A null read back as an empty array would change the second output.
        Assert.Equal(bytes, Write(Read(record.GetType(), bytes)));
    }

    /// <summary>
    /// A module index is one byte, so 256 entries can name each index once and a 257th could only
    /// repeat one.
    /// </summary>
    [Theory]
    [InlineData(256, false)]
    [InlineData(257, true)]
    public void AnArrayOfMoreEntriesThanModuleIndexesIsMalformed(int count, bool malformed)
    {
        var value = new TruckCustomizationNetData { parts = new NetPartData[count] };
        // Writing 257 entries succeeds; the limit is the reader's. The call stands outside
        // Assert.Throws, so an exception from the writer fails the test.
        byte[] bytes = Write(value);

        if (malformed) Assert.Throws<MalformedDataException>(() => Read(typeof(TruckCustomizationNetData), bytes));
        else Assert.Equal(count, ((TruckCustomizationNetData)Read(typeof(TruckCustomizationNetData), bytes)).parts!.Length);
    }

    /// <summary>
    /// -1 already means an absent array, which makes -2 the first negative count without a meaning.
    /// </summary>
    [Theory]
    [InlineData(-2)]
    [InlineData(int.MaxValue)]
    public void ANegativeOrHugeCountIsMalformed(int count)
    {
        // The bytes hold a lone count, which a trailer record reads as its number of body paints.
        // Assert.Throws accepts exactly MalformedDataException, so a failed allocation for
        // int.MaxValue entries would not pass.
        var w = new Writer();
        w.WriteInt32(count);

        Assert.Throws<MalformedDataException>(() => Read(typeof(TrailerCustomizationNetData), w.ToArray()));
    }

    [Fact]
    public void ASkinCodeLongerThanAFileNameIsMalformed()
    {
        // The limit is inclusive: MaxSkinCodeLength characters come back whole, and one more is
        // written but refused on reading.
        var fits = new NetSkinData { currentSkin = new string('a', NetRecordReaders.MaxSkinCodeLength) };
        var over = new NetSkinData { currentSkin = new string('a', NetRecordReaders.MaxSkinCodeLength + 1) };

        Assert.Equal(fits.currentSkin, ((NetSkinData)Read(typeof(NetSkinData), Write(fits))).currentSkin);
        Assert.Throws<MalformedDataException>(() => Read(typeof(NetSkinData), Write(over)));
    }

    private static byte[] Write(object record)
    {
        var w = new Writer();
        // The record arrives as object, so each case recovers the concrete type by which the
        // compiler chooses the Write call. A new record type needs a case here and an arm in Read.
        switch (record)
        {
            case NetBodyPaint v: w.Write(v); break;
            case NetPartData v: w.Write(v); break;
            case NetSkinData v: w.Write(v); break;
            case NetWheelData v: w.Write(v); break;
            case NetWheelPaintData v: w.Write(v); break;
            case TruckCustomizationNetData v: w.Write(v); break;
            case TrailerCustomizationNetData v: w.Write(v); break;
            default: throw new ArgumentException(record.GetType().Name);
        }
        return w.ToArray();
    }

    private static object Read(Type type, byte[] bytes)
    {
        var r = new Reader(bytes);
        object value = type.Name switch
        {
            nameof(NetBodyPaint) => r.Read<NetBodyPaint>(),
            nameof(NetPartData) => r.Read<NetPartData>(),
            nameof(NetSkinData) => r.Read<NetSkinData>(),
            nameof(NetWheelData) => r.Read<NetWheelData>(),
            nameof(NetWheelPaintData) => r.Read<NetWheelPaintData>(),
            nameof(TruckCustomizationNetData) => r.Read<TruckCustomizationNetData>(),
            nameof(TrailerCustomizationNetData) => r.Read<TrailerCustomizationNetData>(),
            _ => throw new ArgumentException(type.Name),
        };
        // Throws on leftover bytes, so a reader that stops early fails even when the fields it did
        // read are right.
        r.EnsureEnd();
        return value;
    }
}
