/*
 * Checks how TimeOfDayNetwork carries the server's hour and weather to clients, with a server and
 * its clients in one process through SkyRoom. The server publishes on each 30th tick counted from
 * SpawnTick, and a client's sky copies what arrives while its own clock stands still. Tests
 * therefore work by tick phase: PublishAndDeliver moves to the next publication, and smaller steps
 * stop just before one. The rest covers values outside the valid range, a second copy in the same
 * process and a publish call on a client.
 */
using Engine.Logging;
using Engine.Objects;
using Engine.Rendering;
using Game.Content;
using Game.Freight;
using Kits.Sky;
using Net;
using Net.Serializing;

namespace Game.Tests.Freight;

public sealed class TimeOfDayNetworkTests : IDisposable
{
    private readonly SkyRoom room = new();

    public void Dispose() => room.Dispose();

    private SkyClock ServerClock => room.ServerSky.time!;

    private SkyDome ServerDome => room.ServerSky.sky!;

    private SkyWeather ServerWeather => room.ServerSky.weather!;

    [Fact]
    public void TheServerPublishesItsSkysHourOnEveryThirtiethTickAfterTheNetworkStart()
    {
        var publishedAt = new List<uint>();
        var published = new List<float>();
        room.Clock.currentTime.OnChange += (_, next, asServer) =>
        {
            // The callback tells which side it runs for; only the server's changes count as
            // publications.
            if (!asServer) return;
            // Counted from the spawn, since the interval starts there and not at tick 0.
            publishedAt.Add(room.Server.TimeManager.Tick - room.SpawnTick);
            published.Add(next);
        };

        // Covers the publications at 30, 60 and 90 and ends before the one at 120.
        room.StepServerTicks(95);

        Assert.Equal(new uint[] { 30, 60, 90 }, publishedAt.ToArray());
        Assert.True(published[0] < published[1] && published[1] < published[2], "the server's own clock runs");
    }

    [Fact]
    public void ADedicatedServerRunsItsOwnClockAndNeverBindsASky()
    {
        float start = ServerDome.Hour;
        // A sky that belongs to the scene, present to show that a server without a client side
        // neither binds it nor switches it off.
        var sceneSky = EngineObject.Instantiate(TimeOfDayTemplate.Template).GetComponent<TimeOfDay>()!;

        room.StepServerTicks(60);

        Assert.True(ServerClock.ProgressTime);
        Assert.True(ServerDome.Hour > start);
        Assert.Null(TimeOfDay.Instance);
        Assert.Null(room.Clock.clientTimeOfDay);
        Assert.True(sceneSky.GameObject.ActiveSelf, "a server without a client side switches no sky off");
    }

    /// <summary>
    /// The hour is limited to 0 to 24, not wrapped: 30 is published as 24, not 6, and NaN as 0. The
    /// value 24 itself is kept.
    /// </summary>
    [Theory]
    [InlineData(30f, 24f)]
    [InlineData(24f, 24f)]
    [InlineData(-5f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(13.5f, 13.5f)]
    public void TheServersHourIsPublishedWithinTheDay(float serverHour, float expected)
    {
        // With the clock stopped, the hour is still exactly the given one when the 30th tick
        // publishes it.
        ServerClock.ProgressTime = false;
        ServerDome.Hour = serverHour;

        room.StepServerTicks(30);

        Assert.Equal(expected, room.Clock.currentTime.Value);
    }

    [Fact]
    public void APureClientsSkyCopiesThePublishedHourAndWeatherAndItsOwnClockStops()
    {
        ServerDome.Hour = 15f;
        ServerWeather.Rain = RainType.Light;
        ServerWeather.Clouds = CloudType.Broken;
        ServerWeather.Atmosphere = AtmosphereType.Dust;
        // The tagged camera exists before the client joins, so the sky can attach itself to the
        // SkyCamera when it is bound.
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        var skyCamera = camera.AddComponent<SkyCamera>();
        var (_, copy, sky) = room.JoinPureClient("Client");

        Assert.False(sky.time!.ProgressTime);
        Assert.Same(sky, TimeOfDay.Instance);
        Assert.Same(sky.sky, skyCamera.Dome);
        PublishAndDeliver(() => sky.weather!.Rain == RainType.Light);

        // Exact equality is possible because the client's clock is stopped and its sky takes over
        // the received value unchanged.
        Assert.Equal(copy.currentTime.Value, sky.sky!.Hour);
        Assert.Equal(room.Clock.currentTime.Value, sky.sky.Hour);
        Assert.Equal(CloudType.Broken, sky.weather!.Clouds);
        Assert.Equal(AtmosphereType.Dust, sky.weather.Atmosphere);

        // Between two publications the client's hour stands still while the server's runs on.
        float shown = sky.sky.Hour;
        // Moves to the last tick before a publication: from phase 0 it steps 29 ticks, from phase
        // 12 it steps 17. The remainder is at most 29, so the count is never negative.
        room.StepServerTicks(29 - (int)((room.Server.TimeManager.Tick - room.SpawnTick) % 30));
        room.Deliver(() => true, "nothing");
        Assert.Equal(shown, sky.sky.Hour);
        Assert.True(ServerDome.Hour > shown);
        PublishAndDeliver(() => sky.sky.Hour > shown);
        Assert.Equal(room.Clock.currentTime.Value, sky.sky.Hour);
    }

    [Fact]
    public void AWeatherChangeReachesClientsAtTheNextPublicationAndIsSentOnlyOnce()
    {
        var (_, copy, sky) = room.JoinPureClient("Client");
        // Puts the server right on a publication, so that the 29 ticks below end one tick short of
        // the next.
        PublishAndDeliver(() => copy.currentTime.Value == room.Clock.currentTime.Value);
        var received = new List<RainType>();
        // Added after the first publication, so the list holds just the rain changes the client
        // receives from here on.
        copy.rainStateSync.OnChange += (_, next, asServer) => { if (!asServer) received.Add(next); };

        ServerWeather.Rain = RainType.Heavy;
        room.StepServerTicks(29);
        room.Deliver(() => true, "nothing");
        Assert.Equal(RainType.None, sky.weather!.Rain);

        room.StepServerTicks(1);
        room.Deliver(() => sky.weather.Rain == RainType.Heavy, "the rain on the client");
        // Three more publications with the same rain: the hour keeps arriving, but the rain must
        // not be sent again.
        room.StepServerTicks(90);
        room.Deliver(() => copy.currentTime.Value == room.Clock.currentTime.Value, "the latest hour");

        Assert.Equal(new[] { RainType.Heavy }, received);
    }

    [Fact]
    public void OutOfRangeValuesFromTheNetworkReadAsTheEndOfTheDayAndClearWeather()
    {
        var (_, copy, sky) = room.JoinPureClient("Client");
        ServerClock.ProgressTime = false;
        // Real weather comes first; otherwise a fall back to clear weather could not be told from
        // values that never changed.
        ServerWeather.Rain = RainType.Heavy;
        ServerWeather.Clouds = CloudType.Overcast;
        ServerWeather.Atmosphere = AtmosphereType.Storm;
        PublishAndDeliver(() => sky.weather!.Atmosphere == AtmosphereType.Storm);

        // A broken or newer server: values the client's enumerations and day do not hold.
        room.Clock.currentTime.Value = 99f;
        room.Clock.rainStateSync.Value = (RainType)7;
        room.Clock.cloudStateSync.Value = (CloudType)(-3);
        room.Clock.atmosphereStateSync.Value = (AtmosphereType)12;
        // One tick is enough to send them and stays clear of the next publication, which would
        // replace them with the server's real values.
        room.StepServerTicks(1);
        room.Deliver(() => sky.weather!.Atmosphere == AtmosphereType.Clear, "the odd values");

        Assert.Equal(24f, sky.sky!.Hour);
        Assert.Equal(RainType.None, sky.weather!.Rain);
        Assert.Equal(CloudType.None, sky.weather.Clouds);
        // The synchronised value itself is already None, so the check happens while reading from
        // the network, before the sky is touched.
        Assert.Equal(RainType.None, copy.rainStateSync.Value);
    }

    /// <summary>
    /// Rain travels as a 32-bit integer and has the values 0 to 2. Both neighbours of that range, 3
    /// and -1, read as None instead of becoming an undefined enumeration value.
    /// </summary>
    [Theory]
    [InlineData(0, RainType.None)]
    [InlineData(2, RainType.Heavy)]
    [InlineData(3, RainType.None)]
    [InlineData(-1, RainType.None)]
    [InlineData(int.MaxValue, RainType.None)]
    public void ARainNumberTheEnumerationDoesNotHoldReadsAsNoRain(int number, RainType expected)
    {
        var writer = new Writer();
        writer.WriteInt32(number);

        Assert.Equal(expected, new Reader(writer.ToArray()).Read<RainType>());
    }

    /// <summary>
    /// The highest valid numbers, 4 for clouds and 3 for atmosphere, pass; one more falls back.
    /// Both are read from one buffer, so they must be read in the order they were written.
    /// </summary>
    [Theory]
    [InlineData(4, CloudType.Overcast, 3, AtmosphereType.Fog)]
    [InlineData(5, CloudType.None, 4, AtmosphereType.Clear)]
    [InlineData(-2, CloudType.None, -2, AtmosphereType.Clear)]
    public void CloudAndAtmosphereNumbersAreRangeCheckedTheSameWay(int clouds, CloudType expectedClouds, int atmosphere, AtmosphereType expectedAtmosphere)
    {
        var writer = new Writer();
        writer.WriteInt32(clouds);
        writer.WriteInt32(atmosphere);
        var reader = new Reader(writer.ToArray());

        Assert.Equal(expectedClouds, reader.Read<CloudType>());
        Assert.Equal(expectedAtmosphere, reader.Read<AtmosphereType>());
    }

    [Fact]
    public void TwoClientsOfOneServerSeeTheSameHourWithinOnePublishInterval()
    {
        var (_, _, first) = room.JoinPureClient("First");
        var (_, _, second) = room.JoinPureClient("Second");

        for (int publication = 0; publication < 3; publication++)
        {
            // Remembered so that each round proves a new hour arrived; two clients stuck on the
            // same old value would otherwise pass.
            float before = first.sky!.Hour;
            PublishAndDeliver(() => first.sky.Hour == room.Clock.currentTime.Value && second.sky!.Hour == room.Clock.currentTime.Value);

            Assert.Equal(first.sky.Hour, second.sky!.Hour);
            Assert.NotEqual(before, first.sky.Hour);
        }
    }

    [Fact]
    public void ASecondCopyInOneProcessSwitchesItsObjectOffAndBindsNothing()
    {
        var sceneSky = EngineObject.Instantiate(TimeOfDayTemplate.Template).GetComponent<TimeOfDay>()!;
        // Uses Connect, not JoinPureClient, so the server's clock is still the registered instance
        // when the client's copy appears and the copy counts as the second one.
        var (_, copy) = room.Connect("Client");
        // The switched-off copy still receives the published hour, so the checks below run after
        // its data has arrived and not too early.
        PublishAndDeliver(() => copy.currentTime.Value == room.Clock.currentTime.Value);

        Assert.False(copy.GameObject.ActiveSelf);
        Assert.Same(room.Clock, TimeOfDayNetwork.Instance);
        Assert.Null(copy.clientTimeOfDay);
        Assert.Null(TimeOfDay.Instance);
        Assert.True(sceneSky.GameObject.ActiveSelf);
    }

    [Fact]
    public void PublishingOnASideThatIsNotTheServerWarnsAndChangesNothing()
    {
        var (_, copy, _) = room.JoinPureClient("Client");
        using var log = new LogCapture();
        float hour = copy.currentTime.Value;

        // Called directly on the client's copy: it logs a warning and returns without an
        // exception, leaving the hour as it was.
        copy.SyncServerTimeOfDay();

        Assert.True(log.Contains(NetworkWarnings.ServerNotActive));
        Assert.Equal(hour, copy.currentTime.Value);
    }

    /// <summary>Runs the server to its next publication and lets every client take it before another tick passes.</summary>
    private void PublishAndDeliver(Func<bool> arrived)
    {
        // Ticks since the spawn give the phase within the interval. From phase 12 it steps 18
        // ticks; from phase 0 it steps a full 30, so a new publication always happens.
        uint sinceStart = room.Server.TimeManager.Tick - room.SpawnTick;
        room.StepServerTicks(30 - (int)(sinceStart % 30));
        room.Deliver(arrived, "the publication on the clients");
    }
}
