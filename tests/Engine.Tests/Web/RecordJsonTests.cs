/*
 * Pins down how RecordJson turns plain objects with public fields into JSON and back. The private
 * record classes give it the cases that matter: null texts, lists and nested objects, a field
 * marked NonSerialized and a property. Tests compare exact output text, or read hand-written JSON
 * and check which defaults survive. The failure tests require the throwing and the Try form to
 * report the same message.
 */
using Engine.Web;

namespace Engine.Tests.Web;

public sealed class RecordJsonTests
{
    private sealed class Metadata
    {
        public int max_players;
        public int current_players;
        public bool has_password;
    }

    /// <summary>
    /// Field names are the JSON keys, so renaming or reordering them changes the expected texts.
    /// Several fields start as null on purpose, to show that null is written and read as an empty
    /// value.
    /// </summary>
    private sealed class Room
    {
        public string server_id = "";
        public string server_name = null!;
        public int port;
        public string metadata = "";
        public List<string> tags = null!;
        public string[] codes = null!;
        public Metadata details = null!;
        public float ratio;
        [NonSerialized] public string cache = "kept out";
        public string Ignored { get; set; } = "property";
    }

    private sealed class Servers
    {
        public List<Room> servers = new();
    }

    [Fact]
    public void FieldsAreWrittenInDeclaredOrderWithEmptiesForNulls()
    {
        var room = new Room { server_id = "r1", port = 7777, metadata = "{\"max_players\":4}", ratio = 0.5f };
        // The null text becomes "", the null lists become [], and the null details become an
        // object of default values. The metadata is a string, so its inner quotes are escaped
        // instead of being nested as an object.
        Assert.Equal(
            "{\"server_id\":\"r1\",\"server_name\":\"\",\"port\":7777,\"metadata\":\"{\\\"max_players\\\":4}\",\"tags\":[],\"codes\":[]," +
            "\"details\":{\"max_players\":0,\"current_players\":0,\"has_password\":false},\"ratio\":0.5}",
            RecordJson.ToJson(room));
    }

    [Fact]
    public void PropertiesAndNonSerializedFieldsStayOutBothWays()
    {
        string json = RecordJson.ToJson(new Room());
        Assert.DoesNotContain("Ignored", json);
        Assert.DoesNotContain("cache", json);
        var room = RecordJson.FromJson<Room>("{\"cache\":\"from outside\",\"Ignored\":\"x\"}");
        // Both keep their initial values although the JSON names them, so outside data cannot set
        // them.
        Assert.Equal(("kept out", "property"), (room.cache, room.Ignored));
    }

    [Fact]
    public void TextsKeepTheirAccentsAndEscapeOnlyWhatJsonNeeds()
    {
        // The quotes and the line break must be escaped, while "ã" and "é" go out as they are.
        var room = new Room { server_name = "Caminhão \"Zé\"\n" };
        Assert.Contains("\"server_name\":\"Caminhão \\\"Zé\\\"\\n\"", RecordJson.ToJson(room));
    }

    [Fact]
    public void ReadingKeepsDefaultsOfMissingKeysIgnoresUnknownOnesAndFillsEmpties()
    {
        // Covers four cases at once: an unknown key whose nested value is skipped whole, an
        // explicit null that reads as empty, a key differing only in case that is not matched, and
        // missing lists that are filled with empty ones.
        var room = RecordJson.FromJson<Room>("{\"port\":9000,\"unknown\":{\"a\":[1,2]},\"server_name\":null,\"Server_Id\":\"other case\"}");
        Assert.Equal(9000, room.port);
        Assert.Equal("", room.server_id);
        Assert.Equal("", room.server_name);
        Assert.Empty(room.tags);
        Assert.Empty(room.codes);
        Assert.NotNull(room.details);
        Assert.Equal("property", room.Ignored);
    }

    [Fact]
    public void MetadataTravelsAsJsonTextAndReadsBack()
    {
        // The inner object is turned into text first and then stored as a string, so reading it
        // back takes two parses.
        string inner = RecordJson.ToJson(new Metadata { max_players = 6, current_players = 2, has_password = true });
        var room = RecordJson.FromJson<Room>(RecordJson.ToJson(new Room { metadata = inner }));
        var metadata = RecordJson.FromJson<Metadata>(room.metadata);
        Assert.Equal((6, 2, true), (metadata.max_players, metadata.current_players, metadata.has_password));
    }

    /// <summary>
    /// Valid JSON can fail too: a bare null, an array where an object is expected, or text in a
    /// number field.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    [InlineData("{\"port\":")]
    [InlineData("{\"port\":\"seven\"}")]
    [InlineData("[1,2]")]
    [InlineData("<html>502 Bad Gateway</html>")]
    public void BadJsonThrowsFormatExceptionWithTheParsersMessage(string json)
    {
        var error = Assert.Throws<FormatException>(() => RecordJson.FromJson<Room>(json));
        Assert.False(string.IsNullOrWhiteSpace(error.Message));
        Assert.False(RecordJson.TryFromJson<Room>(json, out _, out var message));
        Assert.Equal(error.Message, message);
    }

    [Fact]
    public void ABareArrayIsReadThroughItsWrapper()
    {
        // The spaces around the array check that outer white space is tolerated: the wrapped text
        // must have the bracket directly after the key.
        string bare = " [{\"server_id\":\"a\",\"tags\":[\"x\"]},{\"server_id\":\"b\"}] ";
        string wrapped = RecordJson.WrapArray(bare, "servers");
        Assert.StartsWith("{\"servers\":[", wrapped);
        var list = RecordJson.FromJson<Servers>(wrapped);
        Assert.Equal(["a", "b"], list.servers.Select(s => s.server_id));
        Assert.Equal(["x"], list.servers[0].tags);
        Assert.Empty(list.servers[1].tags);
        Assert.Empty(RecordJson.FromJson<Servers>(RecordJson.WrapArray("[]", "servers")).servers);
    }
}
