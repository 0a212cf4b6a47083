using System.Numerics;
using Game.Freight;
using Game.Garage;
using Game.Multiplayer;
using Net.Serializing;

namespace Game.Tests.Freight;

/// <summary>The spawn records byte by byte: position, the 4-byte packed rotation, the two keys, the customization.</summary>
public sealed class SpawnRecordWireTests
{
    static SpawnRecordWireTests() => NetRecordWriters.InitializeOnce();

    public static TheoryData<string, Quaternion, uint> Rotations => new()
    {
        // All four equal: the tie goes to x; the others are 0.5 / 0.7071065 x 511 = 361.33, so 361.
        { "four-way tie", new Quaternion(0.5f, 0.5f, 0.5f, 0.5f), (0u << 30) | (361u << 20) | (361u << 10) | 361u },
        // x and w tie in magnitude, x negative: x is named and the rest negated, w = -511 in 10-bit two's complement.
        { "x against w, x negative", new Quaternion(-0.70710678f, 0f, 0f, 0.70710678f), (0u << 30) | (0u << 20) | (0u << 10) | 0x201u },
        // y and z tie: y is named; x = 0.3 gives 216.80, so 217; z = 0.6745369 gives 487.46, so 487; w = 0.
        { "y against z", new Quaternion(0.3f, 0.6745369f, 0.6745369f, 0f), (1u << 30) | (217u << 20) | (487u << 10) | 0u },
        { "identity", Quaternion.Identity, 3u << 30 },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void ATruckRecordIsItsFieldsInOrderWithThePackedRotation(string name, Quaternion rotation, uint packed)
    {
        var record = new TruckSpawnData
        {
            position = new Vector3(1f, -2f, 0.5f), rotation = rotation, prefabId = "R4406x4", inventoryKey = null,
            customization = new TruckCustomizationNetData { suspensionFrontHeight = 7 },
        };

        byte[] bytes = Write(record);

        var expected = new List<byte>();
        foreach (float f in new[] { 1f, -2f, 0.5f }) expected.AddRange(BitConverter.GetBytes(f));
        expected.AddRange(BitConverter.GetBytes(packed));
        expected.Add(14); // 7 bytes, zigzag
        expected.AddRange("R4406x4"u8.ToArray());
        expected.Add(1); // null, zigzag -1
        expected.AddRange(Write(record.customization));
        Assert.True(expected.SequenceEqual(bytes), $"{name}: {Convert.ToHexString(bytes)}");

        var read = new Reader(bytes).Read<TruckSpawnData>();
        Assert.Equal(bytes, Write(read));
        Assert.Equal(record.position, read.position);
        Assert.Equal("R4406x4", read.prefabId);
        Assert.Null(read.inventoryKey);
        Assert.Equal(7, read.customization.suspensionFrontHeight);
    }

    [Fact]
    public void ATrailerRecordKeepsAnEmptyKeyApartFromANullOne()
    {
        var record = new TrailerSpawnData
        {
            position = new Vector3(-24f, 35f, -487f), rotation = new Quaternion(0f, -8.742278e-8f, 0f, -1f), prefabId = "", inventoryKey = "chave-ç",
            customization = new TrailerCustomizationNetData { suspensionRearHeight = -3 },
        };

        byte[] bytes = Write(record);
        var read = new Reader(bytes).Read<TrailerSpawnData>();

        Assert.Equal(bytes, Write(read));
        Assert.Equal(3u << 30, BitConverter.ToUInt32(bytes, 12));
        Assert.Equal(0, bytes[16]);
        Assert.Equal("", read.prefabId);
        Assert.Equal("chave-ç", read.inventoryKey);
        Assert.Equal(-3, read.customization.suspensionRearHeight);
    }

    private static byte[] Write<T>(T value)
    {
        var writer = new Writer();
        writer.Write(value);
        return writer.ToArray();
    }
}
