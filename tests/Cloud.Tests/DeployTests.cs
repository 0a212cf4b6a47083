/*
 * Checks the cloud service's deployment side: how its keys are resolved and kept out of text, what
 * the local profile reveals, how periodic sweeps run, and how servers are started, recorded,
 * stopped and cleaned up. The deployer tests start real game processes and follow them through
 * process ids, `/proc`, log files and UDP ports, so they need a built game and, in places, Linux.
 * Deployers made in one test share a temporary folder and a database, which lets a second one
 * stand for a restarted service. Events and log lines can arrive from other threads, so tests wait
 * with deadlines instead of assuming a moment.
 */
using System.Diagnostics;
using System.Text.Json;
using Cloud.Data;
using Cloud.Deploy;
using Cloud.Tests.Support;

namespace Cloud.Tests;

public sealed class ServiceKeysTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a key file written by one
    /// case is not seen by another.
    /// </summary>
    private readonly string dataDir = Directory.CreateTempSubdirectory("cloud-keys-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [Fact]
    public void MissingKeysAreGeneratedOnceIntoAnOwnerOnlyFileAndOptionsWin()
    {
        // The first call finds no key file, so it has to create one. The second call below uses
        // the same folder and must return the same keys, which shows they were read back and not
        // made anew.
        var first = ServiceKeys.Resolve(new CloudOptions { DataDir = dataDir });
        string file = Path.Combine(dataDir, ServiceKeys.FileName);
        // Unix file modes can't be read on Windows, where this call throws, so the check is left
        // out there.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        Assert.Equal(4, first.All.Distinct().Count());
        Assert.Equal(46, first.HostingKey.Length);
        // Base64 carries 6 bits in a character, so 46 characters hold 276 bits, which is 34 whole
        // bytes. The key is kept without padding; 46 leaves a remainder of 2 when divided by 4, so
        // two "=" must be added before it decodes.
        Assert.Equal(46 * 6 / 8, Convert.FromBase64String(first.HostingKey + "==").Length);

        var again = ServiceKeys.Resolve(new CloudOptions { DataDir = dataDir });
        Assert.Equal(first.All, again.All);

        // An option overrides just its own key: the server key comes from the option while the
        // client key still comes from the file.
        var given = ServiceKeys.Resolve(new CloudOptions { DataDir = dataDir, ServerKey = "operator-chosen" });
        Assert.Equal("operator-chosen", given.ServerKey);
        Assert.Equal(first.ClientKey, given.ClientKey);
        Assert.DoesNotContain(first.ServerKey, given.ToString());
    }

    [Fact]
    public void AnUnreadableKeyFileStopsTheStartInsteadOfReplacingTheKeys()
    {
        // A damaged file must stop the start and keep its content. Fresh keys written over it
        // would lock out whoever still holds the old ones, and the old ones could no longer be
        // recovered.
        File.WriteAllText(Path.Combine(dataDir, ServiceKeys.FileName), "{ broken");
        Assert.Throws<InvalidDataException>(() => ServiceKeys.Resolve(new CloudOptions { DataDir = dataDir }));
        Assert.Equal("{ broken", File.ReadAllText(Path.Combine(dataDir, ServiceKeys.FileName)));
    }

    /// <summary>
    /// The comparison neither trims nor folds case, and a null given key is a plain mismatch, not
    /// an exception. An empty expected key matches nothing, even an empty given one, so a key that
    /// was never set can't be met by sending none.
    /// </summary>
    [Theory]
    // given, expected, matches
    [InlineData("abc", "abc", true)]
    [InlineData("abd", "abc", false)]
    [InlineData("abc ", "abc", false)]
    [InlineData("ABC", "abc", false)]
    [InlineData("", "", false)]
    [InlineData(null, "abc", false)]
    [InlineData("abc", "", false)]
    public void KeysMatchOnlyWhenEqualAndNeverWhenEmpty(string? given, string expected, bool matches) =>
        Assert.Equal(matches, ServiceKeys.Matches(given, expected));

    [Fact]
    public void TheOptionsTextNamesNoSecret()
    {
        // The three sensitive values contain the word "secret", one of them inside a connection
        // string, so a single search of the text covers them together. The lookup passed second
        // answers null each time, leaving the arguments as the source of these values.
        var options = CloudOptions.FromArgs(["--client-key", "c-secret", "--operator-key", "o-secret", "--postgres", "Host=x;Password=p-secret", "--max-servers", "3"], _ => null);
        Assert.Equal(3, options.MaxServers);
        Assert.DoesNotContain("secret", options.ToString());
    }
}

public sealed class ServiceProfileTests
{
    [Fact]
    public async Task TheLocalProfileNamesEveryServiceAndOnlyThePublicKeys()
    {
        var running = await RunningService.StartAsync(deployer: new FakeServerDeployer());
        try
        {
            var profile = JsonDocument.Parse(File.ReadAllText(Path.Combine(running.DataDir, OnlineProfile.FileName))).RootElement;
            string url = running.Service.Url;
            Assert.Equal(url, profile.GetProperty("serviceUrl").GetString());
            Assert.Equal(url + "/backend_vantorra", profile.GetProperty("backendUrl").GetString());
            // The addresses are compared exactly, slashes included: `backendUrl` has no trailing
            // slash, while `apiUrl` is the same address with one.
            Assert.Equal(url + "/backend_vantorra/", profile.GetProperty("apiUrl").GetString());
            Assert.Equal(url + "/roomservice/api", profile.GetProperty("roomServiceUrl").GetString());
            Assert.Equal(url + "/hosting", profile.GetProperty("hostingUrl").GetString());
            Assert.Equal(url + "/geoip/", profile.GetProperty("geoIpUrl").GetString());
            Assert.Equal(running.Service.Keys.ClientKey, profile.GetProperty("secretKey").GetString());
            Assert.Equal(running.Service.Keys.HostingKey, profile.GetProperty("hostingApiKey").GetString());
            // Searching the raw text finds a private key under whatever property it might appear,
            // including one added later.
            string text = profile.GetRawText();
            Assert.DoesNotContain(running.Service.Keys.ServerKey, text);
            Assert.DoesNotContain(running.Service.Keys.OperatorKey, text);
            // The log is held to a stricter rule than the profile: the client and hosting keys,
            // which the profile does carry, must not appear there either.
            Assert.DoesNotContain(running.Log, line => running.Service.Keys.All.Any(line.Contains));
        }
        finally
        {
            await running.DisposeAsync();
        }
    }
}

public sealed class ServerReaperTests
{
    [Fact]
    public async Task EverySweepRunsWithTheClocksTimeAndAFailingOneStopsNoOther()
    {
        var clock = new ManualClock(DateTimeOffset.UnixEpoch);
        var lines = new List<string>();
        await using var reaper = new ServerReaper(clock, lines.Add);
        var seen = new List<DateTimeOffset>();
        // The failing sweep is registered first and throws before it returns a task. The second
        // sweep can therefore only run if the reaper catches failures for each sweep separately.
        reaper.Add(_ => throw new InvalidOperationException("store offline"));
        reaper.Add(now =>
        {
            seen.Add(now);
            return Task.CompletedTask;
        });
        await reaper.SweepAsync();
        clock.Advance(TimeSpan.FromSeconds(31));
        await reaper.SweepAsync();
        Assert.Equal([DateTimeOffset.UnixEpoch, DateTimeOffset.UnixEpoch.AddSeconds(31)], seen);
        // Two rounds were run, so the failure is logged twice: a sweep that failed once stays
        // registered and is tried again.
        Assert.Equal(2, lines.Count(l => l.Contains("store offline")));
    }

    [Fact]
    public async Task StartedItSweepsOnItsOwnOnceASecond()
    {
        // This test uses the system clock because the reaper's own timing is what is being
        // checked. Two rounds are needed, since one alone would not show that it repeats; the ten
        // seconds only bound the wait on a slow machine.
        await using var reaper = new ServerReaper(TimeProvider.System, _ => { });
        int rounds = 0;
        reaper.Add(_ =>
        {
            Interlocked.Increment(ref rounds);
            return Task.CompletedTask;
        });
        reaper.Start();
        var watch = Stopwatch.StartNew();
        while (Volatile.Read(ref rounds) < 2 && watch.Elapsed < TimeSpan.FromSeconds(10)) await Task.Delay(50);
        Assert.True(rounds >= 2);
    }
}

/// <summary>The deployer starting the built game for real, as the service does.</summary>
public sealed class LocalProcessDeployerTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("cloud-deploy-").FullName;
    private readonly TestDatabase db = Backends.Open(Backends.Sqlite);
    /// <summary>
    /// Locked by the callback that `Deployer` passes on, because a deployer can log from another
    /// thread when a server ends.
    /// </summary>
    private readonly List<string> lines = new();

    /// <summary>
    /// The folder is tried up to 21 times: failures of attempts 0 to 19 each wait 100 ms, about two
    /// seconds together, and the last failure is thrown. Only `IOException` is retried; other
    /// errors surface at once.
    /// </summary>
    public void Dispose()
    {
        db.Dispose();
        // A server ended a moment ago can still be closing its log in the folder; try again briefly.
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                Directory.Delete(dataDir, recursive: true);
                return;
            }
            catch (IOException) when (attempt < 20)
            {
                Thread.Sleep(100);
            }
        }
    }

    /// <summary>
    /// Each call gives a new deployer over the same folder and database, so a later one finds the
    /// records an earlier one left. The restart test depends on this.
    /// </summary>
    private LocalProcessDeployer Deployer(int maxServers = 8) =>
        new(new CloudOptions { DataDir = dataDir, MaxServers = maxServers }, db.Database, TimeProvider.System, line => { lock (lines) lines.Add(line); });

    private static ServerDeployment Backend(params string[] arguments) =>
        new("backend", new Dictionary<string, string> { ["SERVER_NAME"] = "Sala teste", ["DEPLOY_TEST_MARKER"] = "given", ["TRUCKGAME_SERVERSECRETKEY"] = ServerKeyValue }, arguments);

    /// <summary>
    /// A distinctive value, so that finding it in a log or a text can't be a coincidence.
    /// </summary>
    private const string ServerKeyValue = "server-key-7781-never-logged";

    /// <summary>
    /// Polls every 50 ms for up to 60 seconds. The condition is tried before the deadline, so one
    /// that already holds returns without sleeping.
    /// </summary>
    private static void WaitFor(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException($"Timed out waiting for: {what}");
            Thread.Sleep(50);
        }
    }

    [Fact]
    public async Task TheBuiltGameRunsAsAServerOnItsPortUntilStoppedWithinTheCap()
    {
        // Set in the service's own process, to show below that a started server does not inherit
        // the service's environment.
        Environment.SetEnvironmentVariable("CLOUD_DEPLOY_TEST_SECRET", "service-only");
        await using var deployer = Deployer(maxServers: 1);
        // The port is reserved first and then handed to `Deploy`, so the caller knows the number
        // before the server exists. Null means that no port was free.
        int reserved = deployer.ReservePort() ?? throw new InvalidOperationException("no free port");
        var server = deployer.Deploy(Backend() with { ExtraTcpPorts = 1 }, reserved);

        Assert.Equal(reserved, server.GamePort);
        int probePort = Assert.Single(server.TcpPorts);
        Assert.NotEqual(reserved, probePort);
        Assert.Equal("127.0.0.1", server.Host);
        Assert.True(deployer.IsRunning(server.Id));
        string log = Path.Combine(server.DataDir, LocalProcessDeployer.ProcessLogName);
        // The process id exists before the game is ready, so the log line is what proves the room
        // opened on the reserved port.
        WaitFor(() => File.Exists(log) && File.ReadAllText(log).Contains($"[DedicatedRoom] Listening on 0.0.0.0:{reserved}"), "the server's room to open");
        string environment = File.ReadAllText($"/proc/{server.ProcessId}/environ");
        Assert.Contains("DEPLOY_TEST_MARKER=given", environment);
        Assert.Contains("TRUCKGAME_SERVERSECRETKEY=" + ServerKeyValue, environment);
        Assert.DoesNotContain("CLOUD_DEPLOY_TEST_SECRET", environment);
        Assert.DoesNotContain(ServerKeyValue, Backend().ToString());
        Assert.Single(new DeploymentRecords(db.Database).All(), r => r.Id == server.Id && r.Port == reserved && r.ProcessId == server.ProcessId);

        // The cap is 1 and the first server still runs, so this deploy is refused. Running out of
        // room has its own exception, apart from `DeployFailedException`.
        Assert.Throws<DeployRefusedException>(() => deployer.Deploy(Backend()));

        deployer.Stop(server.Id);
        Assert.False(deployer.IsRunning(server.Id));
        Assert.Empty(deployer.Running);
        Assert.Empty(new DeploymentRecords(db.Database).All());
        // `GetProcessById` throws `ArgumentException` when no such process runs, which is the
        // expected result. `Kill` is reached only if the server survived the stop, and then the
        // assertion fails.
        Assert.Throws<ArgumentException>(() => Process.GetProcessById(server.ProcessId).Kill());
        // Binding the same UDP port succeeds only once the server has let go of it.
        using var rebind = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Any, reserved));
        lock (lines) Assert.DoesNotContain(lines, l => l.Contains(ServerKeyValue));
    }

    [Fact]
    public async Task AServerThatEndsByItselfIsReportedWithItsExitCodeAndForgotten()
    {
        await using var deployer = Deployer();
        var ended = new TaskCompletionSource<(DeployedServer Server, int Code)>();
        // Subscribed before the deploy, so that a server which ends quickly can't raise the event
        // unheard.
        deployer.Exited += (s, code) => ended.TrySetResult((s, code));
        var server = deployer.Deploy(Backend("--frames", "20"));
        var (which, exitCode) = await ended.Task.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(server.Id, which.Id);
        Assert.Equal(0, exitCode);
        // These checks come straight after the event, so the deployer must drop the server and its
        // record before it raises `Exited`.
        Assert.False(deployer.IsRunning(server.Id));
        Assert.Empty(new DeploymentRecords(db.Database).All());
    }

    [Fact]
    public async Task AServerWhosePortIsTakenExitsAtOnceWithItsFailureCode()
    {
        await using var deployer = Deployer();
        // Port 0 lets the system pick a free port, and the open socket then holds it for the rest
        // of the test. The deploy itself succeeds; the conflict shows later, as the game's exit
        // code 3 and a message in its log.
        using var taken = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Any, 0));
        int port = ((System.Net.IPEndPoint)taken.Client.LocalEndPoint!).Port;
        var ended = new TaskCompletionSource<int>();
        deployer.Exited += (_, code) => ended.TrySetResult(code);
        var server = deployer.Deploy(Backend(), port);
        Assert.Equal(3, await ended.Task.WaitAsync(TimeSpan.FromSeconds(60)));
        Assert.False(deployer.IsRunning(server.Id));
        Assert.Contains("could not", File.ReadAllText(Path.Combine(server.DataDir, LocalProcessDeployer.ProcessLogName)), StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task ARestartedServiceReapsRecordsOfGoneServersAndEndsOrphansOfTheEarlierRun()
    {
        var records = new DeploymentRecords(db.Database);
        // This process id is 2147483640, far above the highest Linux hands out, so the record
        // surely belongs to no running process.
        records.Add(new DeployedServer("srv-gone", "roomservice", int.MaxValue - 7, "127.0.0.1", 40001, [], "", DateTimeOffset.UtcNow));
        // Left undisposed until the end, so that its server and record outlive it as they would
        // after a crash.
        var crashed = Deployer();
        var orphan = crashed.Deploy(Backend());

        // The constructor itself does the reaping, which is why the records can be checked as
        // empty on the next line.
        await using var restarted = Deployer();
        Assert.Empty(records.All());
        // An ended process whose parent has not yet collected it keeps its `/proc` entry with an
        // empty command line, so empty counts as ended too.
        WaitFor(() => !File.Exists($"/proc/{orphan.ProcessId}/cmdline") || File.ReadAllText($"/proc/{orphan.ProcessId}/cmdline").Length == 0, "the orphan to end");
        Assert.Contains(lines, l => l.Contains("srv-gone") && l.Contains("gone"));
        Assert.Contains(lines, l => l.Contains(orphan.Id) && l.Contains("earlier run"));
        // The crashed service's own deployer still hears its child end and forgets it; let it finish before clean-up.
        WaitFor(() => { lock (lines) return lines.Any(l => l.Contains(orphan.Id) && l.Contains("ended by itself")); }, "the first deployer to forget its server");
        await crashed.DisposeAsync();
    }

    [Fact]
    public async Task DisposingTheDeployerEndsEveryServerItStarted()
    {
        var deployer = Deployer();
        var servers = new[] { deployer.Deploy(Backend()), deployer.Deploy(Backend()) };
        Assert.Equal(2, deployer.Running.Count);
        Assert.NotEqual(servers[0].GamePort, servers[1].GamePort);
        // A port already used by one of this deployer's running servers fails in the call itself,
        // with no process to wait for.
        Assert.Throws<DeployFailedException>(() => deployer.Deploy(Backend(), servers[0].GamePort));
        await deployer.DisposeAsync();
        // Process ids can be reused, so an entry that still exists counts as a survivor only if
        // its command line names this server's data folder.
        Assert.All(servers, s => Assert.False(File.Exists($"/proc/{s.ProcessId}/cmdline") && File.ReadAllText($"/proc/{s.ProcessId}/cmdline").Contains(s.DataDir)));
        Assert.Empty(new DeploymentRecords(db.Database).All());
        Assert.Throws<ObjectDisposedException>(() => deployer.Deploy(Backend()));
    }

    /// <summary>
    /// Both values lie outside the valid range of 1 to 65535, one below it and one above.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(70000)]
    public void APortThatIsNoPortIsRefusedBeforeAnythingStarts(int port)
    {
        var deployer = Deployer();
        Assert.Throws<DeployFailedException>(() => deployer.Deploy(Backend(), port));
        Assert.Empty(deployer.Running);
    }

    [Fact]
    public void WithoutAGameBuildOrAFolderForTheServerADeployFails()
    {
        var noBuild = new LocalProcessDeployer(new CloudOptions { DataDir = dataDir, GameBuild = Path.Combine(dataDir, "missing.dll") }, db.Database, TimeProvider.System, _ => { });
        Assert.Throws<DeployFailedException>(() => noBuild.Deploy(Backend()));
        Assert.Empty(noBuild.Running);

        // A file where the servers' folder should be.
        File.WriteAllText(Path.Combine(dataDir, LocalProcessDeployer.ServersFolder), "");
        var noFolder = Deployer();
        Assert.Throws<DeployFailedException>(() => noFolder.Deploy(Backend()));
        Assert.Empty(noFolder.Running);
        // Covers both failures above, since the two deployers write to the same database: a deploy
        // that fails leaves no record behind.
        Assert.Empty(new DeploymentRecords(db.Database).All());
    }
}

public sealed class DeploymentRecordsTests
{
    /// <summary>
    /// Hides the support class of the same name inside this class, so that one has to be written as
    /// `Support.Backends` here.
    /// </summary>
    public static TheoryData<string> Backends => Support.Backends.All;

    [Theory]
    [MemberData(nameof(Backends))]
    public void ARestartReapsTheRecordsOfServersWhoseProcessesAreGone(string backend)
    {
        using var db = Support.Backends.Open(backend);
        var records = new DeploymentRecords(db.Database);
        // A whole number of milliseconds, so the time compares equal after a store that keeps no
        // finer precision.
        var started = DateTimeOffset.FromUnixTimeMilliseconds(1_800_000_000_000);
        records.Add(new DeployedServer("srv-a", "backend", int.MaxValue - 3, "127.0.0.1", 40001, [], "", started));
        records.Add(new DeployedServer("srv-b", "roomservice", int.MaxValue - 5, "127.0.0.1", 40002, [40003], "", started.AddSeconds(1)));
        // The comparison includes the order of the rows. A row keeps the game port but not the
        // extra TCP port 40003.
        Assert.Equal(
            [new DeploymentRecords.Row("srv-a", "backend", int.MaxValue - 3, 40001, started), new DeploymentRecords.Row("srv-b", "roomservice", int.MaxValue - 5, 40002, started.AddSeconds(1))],
            records.All());

        var lines = new List<string>();
        var dataDir = Directory.CreateTempSubdirectory("cloud-reap-").FullName;
        try
        {
            // Constructing the deployer is the whole action under test; the instance is not needed
            // afterwards.
            _ = new LocalProcessDeployer(new CloudOptions { DataDir = dataDir }, db.Database, TimeProvider.System, lines.Add);
            Assert.Empty(records.All());
            Assert.Equal(2, lines.Count(l => l.Contains("is gone")));
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
