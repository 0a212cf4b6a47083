/*
 * Tests a dictionary that is stored as two parallel arrays, keys and values. OnBeforeSerialize
 * fills the arrays from the map, and OnAfterDeserialize rebuilds the map from them and then clears
 * them; the first tests call these two by hand, in the order a serializer would. A third type
 * argument wraps each value in a cache object, for values that are lists. The last two tests take
 * the same route through ResourceRegistry and real JSON files.
 */
using Engine.Assets;
using Engine.Logging;
using Game.Core;

namespace Game.Tests.Core;

public sealed class SerializableDictionaryTests : IDisposable
{
    private readonly TempFolder assets = new();

    public void Dispose() => assets.Dispose();

    /// <summary>
    /// Gives the generic cache a concrete, non-generic type that can be named as the wrapper in the
    /// routes table.
    /// </summary>
    public sealed class NamesCache : SerializableDictionary.Cache<List<string>>
    {
    }

    /// <summary>
    /// Holds one plain and one wrapped dictionary, so a single asset covers both stored forms.
    /// </summary>
    public sealed class FreightTable : DataAsset
    {
        public string title = "";
        public SerializableDictionary<string, int> prices = new();
        public SerializableDictionary<string, List<string>, NamesCache> routes = new();
    }

    [Fact]
    public void AStoreAndALoadGiveBackTheSamePairsAndEmptyTheArrays()
    {
        var stored = new SerializableDictionary<string, int>(new Dictionary<string, int> { ["soja"] = 3, ["milho"] = 5 });
        stored.OnBeforeSerialize();
        Assert.Equal(new[] { "soja", "milho" }, stored.keys);
        Assert.Equal(new[] { 3, 5 }, stored.values);

        // Only the arrays are handed over, as after reading a file; the map is empty until
        // OnAfterDeserialize runs.
        var loaded = new SerializableDictionary<string, int> { keys = stored.keys, values = stored.values };
        loaded.OnAfterDeserialize();

        // Sorted on both sides, because a dictionary promises no order of enumeration.
        Assert.Equal(stored.OrderBy(p => p.Key), loaded.OrderBy(p => p.Key));
        Assert.Null(loaded.keys);
        Assert.Null(loaded.values);
    }

    [Fact]
    public void AKeyStoredTwiceKeepsItsLastValueAndANullKeyIsSkippedWithAWarning()
    {
        using var log = new LogCapture();
        // Pairs are read from left to right: "a" becomes 1, position 1 is skipped for its null
        // key, "a" is overwritten with 3 and "b" becomes 4. Only the null key is warned about; the
        // repeated one is silent.
        var map = new SerializableDictionary<string, int> { keys = ["a", null!, "a", "b"], values = [1, 2, 3, 4] };

        map.OnAfterDeserialize();

        Assert.Equal(new Dictionary<string, int> { ["a"] = 3, ["b"] = 4 }, map.dictionary);
        var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("position 1", warning.Message);
    }

    [Fact]
    public void StoredArraysOfUnequalLengthAreIgnoredOnLoad()
    {
        // The entry made beforehand shows that the load leaves the map alone, neither clearing it
        // nor taking the one pair that would match. The arrays also stay as they were, with
        // lengths 2 and 1.
        var map = new SerializableDictionary<string, int>(new Dictionary<string, int> { ["kept"] = 1 });
        map.keys = ["a", "b"];
        map.values = [1];

        map.OnAfterDeserialize();

        Assert.Equal(1, map["kept"]);
        Assert.Single(map);
        Assert.Equal(2, map.keys!.Length);
        Assert.Single(map.values!);
    }

    [Fact]
    public void WrappedValuesAreStoredInANewWrapperEach()
    {
        var route = new List<string> { "São Paulo", "Santos" };
        var map = new SerializableDictionary<string, List<string>, NamesCache> { ["sp-santos"] = route, ["vazio"] = new() };

        map.OnBeforeSerialize();

        Assert.IsType<NamesCache>(map.values![0]);
        // The wrapper refers to the list itself and not to a copy, so the same object comes back
        // after the load.
        Assert.Same(route, map.values[0].data);
        Assert.NotSame(map.values[0], map.values[1]);
        map.OnAfterDeserialize();
        Assert.Same(route, map["sp-santos"]);
    }

    [Fact]
    public void ItBehavesAsAnOrdinaryMap()
    {
        var map = new SerializableDictionary<string, int> { { "a", 1 } };

        Assert.Throws<KeyNotFoundException>(() => map["b"]);
        Assert.Throws<ArgumentException>(() => map.Add("a", 2));
        map["a"] = 7;
        Assert.Equal(7, map["a"]);
        Assert.True(map.TryGetValue("a", out var seven) && seven == 7);
        // The cast picks the untyped lookup, which takes a key, not a pair.
        Assert.True(map.Contains((object)"a"));

        // Replaces the content instead of merging: "a" is gone afterwards.
        map.CopyFrom(new Dictionary<string, int> { ["x"] = 1, ["y"] = 2 });
        Assert.Equal(new[] { "x", "y" }, map.Keys.Order());
        Assert.True(map.Remove("x"));
        Assert.Single(map);
    }

    [Fact]
    public void ADataAssetHoldingDictionariesIsWrittenAsKeysAndValuesAndReadBack()
    {
        var table = new FreightTable { title = "Tabela" };
        table.prices["soja"] = 120;
        table.prices["café"] = 300;
        table.routes["sp-santos"] = ["São Paulo", "Santos"];

        var json = ResourceRegistry.WriteJson(table);
        Assert.Contains("\"keys\":[\"soja\",\"caf\\u00E9\"]", json);
        Assert.Contains("\"values\":[120,300]", json);
        Assert.Contains("\"values\":[{\"data\":[\"S\\u00E3o Paulo\",\"Santos\"]}]", json);

        Directory.CreateDirectory(Path.Combine(assets.Path, "tables"));
        File.WriteAllText(Path.Combine(assets.Path, "tables", "freight.json"), json);
        var loaded = new ResourceRegistry(assets.Path).Load<FreightTable>("tables/freight")!;

        Assert.Equal("Tabela", loaded.title);
        Assert.Equal(new Dictionary<string, int> { ["soja"] = 120, ["café"] = 300 }, loaded.prices.dictionary);
        Assert.Equal(new[] { "São Paulo", "Santos" }, loaded.routes["sp-santos"]);
        Assert.Null(loaded.prices.keys);
    }

    [Fact]
    public void ADesignersFileWithARepeatedAndANullKeyLoadsWhatItCan()
    {
        using var log = new LogCapture();
        File.WriteAllText(Path.Combine(assets.Path, "freight.json"),
            """{ "title": "x", "prices": { "keys": ["soja", null, "soja"], "values": [1, 2, 3] }, "routes": { "keys": ["a"], "values": [] } }""");

        // The unequal arrays of "routes" give an empty map without a message, so the single
        // warning comes from the null key in "prices".
        var loaded = new ResourceRegistry(assets.Path).Load<FreightTable>("freight")!;

        Assert.Equal(new Dictionary<string, int> { ["soja"] = 3 }, loaded.prices.dictionary);
        Assert.Empty(loaded.routes);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
    }
}
