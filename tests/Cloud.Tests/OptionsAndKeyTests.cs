/*
 * Checks how CloudOptions.FromArgs combines command-line arguments with an environment lookup, and
 * how RelayKey.Resolve finds or makes the relay's key. The environment is passed in as a function
 * from name to value, so the tests supply dictionaries or lambdas and leave the process's own
 * variables alone. Broken values from either source must end in an ArgumentException. The key test
 * uses real files in temporary directories that it deletes afterwards.
 */
using Relay;

namespace Cloud.Tests;

public sealed class OptionsAndKeyTests
{
    [Fact]
    public void OptionsComeFromArgumentsOverTheEnvironment()
    {
        var environment = new Dictionary<string, string?> { ["CLOUD_POSTGRES"] = "Host=db", ["CLOUD_RELAY_KEY"] = "from-env" };

        // GetValueOrDefault returns null for a name the dictionary lacks, which is how an unset
        // variable looks to FromArgs.
        var fromEnvironment = CloudOptions.FromArgs([], environment.GetValueOrDefault);
        // Both variables set above are given again as arguments, so "Host=other" and "k" show
        // which source wins. The last option is a flag and takes no value.
        var fromArgs = CloudOptions.FromArgs(
            ["--data-dir", "/tmp/x", "--port", "5000", "--postgres", "Host=other", "--relay-key", "k", "--relay-port", "7000", "--relay-host", "10.0.0.5", "--relay-withhold-udp"],
            environment.GetValueOrDefault);

        Assert.Equal(("Host=db", "from-env", 0, false), (fromEnvironment.Postgres, fromEnvironment.RelayKey, fromEnvironment.Port, fromEnvironment.RelayOnly));
        Assert.Equal(("/tmp/x", 5000, "Host=other", "k", 7000, "10.0.0.5", true),
            (fromArgs.DataDir, fromArgs.Port, fromArgs.Postgres, fromArgs.RelayKey, fromArgs.RelayPort, fromArgs.RelayHost, fromArgs.WithholdUdp));
        Assert.True(CloudOptions.FromArgs(["--relay"], _ => null).RelayOnly);
    }

    [Fact]
    public void TheDeployingOptionsComeFromArgumentsOverTheEnvironment()
    {
        var environment = new Dictionary<string, string?>
        {
            ["CLOUD_CLIENT_KEY"] = "c-env", ["CLOUD_SERVER_KEY"] = "s-env", ["CLOUD_OPERATOR_KEY"] = "o-env", ["CLOUD_HOSTING_KEY"] = "h-env",
            ["CLOUD_GAME_BUILD"] = "/opt/game/TruckGame.dll", ["CLOUD_MAX_SERVERS"] = "3",
        };
        var fromEnvironment = CloudOptions.FromArgs([], environment.GetValueOrDefault);
        Assert.Equal(("c-env", "s-env", "o-env", "h-env", "/opt/game/TruckGame.dll", 3, "127.0.0.1"),
            (fromEnvironment.ClientKey, fromEnvironment.ServerKey, fromEnvironment.OperatorKey, fromEnvironment.HostingKey, fromEnvironment.GameBuild, fromEnvironment.MaxServers, fromEnvironment.PublicHost));
        // Sources mix setting by setting: the client key still comes from the environment. The cap
        // of 0 replaces the environment's 3, so zero counts as a given value, not as unset.
        var fromArgs = CloudOptions.FromArgs(["--server-key", "s-arg", "--max-servers", "0", "--public-host", "rooms.example", "--game-build", "/srv/TruckGame.dll"], environment.GetValueOrDefault);
        Assert.Equal(("c-env", "s-arg", 0, "rooms.example", "/srv/TruckGame.dll"),
            (fromArgs.ClientKey, fromArgs.ServerKey, fromArgs.MaxServers, fromArgs.PublicHost, fromArgs.GameBuild));
        Assert.Equal(CloudOptions.DefaultMaxServers, CloudOptions.FromArgs([], _ => null).MaxServers);
    }

    /// <summary>
    /// A bad value in the environment is refused like a bad argument instead of falling back to the
    /// default cap; text, a negative number and one too large are tried.
    /// </summary>
    [Theory]
    [InlineData("many")]
    [InlineData("-1")]
    [InlineData("100000")]
    public void ABrokenServerCapInTheEnvironmentStopsTheStart(string cap) =>
        Assert.Throws<ArgumentException>(() => CloudOptions.FromArgs([], name => name == "CLOUD_MAX_SERVERS" ? cap : null));

    /// <summary>
    /// Rows hold one or two strings, gathered by params into the argument list, so an option whose
    /// value is missing can be tested beside one whose value is bad.
    /// </summary>
    [Theory]
    [InlineData("--port", "70000")]
    [InlineData("--port")]
    [InlineData("--relay-port", "x")]
    [InlineData("--no-relay")]
    [InlineData("--colour", "blue")]
    [InlineData("--max-servers", "-2")]
    [InlineData("--max-servers")]
    [InlineData("--public-host", " ")]
    public void AnUnknownOrBrokenOptionStopsTheStart(params string[] args)
    {
        Assert.Throws<ArgumentException>(() => CloudOptions.FromArgs(args, _ => null));
    }

    [Fact]
    public void WithoutAKeySettingTheFirstStartKeepsARandomKeyOnlyItsUserReads()
    {
        string dir = Directory.CreateTempSubdirectory("cloud-key-").FullName;
        try
        {
            // The directory has no key file yet, so this call makes one; the next finds it and
            // must return the same bytes.
            byte[] first = RelayKey.Resolve(null, dir);
            byte[] second = RelayKey.Resolve(null, dir);
            string otherDir = Directory.CreateTempSubdirectory("cloud-key-").FullName;
            // A second empty directory gets a different key, which shows that the key is random
            // and not fixed.
            byte[] elsewhere = RelayKey.Resolve(null, otherDir);
            Directory.Delete(otherDir, true);

            Assert.Equal(first, second);
            Assert.NotEqual(first, elsewhere);
            // The key is the Base64 text's bytes, not the decoded ones: 32 random bytes become 44
            // characters, hence 44 bytes.
            Assert.True(first.Length >= 32);
            // Unix file modes do not exist on Windows, where GetUnixFileMode throws.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dir, RelayKey.FileName)));
            // The key file is still in the directory here, so this also shows that a setting takes
            // precedence over it.
            Assert.Equal("set"u8.ToArray(), RelayKey.Resolve("set", dir));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
