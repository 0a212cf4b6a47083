/*
 * Fixes the wire format of Writer and Reader. Round trips show that values come back unchanged,
 * byte-for-byte checks pin the encoding, and malformed inputs must end in MalformedDataException,
 * which callers can tell from a programming error. EnsureEnd closes many of the reads to prove
 * that a value consumed exactly the bytes that were written for it.
 */
using System.Numerics;
using Engine.Rendering;
using Net.Serializing;

namespace Net.Tests.Serializing;

public sealed class WriterReaderTests
{
    /// <summary>
    /// The integers sit on the edges of the encodings: 63 and -64 still fit one zigzag byte and 64
    /// needs two, as 127 and 128 do for unsigned values.
    /// </summary>
    public static TheoryData<object> RoundTripValues => new()
    {
        (byte)0, (byte)255, true, false, (short)-32768, (short)32767, (ushort)65535,
        0, -1, 1, 63, -64, 64, int.MinValue, int.MaxValue, 0u, 127u, 128u, uint.MaxValue,
        long.MinValue, long.MaxValue, ulong.MaxValue, 1.5f, float.NegativeInfinity, -0.25, "", "ação é ótima", new Vector3(1, -2, 3.5f),
    };

    [Theory]
    [MemberData(nameof(RoundTripValues))]
    public void EveryBuiltInValueComesBackAsWritten(object value)
    {
        var w = new Writer();
        // The theory hands over a boxed object, so each arm recovers the static type; RoundTrip<T>
        // then picks the form registered for that type and not for object.
        object? r = value switch
        {
            byte b => (object?)RoundTrip(w, b),
            bool b => RoundTrip(w, b),
            short s => RoundTrip(w, s),
            ushort s => RoundTrip(w, s),
            int i => RoundTrip(w, i),
            uint u => RoundTrip(w, u),
            long l => RoundTrip(w, l),
            ulong u => RoundTrip(w, u),
            float f => RoundTrip(w, f),
            double d => RoundTrip(w, d),
            string s => RoundTrip(w, s),
            Vector3 v => RoundTrip(w, v),
            _ => throw new InvalidOperationException(),
        };
        Assert.Equal(value, r);
    }

    /// <summary>
    /// Zigzag maps 0, -1, 1 to 0, 1, 2, and each byte then carries seven bits, low ones first, with
    /// the top bit set when more follow. So 64 becomes 128, written 0x80 0x01, and int.MinValue
    /// becomes 0xFFFFFFFF, which takes five bytes.
    /// </summary>
    [Theory]
    [InlineData(0, new byte[] { 0x00 })]
    [InlineData(-1, new byte[] { 0x01 })]
    [InlineData(1, new byte[] { 0x02 })]
    [InlineData(-64, new byte[] { 0x7F })]
    [InlineData(64, new byte[] { 0x80, 0x01 })]
    [InlineData(int.MaxValue, new byte[] { 0xFE, 0xFF, 0xFF, 0xFF, 0x0F })]
    [InlineData(int.MinValue, new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F })]
    public void Int32IsZigZagVarint(int value, byte[] expected)
    {
        var w = new Writer();
        w.WriteInt32(value);
        Assert.Equal(expected, w.ToArray());
    }

    [Fact]
    public void FixedWidthFormsAreLittleEndian()
    {
        var w = new Writer();
        w.WriteInt16(0x0102);
        w.WriteSingle(1f);
        w.WriteColor(Color.FromBytes(1, 2, 3, 4));
        // 0x0102 gives 02 01, and 1f, whose bits are 0x3F800000, gives 00 00 80 3F; the colour
        // follows as R, G, B, A.
        Assert.Equal(new byte[] { 0x02, 0x01, 0x00, 0x00, 0x80, 0x3F, 1, 2, 3, 4 }, w.ToArray());
    }

    [Fact]
    public void StringsKeepNullApartFromEmptyAndCountUtf8Bytes()
    {
        var w = new Writer();
        w.WriteString(null);
        w.WriteString("");
        w.WriteString("é");
        // The length is a zigzag count of bytes, not characters: null is -1, written 0x01, empty
        // is 0, and "é" has two UTF-8 bytes, written 0x04.
        Assert.Equal(new byte[] { 0x01, 0x00, 0x04, 0xC3, 0xA9 }, w.ToArray());
        var r = new Reader(w.ToArray());
        Assert.Null(r.ReadString());
        Assert.Equal("", r.ReadString());
        Assert.Equal("é", r.ReadString());
        r.EnsureEnd();
    }

    [Fact]
    public void ArraysAndTuplesUseTheRegisteredForms()
    {
        var w = new Writer();
        w.Write<int[]?>(new[] { 1, -1 });
        w.Write<string?[]?>(null);
        // The tuple's type is inferred here as (Vector3, string, bool), and the read must name the
        // same type, since nothing in the bytes identifies it.
        w.Write((Vector3.UnitX, "x", true));
        var r = new Reader(w.ToArray());
        Assert.Equal(new[] { 1, -1 }, r.Read<int[]?>());
        Assert.Null(r.Read<string?[]?>());
        Assert.Equal((Vector3.UnitX, "x", true), r.Read<(Vector3, string, bool)>());
        r.EnsureEnd();
    }

    [Fact]
    public void ColourTravelsAsFourBytes()
    {
        var w = new Writer();
        w.WriteColor(new Color(1f, 0.5f, 0f, 0.25f));
        var c = new Reader(w.ToArray()).ReadColor();
        // Channels are scaled by 255 and rounded: 0.5 gives 127.5 and becomes 128, and 0.25 gives
        // 63.75 and becomes 64.
        Assert.Equal((255, 128, 0, 64), (c.R8, c.G8, c.B8, c.A8));
    }

    /// <summary>
    /// Lengths and counts are zigzagged. 0x14 claims 10 string bytes where one is left; 0x03 is -2,
    /// and only -1 may stand for null; 0x08 claims 4 elements with two bytes left; the huge count
    /// is 1,073,741,823. In the varint above 32 bits, the fifth byte has room for four bits, but
    /// 0x1F uses five. After 0xC3, UTF-8 needs a continuation byte, which 0x28 is not.
    /// </summary>
    public static TheoryData<string, byte[], Func<Reader, object?>> MalformedInputs => new()
    {
        { "read past the end", new byte[] { 0x01 }, r => r.ReadInt16() },
        { "truncated float", new byte[] { 0, 0, 0 }, r => r.ReadSingle() },
        { "bool other than 0 or 1", new byte[] { 2 }, r => r.ReadBool() },
        { "varint of six bytes", new byte[] { 0x80, 0x80, 0x80, 0x80, 0x80, 0x01 }, r => r.ReadUInt32() },
        { "varint above 32 bits", new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x1F }, r => r.ReadUInt32() },
        { "string longer than the bytes left", new byte[] { 0x14, 0x41 }, r => r.ReadString() },
        { "negative string length", new byte[] { 0x03 }, r => r.ReadString() },
        { "string over the cap", Varint(2 * (Reader.MaxStringBytes + 1)), r => r.ReadString() },
        { "invalid UTF-8", new byte[] { 0x04, 0xC3, 0x28 }, r => r.ReadString() },
        { "huge array count", new byte[] { 0xFE, 0xFF, 0xFF, 0xFF, 0x07, 1, 2 }, r => r.ReadArray<int>() },
        { "array count above the bytes left", new byte[] { 0x08, 1, 2 }, r => r.ReadArray<int>() },
        { "enum value not defined", new byte[] { 0x10 }, r => r.ReadEnum<DayOfWeek>() },
        { "negative client id", new byte[] { 0x03 }, r => r.ReadConnection() },
    };

    [Theory]
    [MemberData(nameof(MalformedInputs))]
    public void MalformedBytesThrowTheFrameworksException(string what, byte[] bytes, Func<Reader, object?> read)
    {
        // Recording the exception instead of asserting on it directly lets the failure message
        // name the case and the type that was thrown.
        var e = Record.Exception(() => read(new Reader(bytes)));
        Assert.True(e is MalformedDataException, $"{what}: got {e?.GetType().Name ?? "no exception"}");
    }

    [Fact]
    public void LeftoverBytesFailTheEndCheck()
    {
        var r = new Reader(new byte[] { 1, 2 });
        r.ReadByte();
        Assert.Throws<MalformedDataException>(r.EnsureEnd);
    }

    [Fact]
    public void AnUnregisteredTypeIsAProgrammingErrorNotMalformedData()
    {
        // The mistake lies in the calling code and not in received bytes, so it must not surface
        // as an exception that a receiver would treat as a bad packet.
        Assert.Throws<InvalidOperationException>(() => new Writer().Write(new Unregistered()));
    }

    /// <summary>
    /// The writer must be empty on entry, because ToArray returns everything written to it and the
    /// reader starts at the first byte.
    /// </summary>
    private static T RoundTrip<T>(Writer w, T value)
    {
        w.Write(value);
        var r = new Reader(w.ToArray());
        var back = r.Read<T>();
        r.EnsureEnd();
        return back;
    }

    /// <summary>
    /// Takes a number that is already zigzagged, so a length n is passed as 2n; writing it unsigned
    /// avoids applying zigzag twice.
    /// </summary>
    private static byte[] Varint(int zigzagged)
    {
        var w = new Writer();
        w.WriteUInt32((uint)zigzagged);
        return w.ToArray();
    }

    private sealed record Unregistered;
}
