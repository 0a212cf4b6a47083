/*
 * Boots the game against a temporary data folder and checks where the start gets its progress
 * from: a new game, a stored save, a save with fields absent, a damaged save, or the backup behind
 * it. A test first prepares the folder, in several cases by running and saving a first world, then
 * boots a GameTestWorld on the same path and reads the static managers. Because that state is
 * static, the first world is disposed before the second one boots. The load event comes while the
 * world is stepped, not during Boot, so tests step before they read LoadEvents.
 */
using System.Text.RegularExpressions;
using Engine.Logging;
using Game.Core;
using Game.Garage;
using Kits.SaveStore;

namespace Game.Tests.Core;

public sealed class GameDataManagerStartupTests : IDisposable
{
    /// <summary>
    /// Has to equal the password the game itself uses for user.gc, because the hand-written save
    /// below is encrypted with it and must open at boot. The damage test also searches the log for
    /// it.
    /// </summary>
    private const string DefaultPassword = "pelicanroadmix7305";

    private readonly TempFolder data = new();
    private readonly LogCapture log = new();
    private readonly LoadEvents events = new();

    public void Dispose()
    {
        events.Dispose();
        log.Dispose();
        data.Dispose();
    }

    [Fact]
    public void AFirstRunStartsANewGameAndWritesNothing()
    {
        using var game = new GameTestWorld(dataPath: data.Path).Boot();

        var progress = GameDataManager.CurrentGameData;
        Assert.True(Guid.TryParse(progress.user.UserUID, out _));
        Assert.Equal(100000, progress.user.pMoney);
        Assert.Equal(5, progress.user.pMarvaxs);
        var truck = Assert.Single(progress.vehicleInventory.vehicles);
        Assert.Equal("113HFRONTAL", truck.scriptableObjectKey);
        Assert.Equal(1f, truck.fuelAmount);
        Assert.Same(truck, VehicleInventoryManager.GetPlayerSelectedVehicle());
        Assert.Equal(truck.saveKey, progress.vehicleInventory.selectedVehicle);
        Assert.True(log.Contains("Nenhum progresso salvo encontrado, criando novo jogo"));
        Assert.False(log.Contains("Carregando progresso salvo"));

        // Stepping past the load announcement shows that the delayed part of the start does not
        // write a save either; the file appears only once something calls SaveGame.
        game.World.StepSeconds(1f);
        Assert.False(File.Exists(game.SavePath));
    }

    [Fact]
    public void TheLoadIsAnnouncedOnceAfterTheRepairPause()
    {
        using var game = new GameTestWorld(dataPath: data.Path).Boot();
        Assert.Empty(events.Names);

        // 0.15 s is still inside the pause, so the list must be empty. The further 2 s would
        // expose a repeated announcement, and the recorded time must fall between 0.2 and 0.25 s.
        game.World.StepSeconds(0.15f);
        Assert.Empty(events.Names);

        game.World.StepSeconds(2f);
        Assert.Equal(new[] { "load" }, events.Names);
        Assert.InRange(events.LoadTimes[0], 0.2, 0.25);
    }

    [Fact]
    public void ASavedProgressIsLoadedIntoTheLiveObjectOnTheNextRun()
    {
        string uid;
        // The block ends the first run before the second boots, so the values can reach the second
        // run only through the file written by SaveGame.
        using (var first = new GameTestWorld(dataPath: data.Path).Boot())
        {
            var progress = GameDataManager.CurrentGameData;
            progress.user.UserName = "Rita";
            progress.user.pMoney = 4321;
            progress.user._shop_marvax_lastWatchAdTime = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
            var trailer = ReboqueInventoryManager.AddReboque(new ReboqueItemInventory { scriptableObjectKey = "CARRETA_BAU_3E" });
            ReboqueInventoryManager.SetPlayerSelectedReboque(trailer.saveKey);
            progress.vehicleInventory.vehicles[0].fuelAmount = 0.4f;
            uid = progress.user.UserUID!;
            GameDataManager.SaveGame(false);
        }
        // The first boot logged "criando novo jogo", which the log field has already recorded. A
        // capture opened here sees only the second boot, so the negative check below can hold.
        using var capture = new LogCapture();

        using var second = new GameTestWorld(dataPath: data.Path);
        // Taken between construction and Boot. Assert.Same then proves that loading fills the
        // existing object in place, so references taken before the load stay valid.
        var before = GameDataContent.gamedata;
        second.Boot();

        var loaded = GameDataManager.CurrentGameData;
        Assert.Same(before, loaded);
        Assert.True(capture.Contains("Carregando progresso salvo"));
        Assert.False(capture.Contains("criando novo jogo"));
        Assert.Equal((uid, "Rita", 4321, 5), (loaded.user.UserUID, loaded.user.UserName, loaded.user.pMoney, loaded.user.pMarvaxs));
        Assert.Equal(new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc), loaded.user._shop_marvax_lastWatchAdTime);
        Assert.Equal(0.4f, Assert.Single(loaded.vehicleInventory.vehicles).fuelAmount);
        Assert.Equal("CARRETA_BAU_3E", ReboqueInventoryManager.GetPlayerSelectedReboque()?.scriptableObjectKey);
    }

    [Fact]
    public void ASaveWrittenBeforeAFieldExistedLoadsThatFieldAtItsDefault()
    {
        // Path, encryption and password must be those the game opens user.gc with, or the boot
        // would treat this as an unreadable save and start a new game.
        var settings = new SaveSettings(Path.Combine(data.Path, "user.gc"), SaveEncryption.Aes, DefaultPassword);
        SaveStore.SaveRaw(
            "{\"content_user\":{\"__type\":\"" + SaveTypeTag.Of<GameData>() + "\",\"value\":" +
            """{"user":{"UserUID":"old-player","pMoney":777},"vehicleInventory":{"selectedVehicle":"k1","vehicles":[{"saveKey":"k1","scriptableObjectKey":"R4406x4"}]}}""" +
            "}}",
            settings);

        using var game = new GameTestWorld(dataPath: data.Path).Boot();

        var progress = GameDataManager.CurrentGameData;
        // pMarvaxs is absent from the JSON and comes out as 5, the record's own default, while 777
        // is kept instead of the 100000 of a new game. The fuel, customization, freight and
        // trailer checks below cover other absent fields.
        Assert.Equal(("old-player", 777, 5), (progress.user.UserUID, progress.user.pMoney, progress.user.pMarvaxs));
        var truck = Assert.Single(progress.vehicleInventory.vehicles);
        Assert.Equal(1f, truck.fuelAmount);
        Assert.NotNull(truck.customizationData);
        Assert.NotNull(progress.freteJob);
        Assert.Empty(progress.vehicleInventory.reboques);
        // The selection is stored as a key: "k1" in selectedVehicle finds the truck whose saveKey
        // is "k1".
        Assert.Same(truck, VehicleInventoryManager.GetPlayerSelectedVehicle());
    }

    /// <summary>
    /// Public because the public theory method takes it as a parameter. DamageSaveFile needs a case
    /// for each value, since an unhandled one would leave the save intact.
    /// </summary>
    public enum Damage
    {
        Truncated,
        FlippedBytes,
        OtherPassword,
        NotASaveFile,
    }

    [Theory]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.FlippedBytes)]
    [InlineData(Damage.OtherPassword)]
    [InlineData(Damage.NotASaveFile)]
    public void AnUnreadableSaveIsMovedAsideAndANewGameStarts(Damage damage)
    {
        string oldUid;
        // Saves exactly once, so there is no earlier save to fall back to and the next boot has to
        // start a new game. The fallback test saves twice for the opposite result.
        using (new GameTestWorld(dataPath: data.Path).Boot())
        {
            oldUid = GameDataManager.CurrentGameData.user.UserUID!;
            GameDataManager.SaveGame(false);
        }
        var damaged = DamageSaveFile(damage);
        // Drops whatever the first run raised, so the exact event lists below describe the second
        // run alone.
        events.Clear();

        using var game = new GameTestWorld(dataPath: data.Path).Boot();

        var progress = GameDataManager.CurrentGameData;
        Assert.NotEqual(oldUid, progress.user.UserUID);
        Assert.Equal(100000, progress.user.pMoney);
        Assert.Single(progress.vehicleInventory.vehicles);
        // The damaged save was moved, not copied, and the new game has not been saved yet, so the
        // normal path is empty.
        Assert.False(File.Exists(game.SavePath));
        var aside = Assert.Single(data.FileNames(), n => n.StartsWith("user.gc.corrupt-", StringComparison.Ordinal));
        Assert.Matches(new Regex(@"^user\.gc\.corrupt-\d{8}T\d{6}Z$"), aside);
        // The bytes set aside must be exactly the damaged ones, so that nothing of the player's
        // data is lost by the move.
        Assert.Equal(damaged, File.ReadAllBytes(Path.Combine(data.Path, aside)));
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("'user.gc' cannot be read", error.Message);
        Assert.Contains(aside, error.Message);

        game.World.StepSeconds(1f);
        Assert.Equal(new[] { "load" }, events.Names);

        // With true, the save raises "request" and then "saved". It also has to work right after
        // the damage, and must leave the file set aside untouched.
        GameDataManager.SaveGame(true);
        Assert.Equal(new[] { "load", "request", "saved" }, events.Names);
        Assert.Equal(progress.user.UserUID, SaveStore.Load<GameData>("content_user", GameDataManager.Settings("user.gc")).user.UserUID);
        Assert.Equal(damaged, File.ReadAllBytes(Path.Combine(data.Path, aside)));
        Assert.DoesNotContain(log.Messages, m => m.Contains(DefaultPassword, StringComparison.Ordinal));
    }

    [Fact]
    public void AnUnreadableSaveFallsBackToTheSaveBeforeIt()
    {
        // Two saves are needed: the second one leaves the first as the backup. Damage then hits
        // the save holding 2222, and the boot must come up with 1111.
        using (new GameTestWorld(dataPath: data.Path).Boot())
        {
            GameDataManager.CurrentGameData.user.pMoney = 1111;
            GameDataManager.SaveGame(false);
            GameDataManager.CurrentGameData.user.pMoney = 2222;
            GameDataManager.SaveGame(false);
        }
        DamageSaveFile(Damage.FlippedBytes);
        // Starts after the first run, whose new-game message would otherwise break the check that
        // no new game is created here.
        using var second = new LogCapture();

        using var game = new GameTestWorld(dataPath: data.Path).Boot();

        Assert.Equal(1111, GameDataManager.CurrentGameData.user.pMoney);
        Assert.Single(data.FileNames(), n => n.StartsWith("user.gc.corrupt-", StringComparison.Ordinal));
        var error = Assert.Single(second.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("restored from the backup", error.Message);
        Assert.False(second.Contains("criando novo jogo"));
        game.World.StepSeconds(1f);
        Assert.Equal(new[] { "load" }, events.Names);
        Assert.Equal("Seu progresso salvo estava danificado. O jogo voltou ao salvamento anterior.",
            ServiceLocator.Get<PopupUI>().messageText!.Content);
    }

    /// <summary>
    /// With true, the catalogue exists but lists only R4406x4; with false, the asset folder is
    /// empty. Both give a game with 100000 money and no truck, and the load is still announced, so
    /// code waiting for it is not left hanging.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AMissingStarterTruckIsLoggedAndTheLoadStillAnnounced(bool catalogueExists)
    {
        using var assets = new TempFolder();
        if (catalogueExists)
        {
            Directory.CreateDirectory(Path.Combine(assets.Path, "catalogues"));
            File.WriteAllText(Path.Combine(assets.Path, "catalogues", "VehicleDataListSO.json"),
                """{"vehicles":[{"previewName":"Serrana","vehicleSOKey":"R4406x4","vehicleType":"SemiTruck"}]}""");
        }

        using var game = new GameTestWorld(dataPath: data.Path, assetsPath: assets.Path).Boot();
        game.World.StepSeconds(1f);

        var progress = GameDataManager.CurrentGameData;
        Assert.Equal(100000, progress.user.pMoney);
        Assert.Empty(progress.vehicleInventory.vehicles);
        Assert.Null(VehicleInventoryManager.GetPlayerSelectedVehicle());
        Assert.True(log.Contains("The truck catalogue has no starter truck '113HFRONTAL'"));
        // The message about the missing catalogue must appear only when the file is absent; an
        // existing catalogue without the starter logs just the starter message.
        Assert.Equal(!catalogueExists, log.Contains("'catalogues/VehicleDataListSO' is missing"));
        Assert.Equal(new[] { "load" }, events.Names);
    }

    /// <summary>
    /// Damages user.gc in the chosen way and returns the bytes now on disk, for comparison with the
    /// file set aside. The save must already exist, or ReadAllBytes throws.
    /// </summary>
    private byte[] DamageSaveFile(Damage damage)
    {
        var path = Path.Combine(data.Path, "user.gc");
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case Damage.Truncated:
                // Keeps the first two thirds: 300 bytes become 200.
                bytes = bytes[..(bytes.Length * 2 / 3)];
                File.WriteAllBytes(path, bytes);
                break;
            case Damage.FlippedBytes:
                // Inverts eight bytes from one third in, keeping the length: for 300 bytes,
                // indexes 100 to 107. The save needs at least 11 bytes for the range to fit.
                for (int i = bytes.Length / 3; i < bytes.Length / 3 + 8; i++) bytes[i] ^= 0xFF;
                File.WriteAllBytes(path, bytes);
                break;
            case Damage.OtherPassword:
                // Deleting first keeps the good save from becoming the backup of the one written
                // next, which the boot could then restore instead of starting anew.
                File.Delete(path);
                SaveStore.Save("content_user", new GameData(), new SaveSettings(path, SaveEncryption.Aes, "otherpassword0000"));
                bytes = File.ReadAllBytes(path);
                break;
            case Damage.NotASaveFile:
                bytes = "hello, this is not a save"u8.ToArray();
                File.WriteAllBytes(path, bytes);
                break;
        }
        return bytes;
    }
}
