/*
 * Checks what the save store does with values: how objects are written under a key, and how they
 * are loaded, loaded into an existing object, found or refused. A document is a JSON object whose
 * keys each hold a type tag and a value, and a load succeeds when the tag names the requested
 * type. Tests of older or odd content put such a document in place with SaveRaw, often built by
 * Document, and then read it back through the normal calls. Each test has its own temporary
 * folder, so the default file name can be reused freely.
 */
using Kits.SaveStore;
using Store = Kits.SaveStore.SaveStore;

namespace Kits.Tests.SaveStore;

public sealed class SaveStoreValueTests : IDisposable
{
    private readonly TempSaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Runs a test once with a plain file and once with an encrypted one, since the result must not
    /// depend on the encryption.
    /// </summary>
    public static TheoryData<SaveEncryption> Encryptions => new() { SaveEncryption.None, SaveEncryption.Aes };

    private SaveSettings Settings(SaveEncryption encryption) =>
        encryption == SaveEncryption.Aes ? folder.Encrypted() : folder.Plain();

    /// <summary>
    /// Has an accented name to exercise the text encoding. The first car leaves its paint alone and
    /// the second its fuel, so default values take the round trip along with chosen ones.
    /// </summary>
    private static Profile SampleProfile() => new()
    {
        name = "Zé",
        coins = 12345,
        fuel = 0.25f,
        visits = 3,
        lastSeen = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc),
        garage = new Garage
        {
            selected = "b",
            cars =
            {
                new Car { key = "a", fuel = 0.5f },
                new Car { key = "b", paint = new Paint { metallic = 0.75f, items = { "x", "y" } } },
            },
        },
    };

    [Theory]
    [MemberData(nameof(Encryptions))]
    public void SavedGraphLoadsBackWithEveryField(SaveEncryption encryption)
    {
        var settings = Settings(encryption);
        Store.Save("profile", SampleProfile(), settings);

        var loaded = Store.Load<Profile>("profile", settings);

        Assert.Equal("Zé", loaded.name);
        Assert.Equal(12345, loaded.coins);
        Assert.Equal(0.25f, loaded.fuel);
        Assert.Equal((short)3, loaded.visits);
        Assert.Equal(new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc), loaded.lastSeen);
        Assert.Equal("b", loaded.garage.selected);
        Assert.Equal(new[] { "a", "b" }, loaded.garage.cars.Select(c => c.key));
        Assert.Equal(0.5f, loaded.garage.cars[0].fuel);
        // The sample does not set this value; it is the initial value of Paint, written and read
        // like the others.
        Assert.Equal(-1f, loaded.garage.cars[0].paint.metallic);
        Assert.Equal(new[] { "x", "y" }, loaded.garage.cars[1].paint.items);
    }

    [Theory]
    [MemberData(nameof(Encryptions))]
    public void MembersMissingFromTheFileKeepTheirConstructorDefaults(SaveEncryption encryption)
    {
        var settings = Settings(encryption);
        // Leaves out coins and fuel in the profile, and fuel and paint in the car, as a file
        // written before those members existed would.
        Store.SaveRaw(Document("profile", """{"name":"old","garage":{"cars":[{"key":"k"}]}}"""), settings);

        var loaded = Store.Load<Profile>("profile", settings);

        Assert.Equal("old", loaded.name);
        // The 7 and the 1 below come from the field initializers, so loading has to run the
        // constructor and then set just the members that the file has.
        Assert.Equal(7, loaded.coins);
        Assert.Equal(1f, loaded.fuel);
        // The same rule holds inside lists: the car built from its key alone still gets full fuel
        // and a paint object.
        var car = Assert.Single(loaded.garage.cars);
        Assert.Equal(1f, car.fuel);
        Assert.NotNull(car.paint);
    }

    [Fact]
    public void LoadIntoReplacesThePresentMembersAndKeepsTheRest()
    {
        var settings = folder.Encrypted();
        // The member unknownLater has no counterpart in Profile and must be skipped without an
        // error.
        Store.SaveRaw(Document("profile", """{"name":"from file","garage":{"selected":"s"},"unknownLater":1}"""), settings);
        var target = new Profile { name = "in memory", coins = 99, garage = new Garage { cars = { new Car() } } };
        var garageBefore = target.garage;

        Store.LoadInto("profile", target, settings);

        Assert.Equal("from file", target.name);
        Assert.Equal(99, target.coins);
        // Merging stops at the top level. The garage present in the file replaces the old object
        // as a whole, so the car held in memory is gone and not mixed in.
        Assert.NotSame(garageBefore, target.garage);
        Assert.Equal("s", target.garage.selected);
        Assert.Empty(target.garage.cars);
    }

    [Fact]
    public void LoadIntoLeavesTheTargetUntouchedWhenAMemberDoesNotFit()
    {
        var settings = folder.Plain();
        // The fitting name stands before the coins that do not fit. A loader that assigned members
        // while reading would already have changed the name when it failed.
        Store.SaveRaw(Document("profile", """{"name":"from file","coins":"lots"}"""), settings);
        var target = new Profile { name = "in memory" };

        var error = Assert.Throws<SaveDataException>(() => Store.LoadInto("profile", target, settings));

        Assert.Contains("profile", error.Message);
        Assert.Equal("in memory", target.name);
        Assert.Equal(7, target.coins);
    }

    [Fact]
    public void WritingOneKeyReplacesItsValueAndKeepsTheOtherKeys()
    {
        var settings = folder.Encrypted();
        Store.Save("version", "0.9", settings);
        Store.Save("profile", SampleProfile(), settings);
        Store.Save("version", "1.0", settings);

        Assert.Equal("1.0", Store.Load<string>("version", settings));
        Assert.Equal(12345, Store.Load<Profile>("profile", settings).coins);
        // Rewriting a key keeps its place: version was saved last but still comes first.
        Assert.Equal(new[] { "version", "profile" }, SaveFile.Open(settings).Keys);
    }

    [Fact]
    public void ExistenceTestsFollowTheFileAndItsKeys()
    {
        var settings = folder.Encrypted();
        Assert.False(Store.FileExists(settings));
        // A missing file counts as having no keys, so this answers false and does not throw.
        Assert.False(Store.KeyExists("profile", settings));

        Store.Save("profile", SampleProfile(), settings);
        Assert.True(Store.FileExists(settings));
        Assert.True(Store.KeyExists("profile", settings));
        Assert.False(Store.KeyExists("other", settings));

        Store.DeleteFile(settings);
        Assert.False(Store.FileExists(settings));
        Assert.False(Store.KeyExists("profile", settings));
        // Deleting a file that is already gone must pass without an exception.
        Store.DeleteFile(settings);
    }

    [Fact]
    public void AMissingKeyOrFileIsNotFound()
    {
        var settings = folder.Encrypted();
        // Loading a value reports a missing key whether or not the file exists; reading the raw
        // text has no key to report and names the missing file instead.
        Assert.Throws<KeyNotFoundException>(() => Store.Load<Profile>("profile", settings));
        Store.Save("version", "1.0", settings);
        Assert.Throws<KeyNotFoundException>(() => Store.Load<Profile>("profile", settings));
        Assert.Throws<FileNotFoundException>(() => Store.LoadRawString(folder.Encrypted("absent.gc")));
    }

    [Fact]
    public void AValueLoadsOnlyAsTheTypeItsTagNames()
    {
        var settings = folder.Encrypted();
        Store.Save("profile", SampleProfile(), settings);

        var error = Assert.Throws<SaveDataException>(() => Store.Load<Car>("profile", settings));
        // The message carries the tag found in the file, which tells the caller what the value
        // really is.
        Assert.Contains(SaveTypeTag.Of<Profile>(), error.Message);
        Assert.Throws<SaveDataException>(() => Store.LoadInto("profile", new Car(), settings));
    }

    [Fact]
    public void RawTextIsTheDocumentWithTypeTags()
    {
        var settings = folder.Encrypted();
        Store.Save("profile", new Profile { name = "n" }, settings);

        var raw = Store.LoadRawString(settings);

        // Fixes the start of the stored format: key, type tag, value, then members in declaration
        // order. Files already written depend on these names, so a change here means that old
        // saves need converting.
        Assert.StartsWith("""{"profile":{"__type":"Kits.Tests.SaveStore.Profile,Kits.Tests","value":{"name":"n","coins":7""", raw);
    }

    /// <summary>
    /// Shows the way to read a value whose type has moved: take the raw text, replace the old tag
    /// with the present one, and open the result as a file in memory.
    /// </summary>
    [Fact]
    public void AnInMemoryFileReadsARetaggedOldDocument()
    {
        var settings = folder.Encrypted();
        Store.SaveRaw("""{"profile":{"__type":"Profile,OldModule","value":{"name":"old","coins":3}}}""", settings);
        // The members would fit, but the tag names another type, and that alone is enough to
        // refuse the load.
        Assert.Throws<SaveDataException>(() => Store.Load<Profile>("profile", settings));

        var text = Store.LoadRawString(settings).Replace("Profile,OldModule", SaveTypeTag.Of<Profile>(), StringComparison.Ordinal);
        // Plain settings are needed here because the text has already been decrypted; these bytes
        // are not encrypted.
        var file = new SaveFile(Store.TextEncoding.GetBytes(text), folder.Plain());

        Assert.True(file.KeyExists("profile"));
        var target = new Profile();
        file.LoadInto("profile", target);
        // The old document has no fuel, so the target keeps its initial 1.
        Assert.Equal(("old", 3, 1f), (target.name, target.coins, target.fuel));
    }

    /// <summary>
    /// In order: empty text, text that is not JSON, an array at the top, an entry without a tag, an
    /// entry without a value, an entry that is not an object, and the same key twice.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("""{"profile":{"value":{}}}""")]
    [InlineData("""{"profile":{"__type":"T"}}""")]
    [InlineData("""{"profile":3}""")]
    [InlineData("""{"a":{"__type":"T","value":1},"a":{"__type":"T","value":2}}""")]
    public void RawTextThatIsNotASaveDocumentIsRefusedAndTheFileKept(string text)
    {
        var settings = folder.Encrypted();
        Store.Save("version", "1.0", settings);

        Assert.Throws<SaveDataException>(() => Store.SaveRaw(text, settings));

        // The text is checked before the file is replaced, so a refused write leaves the earlier
        // save readable.
        Assert.Equal("1.0", Store.Load<string>("version", settings));
    }

    /// <summary>
    /// JSON has no number form for NaN, so the store needs its own way to write it; otherwise one
    /// bad float would cost the player the whole save.
    /// </summary>
    [Fact]
    public void NotANumberIsStoredRatherThanFailingTheSave()
    {
        var settings = folder.Encrypted();
        Store.Save("car", new Car { fuel = float.NaN }, settings);

        Assert.True(float.IsNaN(Store.Load<Car>("car", settings).fuel));
    }

    /// <summary>
    /// Builds a document with one entry tagged as Profile. The key and the value are pasted in
    /// without escaping, so the value must already be valid JSON.
    /// </summary>
    private static string Document(string key, string valueJson) =>
        "{\"" + key + "\":{\"__type\":\"" + SaveTypeTag.Of<Profile>() + "\",\"value\":" + valueJson + "}}";
}
