/*
 * Checks how GameDataManager saves in a booted game: the events around a write, the content of the
 * encrypted file, and the outcome when the write or its backup fails. The constructor boots the
 * game on a temporary folder, lets half a second pass and clears the recorded events, so a test
 * sees only the events that follow. Tests change CurrentGameData in memory, save it, and read the
 * file back through SavedProgress to compare disk with memory.
 */
using System.Text;
using Engine.App;
using Engine.Logging;
using Game.Core;
using Kits.SaveStore;

namespace Game.Tests.Core;

public sealed class GameDataManagerSaveTests : IDisposable
{
    private readonly TempFolder data = new();
    /// <summary>
    /// Field initializers run before the constructor body, so the log already records during the
    /// boot and, unlike the events, is not cleared afterwards.
    /// </summary>
    private readonly LogCapture log = new();
    private readonly LoadEvents events = new();
    private readonly GameTestWorld game;

    public GameDataManagerSaveTests()
    {
        game = new GameTestWorld(dataPath: data.Path).Boot();
        game.World.StepSeconds(0.5f);
        events.Clear();
    }

    public void Dispose()
    {
        game.Dispose();
        events.Dispose();
        log.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// Taken from the manager, so the tests read with the same path, encryption and password the
    /// game writes with.
    /// </summary>
    private static SaveSettings Settings => GameDataManager.Settings(GameDataManager.SaveFileName);

    private static GameData SavedProgress() => SaveStore.Load<GameData>(GameDataManager.contentKey, Settings);

    [Fact]
    public void ANotifiedSaveGathersLiveStateBeforeWritingAndAnnouncesItAfter()
    {
        // Both start at values that fail the asserts, so a callback that never runs cannot pass
        // unnoticed.
        bool fileExistedAtRequest = true;
        int pointsAtSaved = -1;
        events.WhenRequested = () =>
        {
            fileExistedAtRequest = File.Exists(game.SavePath);
            // Set while the request is being handled; 42 reaches the file only if the progress is
            // written after the handlers return.
            GameDataManager.CurrentGameData.user.pKmPoints = 42;
        };
        events.WhenSaved = () => pointsAtSaved = SavedProgress().user.pKmPoints;

        GameDataManager.SaveGame(true);

        Assert.Equal(new[] { "request", "saved" }, events.Names);
        Assert.False(fileExistedAtRequest);
        Assert.Equal(42, pointsAtSaved);
        Assert.True(log.Contains("Salvando progresso"));
    }

    [Fact]
    public void AQuietSaveWritesWithoutRaisingEither()
    {
        GameDataManager.CurrentGameData.user.pKmPoints = 9;

        GameDataManager.SaveGame(false);
        GameDataManager.Save(false);

        Assert.Empty(events.Names);
        Assert.Equal(9, SavedProgress().user.pKmPoints);
        // The log also covers the boot, so the boot and both calls together may write this line
        // only once.
        Assert.Equal(1, log.Count("Salvando progresso"));
    }

    [Fact]
    public void TheFileIsEncryptedAndHoldsTheVersionAndTheProgress()
    {
        // An older version is stored first, so finding Application.Version below proves that the
        // save replaced it.
        SaveStore.Save(GameDataManager.VersionKey, "0.0.1", Settings);
        var uid = GameDataManager.CurrentGameData.user.UserUID!;

        GameDataManager.SaveGame(true);

        // Latin1 turns each byte into one character, so any of these ASCII texts left unencrypted
        // would be found.
        var stored = Encoding.Latin1.GetString(File.ReadAllBytes(game.SavePath));
        foreach (var text in new[] { "content_user", "game_version", uid, "pMoney", "113HFRONTAL" })
            Assert.DoesNotContain(text, stored);
        var file = SaveFile.Open(Settings);
        Assert.Equal(new[] { "game_version", "content_user" }, file.Keys);
        Assert.Equal(Application.Version, file.Load<string>("game_version"));
        var saved = file.Load<GameData>("content_user");
        Assert.Equal((uid, 100000, 5), (saved.user.UserUID, saved.user.pMoney, saved.user.pMarvaxs));
        Assert.Equal("113HFRONTAL", Assert.Single(saved.vehicleInventory.vehicles).scriptableObjectKey);
    }

    [Fact]
    public void AFailedWriteIsLoggedAnnouncedAsFailedAndKeepsThePreviousFile()
    {
        int failures = 0;
        // The event is static and would keep the handler beyond this test, hence the removal in
        // the finally block.
        GameDataManager.OnSaveGameFailed += CountFailure;
        try
        {
            // This save creates the previous file that the failed one must leave untouched; being
            // quiet, it adds no event.
            Assert.True(GameDataManager.SaveGame(false));
            var before = File.ReadAllBytes(game.SavePath);
            GameDataManager.CurrentGameData.user.pMoney = 1;

            using (new FailingSaveDisk())
                Assert.False(GameDataManager.SaveGame(true));

            Assert.Equal(new[] { "request" }, events.Names);
            Assert.Equal(1, failures);
            Assert.True(log.Contains("Progress could not be saved to 'user.gc'"));
            Assert.Equal(before, File.ReadAllBytes(game.SavePath));
            // Memory already holds 1 while the disk still holds 100000; the next successful save
            // brings the two together.
            Assert.Equal(100000, SavedProgress().user.pMoney);

            Assert.True(GameDataManager.SaveGame(true));
            Assert.Equal(new[] { "request", "request", "saved" }, events.Names);
            Assert.Equal(1, SavedProgress().user.pMoney);
            Assert.Equal(1, failures);
        }
        finally
        {
            GameDataManager.OnSaveGameFailed -= CountFailure;
        }

        void CountFailure() => failures++;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFailedSaveShowsTheSaveErrorOnceUnlessTheCallerReportsItItself(bool reportFailure)
    {
        game.World.StepSeconds(0.5f);
        var popup = ServiceLocator.Get<PopupUI>();

        using (new FailingSaveDisk())
            Assert.False(GameDataManager.SaveGame(true, reportFailure));
        // Gives the popup frames to fade in before its alpha is read.
        game.World.StepSeconds(0.3f);

        Assert.Equal(reportFailure, popup.canvasGroup!.Alpha > 0f);
        if (reportFailure)
        {
            Assert.Equal("Erro", popup.titleText!.Content);
            Assert.Equal("Não foi possível salvar seu progresso. Ele continua no jogo e será salvo no próximo salvamento.", popup.messageText!.Content);
        }
        // The argument only decides about the popup; the error is logged once in both cases.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void ABackupThatCannotBeKeptNeverStopsTheSave()
    {
        Assert.True(GameDataManager.SaveGame(false));
        // A folder at the backup path keeps the previous save from being stored there; the save
        // above makes sure there is one to keep.
        Directory.CreateDirectory(game.SavePath + SaveSettings.BackupSuffix);
        GameDataManager.CurrentGameData.user.pMoney = 1;

        Assert.True(GameDataManager.SaveGame(true));

        Assert.Equal(new[] { "request", "saved" }, events.Names);
        Assert.Equal(1, SavedProgress().user.pMoney);
        Assert.True(log.Contains("could not be kept as 'user.gc.bak'"));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void ThePasswordComesFromTheSaveSettingsAndIsNeverLogged()
    {
        GameDataManager.SaveGame(true);

        Assert.Equal("pelicanroadmix7305", Settings.Password);
        Assert.Equal(SaveEncryption.Aes, Settings.Encryption);
        // A password that differs only in its last character must raise an error, not report the
        // key as absent.
        Assert.Throws<SaveDataException>(() => SaveStore.KeyExists("content_user", new SaveSettings(game.SavePath, SaveEncryption.Aes, "pelicanroadmix7306")));
        Assert.DoesNotContain(log.Messages, m => m.Contains("pelicanroadmix7305", StringComparison.Ordinal));
    }
}
