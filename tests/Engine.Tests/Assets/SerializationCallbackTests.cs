/*
 * Checks that an object inside a data asset can convert itself around serialization. Stops keeps a
 * list for use and a single string for storage; the test writes a Route to JSON, loads it from
 * disk through a registry and compares the list.
 */
using Engine.Assets;

namespace Engine.Tests.Assets;

public sealed class SerializationCallbackTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Delete throws when the folder does not exist, so a test in this class has to create it.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A table stored as a comma-separated line and used as a list.</summary>
    public sealed class Stops : ISerializationCallbackReceiver
    {
        public string stored = "";
        public List<string> Names { get; private set; } = new();
        public int Loads;

        public void OnBeforeSerialize() => stored = string.Join(",", Names);

        public void OnAfterDeserialize()
        {
            // Dropping empty entries makes an empty string load as an empty list; a plain Split
            // would give one empty name.
            Names = stored.Split(',', StringSplitOptions.RemoveEmptyEntries).ToList();
            Loads++;
        }
    }

    public sealed class Route : DataAsset
    {
        public Stops stops = new();
    }

    [Fact]
    public void ARecordInADataAssetIsToldBeforeItIsWrittenAndAfterItIsRead()
    {
        var route = new Route();
        route.stops.Names.AddRange(["Campinas", "Santos"]);

        var json = ResourceRegistry.WriteJson(route);
        Assert.Contains("\"stored\":\"Campinas,Santos\"", json);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "route.json"), json);

        var loaded = new ResourceRegistry(folder).Load<Route>("route")!;

        Assert.Equal(new[] { "Campinas", "Santos" }, loaded.stops.Names);
        // The route was written with Loads at 0, so 1 means the callback ran exactly once for the
        // load.
        Assert.Equal(1, loaded.stops.Loads);
    }
}
