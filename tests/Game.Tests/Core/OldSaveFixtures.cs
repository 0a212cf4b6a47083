using Game.Core;
using Game.Data.Fix;
using Kits.SaveStore;

namespace Game.Tests.Core;

/// <summary>
/// Writes the save files of older versions the way they were kept: "data.gc" under the save password and
/// "SaveFile.es3" under the legacy password, each holding the progress under "content_user" with the old root tag,
/// and the player's progress "user.gc" as this version writes it.
/// </summary>
internal static class OldSaveFixtures
{
    public const string SavePassword = GameSaveSettings.DefaultSavePassword;
    public const string LegacyPassword = GameSaveSettings.DefaultLegacyPassword;

    /// <summary>An older customization record: a red cab and raised rear suspension.</summary>
    public const string OldCustomizationJson =
        """{"paints":[{"moduleId":"paint","savedPaints":[{"materialId":"cab","savedColor":{"r":1,"g":0,"b":0,"a":1}}]}],"bodyHeightModuleSaveDatas":[{"moduleId":"rear_susp","height":0.7}]}""";

    public static GameData Progress(string uid, int money = 0, int pMoney = 0, int marvaxs = 5) => new()
    {
        user = { UserUID = uid, UserName = "Rita", Money = money, pMoney = pMoney, pMarvaxs = marvaxs },
    };

    public static GameData WithTrucks(this GameData data, params string[] models)
    {
        foreach (var model in models)
            data.vehicleInventory.vehicles.Add(new VehicleItemInventory { saveKey = Guid.NewGuid().ToString(), scriptableObjectKey = model });
        data.vehicleInventory.selectedVehicle ??= data.vehicleInventory.vehicles.FirstOrDefault()?.saveKey;
        return data;
    }

    public static GameData WithTrailers(this GameData data, params string[] models)
    {
        foreach (var model in models)
            data.vehicleInventory.reboques.Add(new ReboqueItemInventory { saveKey = Guid.NewGuid().ToString(), scriptableObjectKey = model, isPlayerInventory = true });
        return data;
    }

    public static string DataGc(string folder) => Path.Combine(folder, FixOldSaveFile.savefilename_datagc);

    public static string SaveFileEs3(string folder) => Path.Combine(folder, FixOldSaveFile.savefilename_SaveFile);

    public static string UserGc(string folder) => Path.Combine(folder, GameDataManager.SaveFileName);

    public static void WriteDataGc(string folder, GameData data) => WriteOld(DataGc(folder), data, SavePassword);

    public static void WriteSaveFileEs3(string folder, GameData data) => WriteOld(SaveFileEs3(folder), data, LegacyPassword);

    public static void WriteUserGc(string folder, GameData data) =>
        SaveStore.Save(GameDataManager.contentKey, data, new SaveSettings(UserGc(folder), SaveEncryption.Aes, SavePassword));

    public static GameData ReadUserGc(string folder) =>
        SaveStore.Load<GameData>(GameDataManager.contentKey, new SaveSettings(UserGc(folder), SaveEncryption.Aes, SavePassword));

    /// <summary>The progress as an older version stored it: the same layout, the root tagged with the old record type.</summary>
    private static void WriteOld(string path, GameData data, string password)
    {
        var file = new SaveFile(new byte[] { (byte)'{', (byte)'}' }, new SaveSettings(path));
        file.Save(FixOldSaveFile.contentKey, data);
        var text = file.GetRawString().Replace(SaveTypeTag.Of<GameData>(), FixOldSaveFile.assemblyOld, StringComparison.Ordinal);
        SaveStore.SaveRaw(text, new SaveSettings(path, SaveEncryption.Aes, password));
    }
}
