using Relay;

namespace Cloud.Tests;

public sealed class OptionsAndKeyTests
{
    [Fact]
    public void OptionsComeFromArgumentsOverTheEnvironment()
    {
        var environment = new Dictionary<string, string?> { ["CLOUD_POSTGRES"] = "Host=db", ["CLOUD_RELAY_KEY"] = "from-env" };

        var fromEnvironment = CloudOptions.FromArgs([], environment.GetValueOrDefault);
        var fromArgs = CloudOptions.FromArgs(
            ["--data-dir", "/tmp/x", "--port", "5000", "--postgres", "Host=other", "--relay-key", "k", "--relay-port", "7000", "--relay-host", "10.0.0.5", "--relay-withhold-udp"],
            environment.GetValueOrDefault);

        Assert.Equal(("Host=db", "from-env", 0, false), (fromEnvironment.Postgres, fromEnvironment.RelayKey, fromEnvironment.Port, fromEnvironment.RelayOnly));
        Assert.Equal(("/tmp/x", 5000, "Host=other", "k", 7000, "10.0.0.5", true),
            (fromArgs.DataDir, fromArgs.Port, fromArgs.Postgres, fromArgs.RelayKey, fromArgs.RelayPort, fromArgs.RelayHost, fromArgs.WithholdUdp));
        Assert.True(CloudOptions.FromArgs(["--relay"], _ => null).RelayOnly);
    }

    [Theory]
    [InlineData("--port", "70000")]
    [InlineData("--port")]
    [InlineData("--relay-port", "x")]
    [InlineData("--no-relay")]
    [InlineData("--colour", "blue")]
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
            byte[] first = RelayKey.Resolve(null, dir);
            byte[] second = RelayKey.Resolve(null, dir);
            string otherDir = Directory.CreateTempSubdirectory("cloud-key-").FullName;
            byte[] elsewhere = RelayKey.Resolve(null, otherDir);
            Directory.Delete(otherDir, true);

            Assert.Equal(first, second);
            Assert.NotEqual(first, elsewhere);
            Assert.True(first.Length >= 32);
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dir, RelayKey.FileName)));
            Assert.Equal("set"u8.ToArray(), RelayKey.Resolve("set", dir));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
