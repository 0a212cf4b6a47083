/*
 * Checks that preferences last from one world to the next in a JSON file, and that a bad file
 * costs neither the session nor its old content. Each test works in its own folder and usually
 * opens a world there, disposes it and then looks at the folder or opens a second world as a
 * restart. Values are read and written through static calls that act on the current world, so
 * these must stay inside its using block. A log capture is opened where the message to the user of
 * the log matters too.
 */
using Engine.Loop;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance keeps tests from seeing each other's files. The folder
    /// is not created here; tests that plant files must do so first.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "truckgame-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The world goes first because disposing it writes preferences, which needs the folder
        // still in place.
        EngineWorld.Current?.Dispose();
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    [Fact]
    public void ValuesSurviveARestart()
    {
        // Save is never called in this block, so the values must be written when the world is
        // disposed.
        using (EngineWorld.CreateForTests(dataDir))
        {
            Preferences.SetInt("_VEHICLE_MIRROR", 3);
            Preferences.SetFloat("volume", 0.25f);
            Preferences.SetString("GameSettings", "{\"ação\":1}");
            Preferences.SetString("gone", "x");
            Preferences.DeleteKey("gone");
        }
        using (EngineWorld.CreateForTests(dataDir))
        {
            Assert.Equal(3, Preferences.GetInt("_VEHICLE_MIRROR"));
            Assert.Equal(0.25f, Preferences.GetFloat("volume"));
            Assert.Equal("{\"ação\":1}", Preferences.GetString("GameSettings"));
            Assert.False(Preferences.HasKey("gone"));
            Assert.Equal(7, Preferences.GetInt("missing", 7));
            // The key exists but holds text, so reading it as an integer gives the caller's
            // fallback, just as a missing key does.
            Assert.Equal(-1, Preferences.GetInt("GameSettings", -1));
        }
    }

    /// <summary>
    /// Covers text that does not parse and also valid JSON whose root is an array, since the values
    /// need an object at the root.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public void ADamagedFileIsMovedAsideAndPlayGoesOnWithDefaults(string content)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, Preferences.FileName), content);
        using var log = new Engine.Logging.LogCapture();
        using (EngineWorld.CreateForTests(dataDir))
        {
            // The first read loads the file, finds it damaged and returns the fallback instead of
            // throwing.
            Assert.Equal(5, Preferences.GetInt("anything", 5));
            Preferences.SetInt("after", 1);
            Preferences.Save();
        }
        Assert.True(log.Contains("damaged"));
        // The damaged content is kept under a new name, and the original name is free again for
        // the save above.
        Assert.Single(Directory.GetFiles(dataDir, Preferences.FileName + ".corrupt-*"));
        using (EngineWorld.CreateForTests(dataDir))
            Assert.Equal(1, Preferences.GetInt("after"));
    }

    [Fact]
    public void SavingLeavesNoTemporaryFilesBehind()
    {
        using (EngineWorld.CreateForTests(dataDir))
        {
            for (int i = 0; i < 5; i++)
            {
                Preferences.SetInt("n", i);
                Preferences.Save();
            }
        }
        // Five saves must leave exactly one file, so each temporary file has been renamed or
        // removed by the time the world closes.
        Assert.Equal([Preferences.FileName], Directory.GetFiles(dataDir).Select(Path.GetFileName));
    }

    [Fact]
    public void SaveSaysWhetherTheFileHoldsTheValues()
    {
        Directory.CreateDirectory(dataDir);
        using var log = new Engine.Logging.LogCapture();
        using (EngineWorld.CreateForTests(dataDir))
        {
            Assert.True(Preferences.Save());
            Preferences.SetInt("n", 1);
            // A folder where the file should be: the write cannot replace it.
            Directory.CreateDirectory(Path.Combine(dataDir, Preferences.FileName));
            // A failed save reports false instead of throwing, and the world stays usable: once
            // the folder is gone the next call succeeds.
            Assert.False(Preferences.Save());
            Directory.Delete(Path.Combine(dataDir, Preferences.FileName));
            Assert.True(Preferences.Save());
        }
        Assert.True(log.Contains("Preferences could not be saved"));
    }

    [Fact]
    public void AFolderWhereTheFileShouldBeIsMovedAsideWithItsContentAndSavingWorks()
    {
        var folder = Path.Combine(dataDir, Preferences.FileName);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "inside.txt"), "kept");
        using var log = new Engine.Logging.LogCapture();
        using (EngineWorld.CreateForTests(dataDir))
        {
            Assert.Equal(5, Preferences.GetInt("anything", 5));
            Preferences.SetInt("after", 1);
            Assert.True(Preferences.Save());
        }
        Assert.True(log.Contains("a folder stands where the file should be"));
        // The folder is renamed whole, so it is searched for among directories and the file inside
        // is still readable.
        var aside = Assert.Single(Directory.GetDirectories(dataDir, Preferences.FileName + ".corrupt-*"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        using (EngineWorld.CreateForTests(dataDir))
            Assert.Equal(1, Preferences.GetInt("after"));
    }

    [Fact]
    public void ValuesOfOtherKindsAreKeptThroughASave()
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, Preferences.FileName),
            """{"flag":true,"nested":{"a":[1,2]},"nothing":null,"n":3}""");
        using (EngineWorld.CreateForTests(dataDir))
        {
            // These entries are neither integers nor strings, so typed reads give the fallback,
            // yet the key with a null value still counts as present.
            Assert.Equal(-1, Preferences.GetInt("flag", -1));
            Assert.Equal("d", Preferences.GetString("nested", "d"));
            Assert.True(Preferences.HasKey("nothing"));
            // Changing another key makes the save write new content, which shows that entries the
            // typed calls cannot read are carried over.
            Preferences.SetInt("n", 4);
            Assert.True(Preferences.Save());
        }
        var saved = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(dataDir, Preferences.FileName)))!.AsObject();
        Assert.True(saved["flag"]!.GetValue<bool>());
        Assert.Equal("""{"a":[1,2]}""", saved["nested"]!.ToJsonString());
        Assert.True(saved.ContainsKey("nothing"));
        Assert.Equal(4, saved["n"]!.GetValue<int>());
    }

    [Fact]
    public void TemporaryFilesOfADeadWriterAreSweptAtTheFirstReadAndALiveOnesAreLeft()
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, Preferences.FileName), """{"n":3}""");
        // Process ids never reach int.MaxValue, so that writer is surely gone.
        var dead = $".{Preferences.FileName}.{int.MaxValue}.{Guid.NewGuid():N}.tmp";
        // Carries this test's own process id, so its writer counts as still running and the file
        // must stay.
        var live = $".{Preferences.FileName}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        // Starts and ends like a temporary file but has no process id or unique part, so the sweep
        // must not match it.
        var unrelated = $".{Preferences.FileName}.notes.tmp";
        foreach (var name in new[] { dead, live, unrelated }) File.WriteAllText(Path.Combine(dataDir, name), "half");
        using var log = new Engine.Logging.LogCapture();
        // The single read sets off the sweep; the files are checked after the world has closed.
        using (EngineWorld.CreateForTests(dataDir))
            Assert.Equal(3, Preferences.GetInt("n"));

        Assert.False(File.Exists(Path.Combine(dataDir, dead)));
        Assert.True(File.Exists(Path.Combine(dataDir, live)));
        Assert.True(File.Exists(Path.Combine(dataDir, unrelated)));
        Assert.True(log.Contains($"Removed '{dead}'"));
    }
}
