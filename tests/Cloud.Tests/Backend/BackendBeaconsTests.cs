/*
 * Checks how the beacon list travels from the operator's JSON file, named by --backend-beacons,
 * into CloudOptions, and what serves as the list when none is given. The first two tests use real
 * files in the temp directory and delete them at the end.
 */
using Cloud.Backend;

namespace Cloud.Tests.Backend;

public sealed class BackendBeaconsTests
{
    [Fact]
    public void TheBeaconListComesFromTheOperatorsFileInItsOrder()
    {
        string file = Path.GetTempFileName();
        // The second entry has no location and a ping of 55, which the checks below expect to
        // become empty strings and 0.
        File.WriteAllText(file, "[{\"fqdn\":\"sa-east.rooms\",\"host\":\"203.0.113.7\",\"location\":{\"continent\":\"South America\",\"country\":\"Brazil\"}}," +
            "{\"fqdn\":\"us-east.rooms\",\"host\":\"198.51.100.9\",\"ping\":55}]");

        var options = CloudOptions.FromArgs(["--backend-beacons", file, "--public-host", "203.0.113.7"]);

        Assert.Equal(["sa-east.rooms", "us-east.rooms"], options.BackendBeacons!.Select(b => b.Fqdn));
        Assert.Equal(new BeaconSite("South America", "Brazil"), options.BackendBeacons![0].Location);
        // What a client measures is its own: the file's numbers are not handed out.
        Assert.All(options.BackendBeacons!, b => Assert.Equal(0, b.Ping));
        Assert.Equal(new BeaconSite("", ""), options.BackendBeacons![1].Location);
        File.Delete(file);
    }

    [Theory]
    // file content (null: no file), what the refusal says
    [InlineData(null, "could not be read")]
    [InlineData("{\"fqdn\":\"x\"}", "could not be read")]
    [InlineData("[]", "names no beacon")]
    [InlineData("[{\"fqdn\":\"x\",\"host\":\"\"}]", "needs an fqdn and a host")]
    [InlineData("[{\"host\":\"127.0.0.1\"}]", "needs an fqdn and a host")]
    public void ABadBeaconListStopsTheStartWithItsReason(string? content, string reason)
    {
        // A fresh name, not GetTempFileName, which would create the file: the null case needs a
        // path where nothing exists.
        string file = Path.Combine(Path.GetTempPath(), "beacons-" + Guid.NewGuid().ToString("N") + ".json");
        if (content is not null) File.WriteAllText(file, content);

        var refusal = Assert.Throws<ArgumentException>(() => CloudOptions.FromArgs(["--backend-beacons", file]));

        Assert.Contains(reason, refusal.Message);
        // File.Delete does not throw for a missing file, so the null case ends normally too.
        File.Delete(file);
    }

    [Fact]
    public void WithoutAListOneBeaconStandsOnThePublicHost()
    {
        var beacon = Assert.Single(BackendBeacons.Local("198.51.100.20"));

        Assert.Equal(("198.51.100.20", "198.51.100.20"), (beacon.Fqdn, beacon.Host));
        // Null, not an empty list, tells that no file was named; an empty list in a file is
        // refused above.
        Assert.Null(CloudOptions.FromArgs([]).BackendBeacons);
    }
}
