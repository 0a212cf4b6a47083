/*
 * Checks how image bytes become texture pixels and back, using small images built in memory. The
 * PNG tests pass ImageCodec output to Texture.LoadImage and compare size, pixels and Version,
 * while the rejection test expects those same three to stay put. The last two tests turn to what
 * holds textures, namely a material's named slots and a mesh's coordinates.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Textures;

/// <summary>Textures in memory: decoding PNG and JPEG, encoding PNG, and their place on materials and meshes.</summary>
public sealed class TextureTests
{
    /// <summary>
    /// Four RGBA bytes a pixel, two pixels a row. The four colours differ, so swapped rows or
    /// columns show up, and blue with alpha 0 shows whether colour survives under full
    /// transparency.
    /// </summary>
    private static readonly byte[] TwoByTwo =
    [
        255, 0, 0, 255, /**/ 0, 255, 0, 128,
        0, 0, 255, 0, /**/ 255, 255, 255, 255,
    ];

    [Fact]
    public void APngRoundTripKeepsEveryPixelTopRowFirst()
    {
        var png = ImageCodec.EncodePng(2, 2, TwoByTwo);
        var texture = new Texture(8, 8);
        int version = texture.Version;

        Assert.True(texture.LoadImage(png));

        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.Equal(TwoByTwo, texture.Pixels);
        // Pixel (1, 0) starts at byte 4, which gives 0, 255, 0, 128; with the rows swapped it
        // would be white.
        Assert.Equal(new Color(0f, 1f, 0f, 128 / 255f), texture.GetPixel(1, 0));
        Assert.True(texture.Version > version);
        Assert.Equal(TwoByTwo, ImageCodec.Decode(texture.EncodeToPNG())!.Value.Pixels);
        Assert.Equal((2, 2), ImageCodec.ReadSize(png));
    }

    [Fact]
    public void AJpegDecodesToOpaquePixelsNearItsColours()
    {
        // A 16x16 JPEG of one orange, written by the same codec family the game ships.
        var pixels = Enumerable.Range(0, 16 * 16).SelectMany(_ => new byte[] { 240, 120, 20, 255 }).ToArray();
        using var jpeg = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(pixels, 16, 16, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, jpeg, 95);
        var texture = new Texture(1, 1);

        Assert.True(texture.LoadImage(jpeg.ToArray()));

        var centre = texture.GetPixel(8, 8);
        // JPEG is lossy, so red and green need only land within 10 of 240 and 120. It stores no
        // alpha, so the 255 has to come from decoding.
        Assert.InRange(centre.R8, 230, 250);
        Assert.InRange(centre.G8, 110, 130);
        Assert.Equal(255, centre.A8);
    }

    /// <summary>
    /// The second case has a whole PNG signature but ends two bytes later, so a check of the
    /// signature alone would not turn it away.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0 })]
    [InlineData(new byte[] { (byte)'<', (byte)'h', (byte)'t', (byte)'m', (byte)'l', (byte)'>' })]
    public void BytesThatAreNoImageLeaveTheTextureAsItWas(byte[] bytes)
    {
        var texture = new Texture(3, 1);
        int version = texture.Version;

        Assert.False(texture.LoadImage(bytes));

        Assert.Equal((3, 1, version), (texture.Width, texture.Height, texture.Version));
        Assert.All(texture.Pixels, b => Assert.Equal(255, b));
        Assert.Null(ImageCodec.ReadSize(bytes));
    }

    [Fact]
    public void TheHeaderSizeIsReadWithoutDecoding()
    {
        var wide = ImageCodec.EncodePng(5000, 1, new byte[5000 * 4]);
        // A PNG's header chunk, which holds the size, ends at byte 33, so 64 bytes are enough.
        Assert.Equal((5000, 1), ImageCodec.ReadSize(wide[..64]));
    }

    [Fact]
    public void AMaterialCopyKeepsItsTexturesAndTheMainTexture()
    {
        var skin = new Texture(1, 1);
        var material = new Material("body", Color.White) { MainTexture = skin };
        material.SetTexture("_BaseMap", skin);

        var copy = material.Clone();
        // Null empties the slot but keeps its name, and neither the copy's main texture nor the
        // source material may change with it.
        copy.SetTexture("_BaseMap", null);

        Assert.Same(skin, copy.MainTexture);
        Assert.True(copy.HasProperty("_BaseMap"));
        Assert.Null(copy.GetTexture("_BaseMap"));
        Assert.Same(skin, material.GetTexture("_BaseMap"));
    }

    [Fact]
    public void AMeshTakesOneTextureCoordinatePerVertexOnly()
    {
        var v = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ };
        var n = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        var mesh = new Mesh("tri", v, n, [0, 1, 2]) { UVs = [Vector2.Zero, Vector2.UnitX, Vector2.UnitY] };

        Assert.Equal(3, mesh.UVs!.Length);
        Assert.Throws<ArgumentException>(() => new Mesh("tri", v, n, [0, 1, 2]) { UVs = [Vector2.Zero] });
    }
}
