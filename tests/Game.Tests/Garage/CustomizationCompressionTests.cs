/*
 * Pins down how a vehicle's customization is packed for the network, unpacked and checked, and how
 * older saved records are converted. Module ids travel as one-byte indexes into a table that
 * CustomizationWorld sets up, and values are quantised or clamped, so most tests compare a record
 * with what is left of it after CompressData and DecompressData. Trucks and trailers have separate
 * compressors that treat skin codes and heights differently. Building another CustomizationWorld
 * inside a test changes the table that CustomizationSystem answers from, so the lookups after it
 * refer to the new one.
 */
using Engine.Rendering;
using Game.Garage;
using static Game.Garage.CustomizationCompressHelper;

namespace Game.Tests.Garage;

public sealed class CustomizationCompressionTests : IDisposable
{
    /// <summary>
    /// The order gives the indexes: paint 0, paintgrade 1, skin_cabine 2, rodas 3, glass 4. Moving
    /// a name changes the bytes that the tests below expect.
    /// </summary>
    private readonly CustomizationWorld world = new("paint", "paintgrade", "skin_cabine", "rodas", "glass");

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Byte 0 means not set, and 1 to 255 cover 0 to 1 in 254 steps, read back as (byte - 1) / 254.
    /// So 0.5 becomes 1 + 127 = 128 and returns exactly, while 0.25 gives 64.5, is packed as 64 and
    /// returns as 63/254. Negatives and NaN become 0 and come back as -1; values above 1 are held
    /// at 255.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 0f)]
    [InlineData(0.25f, 64, 63f / 254f)]
    [InlineData(0.5f, 128, 0.5f)]
    [InlineData(0.75f, 192, 191f / 254f)]
    [InlineData(1f, 255, 1f)]
    [InlineData(1.2f, 255, 1f)]
    [InlineData(-1f, 0, -1f)]
    [InlineData(-0.5f, 0, -1f)]
    [InlineData(float.NaN, 0, -1f)]
    public void ValuesOfZeroToOnePackInto254StepsAndNegativesComeBackAsNotSet(float value, byte packed, float back)
    {
        Assert.Equal(packed, CompressByteNegativeNormalized(value));
        Assert.Equal(back, DecompressByteNegativeNormalized(packed));
    }

    /// <summary>
    /// The value is multiplied by 1000 and rounded, with halves going to the even number: 0.0005
    /// gives 0.5 and packs as 0, 0.0015 gives 1.5 and packs as 2. What does not fit 16 bits stops
    /// at the limit, so 40 returns as 32.767. Unlike the byte form, negative values survive.
    /// </summary>
    [Theory]
    [InlineData(0.2468f, 247, 0.247f)]
    [InlineData(-1f, -1000, -1f)]
    [InlineData(0.0005f, 0, 0f)]
    [InlineData(0.0015f, 2, 0.002f)]
    [InlineData(40f, short.MaxValue, 32.767f)]
    [InlineData(-40f, short.MinValue, -32.768f)]
    public void TrailerHeightsTravelAsThousandths(float value, short packed, float back)
    {
        Assert.Equal(packed, TrailerCustomizationDataCompressor.FloatToShort(value));
        Assert.Equal(back, TrailerCustomizationDataCompressor.ShortToFloat(packed), 6);
    }

    // code, as it travels, as it arrives
    [Theory]
    [InlineData("skinsvantorramervik_abc.png", "!abc", "skinsvantorramervik_abc")]
    [InlineData("skinsvantorramervikxyz.jpg", "#xyz", "skinsvantorramervikxyz")]
    [InlineData("skinsvantorramervik_a.jpeg", "!a", "skinsvantorramervik_a")]
    [InlineData("skinsvantorramervik_a_skinsvantorramervik_b", "!a_skinsvantorramervik_b", "skinsvantorramervik_a_skinsvantorramervik_b")]
    [InlineData("skinsvantorramervikskinsvantorramervik_c", "#skinsvantorramervik_c", "skinsvantorramervikskinsvantorramervik_c")]
    [InlineData("minha.jpeg.skin.png", "minha.jpeg.skin", "minha.jpeg.skin")]
    [InlineData("foto.png.jpg", "foto.png", "foto.png")]
    [InlineData("a.pngx", "a.pngx", "a.pngx")]
    [InlineData("a!b#c", "a!b#c", "a!b#c")]
    [InlineData("skinsvantorramervik_x!y", "!x!y", "skinsvantorramervik_x!y")]
    [InlineData("skinsvantorramervik_", "!", "skinsvantorramervik_")]
    [InlineData("", "", "")]
    [InlineData(null, null, null)]
    public void SkinCodesLoseOnlyTheirLeadingPrefixAndOneTrailingExtensionOnTheWire(string? code, string? packed, string? back)
    {
        // A leading prefix shrinks to one mark, ! for the form with an underscore and # for the
        // form without. A second prefix further on is left alone, as are marks in the middle of a
        // code. One known extension is cut from the end and is not restored, so foto.png.jpg
        // arrives as foto.png.
        Assert.Equal(packed, CompressSkinUrl(code));
        Assert.Equal(back, DecompressSkinUrl(packed));
    }

    // code, fetched, acceptable in a packed record
    [Theory]
    [InlineData("skinsvantorramervik_abc", true, true)]
    [InlineData("A-z_0.9", true, true)]
    [InlineData("!abc", false, true)]
    [InlineData("#abc", false, true)]
    [InlineData("", false, true)]
    [InlineData(null, false, true)]
    [InlineData("a..b", false, false)]
    [InlineData("!..", false, false)]
    [InlineData("../../etc/passwd", false, false)]
    [InlineData("a/b", false, false)]
    [InlineData("a b", false, false)]
    [InlineData("ação", false, false)]
    [InlineData("a%2e%2e", false, false)]
    [InlineData("a!b", false, false)]
    public void SkinCodesKeepToLettersDigitsAndThreeMarksWithoutDoubleDots(string? code, bool valid, bool acceptableOnWire)
    {
        // The wire check is the looser of the two: it also lets through null, an empty text and a
        // single leading ! or #. What follows the mark must still obey the same rules, so !.. is
        // refused, and so is a mark inside a code.
        Assert.Equal(valid, SkinCodes.IsValid(code));
        Assert.Equal(acceptableOnWire, SkinCodes.IsAcceptableWireEntry(code));
    }

    [Fact]
    public void ASkinCodeIsValidUpTo128CharactersOnceItsPrefixIsRestored()
    {
        string longest = new('a', 128), tooLong = new('a', 129);
        // The mark stands for the whole prefix, so this short text grows to exactly 128 characters
        // when restored. One more character makes 129, which shows that the limit applies to the
        // restored code and not to the text sent.
        string markedLongest = "!" + new string('a', 128 - SkinCodes.PrefixUnderscore.Length);

        Assert.True(SkinCodes.IsValid(longest));
        Assert.False(SkinCodes.IsValid(tooLong));
        Assert.True(SkinCodes.IsValidOnWire(markedLongest));
        Assert.False(SkinCodes.IsValidOnWire(markedLongest + "a"));
    }

    [Fact]
    public void TheRefusalShowsACutCodeWithoutControlCharacters()
    {
        // The length is 3 + 1 + 4 + 1 + 200 = 209 characters. The message reports that full length
        // but shows only the start of the code, with the line break and the bell each turned into
        // a question mark, so a hostile code cannot break up a log line.
        string message = SkinCodes.Refusal("bad\ncode\u0007" + new string('x', 200));

        Assert.StartsWith("Skin codes: \"bad?code?", message);
        Assert.Contains("(209 characters)", message);
        Assert.DoesNotContain('\n', message);
        Assert.True(message.Length < 200);
    }

    // what the record holds, whether the server takes a truck's and a trailer's
    [Theory]
    [InlineData("64 of each", true, true)]
    [InlineData("65 body paints", false, false)]
    [InlineData("65 parts", false, false)]
    [InlineData("65 skins", false, false)]
    [InlineData("a marked code", true, false)]
    [InlineData("a full code with its extension", true, true)]
    [InlineData("a code with a slash", false, false)]
    [InlineData("no skin", true, true)]
    public void TheServerTakesARecordOfAtMost64EntriesAnArrayAndAcceptableSkinCodes(string holds, bool truck, bool trailer)
    {
        // Each row changes one thing in a record that otherwise passes, so a refusal can only come
        // from that change. The limit counts entries, whatever they hold: 64 default ones pass and
        // 65 do not.
        NetBodyPaint[] paints = new NetBodyPaint[holds == "65 body paints" ? 65 : 64];
        NetPartData[] parts = new NetPartData[holds == "65 parts" ? 65 : 64];
        // The marked code is where the two kinds differ: truck codes travel shortened, so a mark
        // is expected there, while trailer codes travel whole and must already be valid as they
        // stand.
        string? code = holds switch { "a marked code" => "!frota", "a full code with its extension" => "frota_1.png", "a code with a slash" => "a/b", "no skin" => null, _ => "frota" };
        NetSkinData[] skins = Enumerable.Repeat(new NetSkinData { currentSkin = code }, holds == "65 skins" ? 65 : 64).ToArray();

        // Problem returns null for an acceptable record and otherwise a reason, hence the
        // comparison with null.
        Assert.Equal(truck, CustomizationRecordCheck.Problem(new TruckCustomizationNetData { bodyPaints = paints, parts = parts, skins = skins }) is null);
        Assert.Equal(trailer, CustomizationRecordCheck.Problem(new TrailerCustomizationNetData { bodyPaints = paints, parts = parts, skins = skins }) is null);
    }

    /// <summary>
    /// An index has to fit a byte and 255 is kept for unknown modules, so a table can hold at most
    /// 255 entries.
    /// </summary>
    [Fact]
    public void AModuleTableOf256OrMoreIsRefusedAndEveryEntryThenDropsOut()
    {
        using var big = new CustomizationWorld(Enumerable.Range(0, 256).Select(i => $"m{i}").ToArray());

        Assert.True(big.Log.Contains("CustomizationSystem: a module table of 256 modules is refused"));
        Assert.Equal(-1, CustomizationSystem.GetModuleIndex("m0"));
        // With the table refused, m0 has no index, is packed as 255 and is dropped again on
        // unpacking.
        var back = TruckCustomizationDataCompressor.DecompressData(TruckCustomizationDataCompressor.CompressData(new TruckCustomizationData { parts = { new PartData { moduleId = "m0" } } }));
        Assert.Empty(back.parts);
    }

    /// <summary>
    /// The largest table allowed: its last index, 254, sits just below the 255 that marks an
    /// unknown module, and 255 must name nothing.
    /// </summary>
    [Fact]
    public void AModuleTableOf255HasEveryIndexUpTo254()
    {
        using var full = new CustomizationWorld(Enumerable.Range(0, 255).Select(i => $"m{i}").ToArray());

        Assert.Equal(254, CustomizationSystem.GetModuleIndex("m254"));
        Assert.Null(CustomizationSystem.GetModuleId(255));
    }

    [Fact]
    public void ATruckRecordComesBackQuantisedWithUnknownModulesAndPurchasesDropped()
    {
        // The record mixes ordinary values with ones outside the packed range, so that a single
        // round trip shows rounding, clamping, wrapping and dropping.
        var record = new TruckCustomizationData
        {
            bodyPaintsData =
            {
                new BodyPaintData { moduleId = "paintgrade", paintType = 3, color = new Color(0.11f, 0.2f, 0.31f, 1f), metallic = 0.25f, smoothness = 0.75f },
                new BodyPaintData { moduleId = "not-in-table", color = Color.Red },
                new BodyPaintData { moduleId = "paint", paintType = -1, color = new Color(2f, -1f, 0.5f, 0.5f), metallic = -0.3f },
            },
            glassPaintData = { color = new Color(0f, 0f, 0f, 0.5f) },
            frontWheelData = { wheelIndex = -1, tireIndex = 256, capaIndex = 2 },
            rearWheelData = { wheelIndex = 4 },
            frontWheelPaintData = { color = Color.Blue, primaryMetallic = 0.5f },
            rearWheelPaintData = { capaPorcasColor = Color.Green, capaPorcasSmoothness = 1f, paintType = 7 },
            suspensionData = { frontHeight = -0.5f, rearHeight = 1.3f },
            skins = { new SkinData { moduleId = "skin_cabine", currentSkin = "skinsvantorramervik_abc.png" } },
            parts = { new PartData { moduleId = "rodas", installed = 300 } },
            purchasedItems = { "paint_1" },
        };

        var back = TruckCustomizationDataCompressor.DecompressData(TruckCustomizationDataCompressor.CompressData(record));

        // The entry whose module is not in the table is gone, and the other two keep their order.
        Assert.Equal(["paintgrade", "paint"], back.bodyPaintsData.Select(p => p.moduleId));
        var grade = back.bodyPaintsData[0];
        // Colour channels become bytes: 0.11 x 255 = 28.05 gives 28, and 0.31 x 255 = 79.05 gives
        // 79. Metallic and smoothness go through the 254-step form.
        Assert.Equal((3, Color.FromBytes(28, 51, 79), 63f / 254f, 191f / 254f), (grade.paintType, grade.color, grade.metallic, grade.smoothness));
        var cab = back.bodyPaintsData[1];
        // The paint type keeps only its low byte, so -1 comes back as 255. Colour channels are
        // clamped instead, 2 to 255 and -1 to 0. A negative metallic and a smoothness that was
        // never given both come back as -1.
        Assert.Equal((255, Color.FromBytes(255, 0, 128, 128), -1f, -1f), (cab.paintType, cab.color, cab.metallic, cab.smoothness));
        Assert.Equal(Color.FromBytes(0, 0, 0, 128), back.glassPaintData.color);
        Assert.Equal("", back.glassPaintData.moduleId);
        // Wheel indexes wrap rather than clamp: -1 becomes 255 and 256 becomes 0. Code that reads
        // an unpacked record therefore sees 255 where the sender had -1.
        Assert.Equal((255, 0, 2), (back.frontWheelData.wheelIndex, back.frontWheelData.tireIndex, back.frontWheelData.capaIndex));
        Assert.Equal(4, back.rearWheelData.wheelIndex);
        Assert.Equal((Color.Blue, 0.5f, -1f), (back.frontWheelPaintData.color, back.frontWheelPaintData.primaryMetallic, back.frontWheelPaintData.secondaryMetallic));
        Assert.Equal((Color.Green, 1f, 7), (back.rearWheelPaintData.capaPorcasColor, back.rearWheelPaintData.capaPorcasSmoothness, back.rearWheelPaintData.paintType));
        Assert.Equal(Color.Clear, back.rearWheelPaintData.color);
        // Truck heights use the same one-byte form as metallic, so -0.5 turns into not set and 1.3
        // is cut to 1.
        Assert.Equal((-1f, 1f), (back.suspensionData.frontHeight, back.suspensionData.rearHeight));
        Assert.Equal(("skin_cabine", "skinsvantorramervik_abc"), (back.skins.Single().moduleId, back.skins.Single().currentSkin));
        // 300 does not fit a byte and leaves 300 - 256 = 44.
        Assert.Equal(("rodas", 44), (back.parts.Single().moduleId, back.parts.Single().installed));
        // Purchases do not travel, so an unpacked record must not be taken for a player's full
        // saved data.
        Assert.Empty(back.purchasedItems);
    }

    [Fact]
    public void AnUnknownModulePacksAsIndex255()
    {
        // Packing keeps an unknown module's entry and marks it 255; it is the unpacking that drops
        // it. The packed array therefore has as many entries as the list.
        var packed = TruckCustomizationDataCompressor.CompressData(new TruckCustomizationData { bodyPaintsData = { new BodyPaintData { moduleId = "nope" }, new BodyPaintData { moduleId = "glass" } } });

        Assert.Equal([(byte)255, (byte)4], packed.bodyPaints!.Select(p => p.moduleIndex));
    }

    [Fact]
    public void ATrailerRecordKeepsItsSkinCodesAndSixteenBitHeights()
    {
        var record = new TrailerCustomizationData
        {
            bodyPaintsData = { new BodyPaintData { moduleId = "paint", color = Color.White, metallic = 0.5f } },
            skins = { new SkinData { moduleId = "skin_cabine", currentSkin = "skinsvantorramervik_abc.png" } },
            parts = { new PartData { moduleId = "rodas", installed = -1 } },
            suspensionData = { frontHeight = 0.2468f, rearHeight = -1f },
            wheelData = { wheelIndex = 2, tireIndex = 1, capaIndex = 3 },
            wheelPaintData = { secondaryColor = Color.Red, secondarySmoothness = 0.5f },
            purchasedItems = { "x" },
        };

        // The packed form is kept as well as the unpacked one, to show that a trailer's skin code
        // travels whole, extension included, where a truck's is shortened.
        var packed = TrailerCustomizationDataCompressor.CompressData(record);
        var back = TrailerCustomizationDataCompressor.DecompressData(packed);

        Assert.Equal("skinsvantorramervik_abc.png", packed.skins!.Single().currentSkin);
        Assert.Equal("skinsvantorramervik_abc.png", back.skins.Single().currentSkin);
        // Heights have three decimals here, so 0.2468 returns as 0.247, and -1 is carried as -1000
        // instead of through a reserved byte.
        Assert.Equal((0.247f, -1f), (back.suspensionData.frontHeight, back.suspensionData.rearHeight));
        // The installed number is cut to its low byte as on trucks, so -1 arrives as 255.
        Assert.Equal(255, back.parts.Single().installed);
        Assert.Equal((2, 1, 3), (back.wheelData.wheelIndex, back.wheelData.tireIndex, back.wheelData.capaIndex));
        Assert.Equal((Color.Red, 0.5f), (back.wheelPaintData.secondaryColor, back.wheelPaintData.secondarySmoothness));
        Assert.Equal((Color.White, 0.5f, -1f), (back.bodyPaintsData.Single().color, back.bodyPaintsData.Single().metallic, back.bodyPaintsData.Single().smoothness));
        Assert.Empty(back.purchasedItems);
    }

    [Fact]
    public void AMissingTruckRecordIsLoggedAndPackedAsTheDefault()
    {
        // A null record is logged and does not throw. The result has empty arrays, not null ones,
        // and its zero bytes are the packed form of not set.
        var packed = TruckCustomizationDataCompressor.CompressData(null);

        Assert.True(world.Log.Contains("TruckCustomizationDataCompressor.CompressData: gameData is null"));
        Assert.Equal((0, 0, 0), (packed.bodyPaints!.Length, packed.parts!.Length, packed.skins!.Length));
        Assert.Equal((0, 0), (packed.suspensionFrontHeight, packed.frontWheelPaint.primaryMetallic));
        Assert.Equal(Color.Clear, packed.glassPaint);
    }

    [Fact]
    public void MissingListsPackAsEmptyAndMissingArraysUnpackAsNothing()
    {
        // Each null member has to be handled on its own: a missing list packs as an empty array
        // and missing suspension data as 0, which reads back as not set.
        var record = new TruckCustomizationData { bodyPaintsData = null!, skins = null!, parts = null!, suspensionData = null!, frontWheelPaintData = null! };

        var packed = TruckCustomizationDataCompressor.CompressData(record);
        // The other direction: a packed record that was never filled in unpacks to empty lists, so
        // callers can loop over them without a null check.
        var back = TruckCustomizationDataCompressor.DecompressData(new TruckCustomizationNetData());

        Assert.Empty(packed.bodyPaints!);
        Assert.Equal(0, packed.suspensionRearHeight);
        Assert.Empty(back.bodyPaintsData);
        Assert.Empty(back.skins);
    }

    [Fact]
    public void ATableWithARepeatedIdResolvesItToTheLaterIndexAndBothIndexesNameIt()
    {
        using var other = new CustomizationWorld("a", "b", "a");

        // Looking up by id gives the last place of a repeated id, 2, while looking up by index
        // still finds it at 0 and at 2. An index past the end gives null and an unknown id gives
        // -1.
        Assert.Equal(2, CustomizationSystem.GetModuleIndex("a"));
        Assert.Equal("a", CustomizationSystem.GetModuleId(0));
        Assert.Equal("a", CustomizationSystem.GetModuleId(2));
        Assert.Null(CustomizationSystem.GetModuleId(3));
        Assert.Equal(-1, CustomizationSystem.GetModuleIndex("c"));
    }

    [Fact]
    public void TheSharedListGivesEveryTemplateModuleAnIndex()
    {
        // Without names the world uses the shared module list, the one the templates rely on.
        using var shared = new CustomizationWorld();

        foreach (var id in new[] { "paint", "paintgrade", "paint_chassi", "paint_carroceria", "glass" })
            Assert.NotEqual(-1, CustomizationSystem.GetModuleIndex(id));
        // Senders and receivers exchange positions in this list, not ids, so a change of order
        // would change what a packed byte means.
        Assert.Equal(0, CustomizationSystem.GetModuleIndex("paint"));
    }

    [Fact]
    public void TheLegacyRecordConvertsSkinsFirstPaintsAndHeights()
    {
        // The older layout nests its data by module. The sample holds three colours for paint,
        // none for paintgrade, one for bau_paint, two heights for rear_susp and one for an
        // unrelated module, so that each rule of the conversion has something to choose from or
        // leave out.
        var old = VehicleCustomizationSaveData.FromJson("""
            {
              "paints": [
                { "moduleId": "paint", "savedPaints": [ { "materialId": "m", "savedColor": { "r": 1, "g": 0.5, "b": 0, "a": 1 } },
                                                        { "materialId": "n", "savedColor": { "r": 0, "g": 0, "b": 1, "a": 1 } },
                                                        { "materialId": "o", "savedColor": { "r": 0, "g": 1, "b": 0, "a": 1 } } ] },
                { "moduleId": "paintgrade", "savedPaints": [] },
                { "moduleId": "bau_paint", "savedPaints": [ { "materialId": "m", "savedColor": { "r": 1, "g": 1, "b": 1, "a": 1 } } ] }
              ],
              "bodyHeightModuleSaveDatas": [ { "moduleId": "rear_susp", "height": 0.2 }, { "moduleId": "rear_susp", "height": 0.7 }, { "moduleId": "other", "height": 0.9 } ],
              "skins": { "moduleId": "skins", "savedSkins": [ { "materialInstanceId": "bau", "savedSkinFile": "s1" }, { "materialInstanceId": "cabine", "savedSkinFile": "s2" } ] }
            }
            """)!;

        var truck = TruckCustomizationGameDataConverter.ConvertToV2(old);
        var trailer = TrailerCustomizationGameDataConverter.ConvertToV2(old);

        // Skins keep their saved order, but bau is renamed to skin_carroceria and cabine to
        // skin_cabine.
        Assert.Equal([("skin_carroceria", "s1"), ("skin_cabine", "s2")], truck.skins.Select(s => (s.moduleId, s.currentSkin)));
        // Only the first of the three saved colours is used. The module without colours and
        // bau_paint produce no entry, which is why a single one remains. Metallic and smoothness
        // have no older counterpart and become -1.
        var paint = truck.bodyPaintsData.Single();
        Assert.Equal(("paint", 0, new Color(1f, 0.5f, 0f, 1f), -1f, -1f), (paint.moduleId, paint.paintType, paint.color, paint.metallic, paint.smoothness));
        // The second rear_susp height, 0.7, overrides the first, and the one for other is ignored.
        // Nothing was saved for the front, so it stays at -1.
        Assert.Equal((-1f, 0.7f), (truck.suspensionData.frontHeight, truck.suspensionData.rearHeight));
        // The trailer converter reads the same record but takes none of these skins; paint and
        // heights come out as for the truck.
        Assert.Empty(trailer.skins);
        Assert.Equal("paint", trailer.bodyPaintsData.Single().moduleId);
        Assert.Equal((-1f, 0.7f), (trailer.suspensionData.frontHeight, trailer.suspensionData.rearHeight));
    }

    [Fact]
    public void AnEmptyLegacyRecordConvertsToDefaultsAndUnreadableTextIsLoggedAndLeftOut()
    {
        // The skins object is present but has no list inside, and the conversion must cope with
        // that.
        var empty = VehicleCustomizationSaveData.FromJson("""{ "paints": [], "bodyHeightModuleSaveDatas": [], "skins": {} }""")!;

        var truck = TruckCustomizationGameDataConverter.ConvertToV2(empty);

        Assert.Empty(truck.bodyPaintsData);
        Assert.Empty(truck.skins);
        Assert.Equal(-1f, truck.suspensionData.frontHeight);
        // Broken text gives null and a log message instead of an exception, so callers have to
        // check for null before converting.
        Assert.Null(VehicleCustomizationSaveData.FromJson("{ not json"));
        Assert.True(world.Log.Contains("older customization record cannot be read"));
    }
}
