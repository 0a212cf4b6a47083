using Engine.Objects;
using Game.Content;
using Game.Core;
using Game.Freight;
using Game.Tests.Freight;
using Game.Vehicles.Photo;

namespace Game.Tests.Vehicles.OnFoot;

/// <summary>Photo mode in a room whose clock runs, with a host and a client on 127.0.0.1.</summary>
public sealed class PhotoModeRoomClockTests
{
    [Fact]
    public void TheHostLeavingPhotoModeWindsNobodysHourBackAndAClientStartsNoClock()
    {
        using var room = new SkyRoom();
        var (_, _, clientSky) = room.JoinPureClient("client");
        PhotoModeTemplates.BuildScene(new GameObject("map").Transform).SetActive(true);
        // The host plays on the server's own sky; a room is no offline play, even on its host.
        TimeOfDay.Instance = room.ServerSky;
        GameplayManager.IsOfflineHostGameplay = false;
        GameStateManager.Instance.SetState(GameState.Gameplay);
        room.StepServerTicks(31);
        float hostAtEntry = room.ServerSky.sky!.Hour;

        PhotoModeManager.StartPhotoMode();
        Assert.False(PhotoModeCanvas.Instance!.timeSeter!.ActiveSelf, "a room offers no hour buttons");
        room.StepServerTicks(120);
        float hostAtExit = room.ServerSky.sky.Hour;
        float clientAtExit = clientSky.sky!.Hour;
        Assert.True(hostAtExit > hostAtEntry, "the room's clock did not run");
        PhotoModeManager.StopPhotoMode();

        Assert.Equal(hostAtExit, room.ServerSky.sky.Hour);
        Assert.True(room.ServerSky.time!.ProgressTime);
        room.StepServerTicks(61);
        Assert.True(room.ServerSky.sky.Hour >= hostAtExit);
        Assert.True(clientSky.sky.Hour >= clientAtExit, $"the client's hour went back from {clientAtExit} to {clientSky.sky.Hour}");
        Assert.True(clientSky.sky.Hour > hostAtEntry);

        // On the client its own photo mode leaves its clock stopped: its hour comes from the room.
        TimeOfDay.Instance = clientSky;
        PhotoModeManager.StartPhotoMode();
        room.StepServerTicks(31);
        float clientInPhoto = clientSky.sky.Hour;
        PhotoModeManager.StopPhotoMode();
        Assert.False(clientSky.time!.ProgressTime);
        Assert.Equal(clientInPhoto, clientSky.sky.Hour);
    }
}
