/*
 * Checks the text table behind the menus: each key that the menu scene or the menu code asks for
 * must have a text in each language of the table, and a chosen set of Portuguese texts must read
 * exactly as listed. The keys come from two sources, the LocalizedText components of the running
 * menu scene and the constants gathered in KeysUsedInCode. The scene half relies on the GameUi
 * field, which xUnit builds anew for each case and disposes afterwards.
 */
using System.Reflection;
using Engine.Objects;
using Game.Menus;
using Game.Tests.Interface;
using Kits.Ads;
using Kits.LocalizationTable;

namespace Game.Tests.Menus;

public sealed class MenuTextsTests : IDisposable
{
    private readonly GameUi game = new(withMenu: true);

    public void Dispose() => game.Dispose();

    /// <summary>The keys the menus and settings fill in code, besides the labels the scene names.</summary>
    private static IEnumerable<string> KeysUsedInCode() =>
        typeof(SettingsLabels).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!)
            .Concat(new[]
            {
                MainMenuPanel.NamePromptTitleKey, MainMenuPanel.TooShortKey, SettingsMainMenuPanel.CopiedKey,
                AdCard.TitleKey, AdCard.MessageKey, AdCard.CloseKey, AdCard.ClosesInKey, AdCard.RewardInKey,
                MarvaxKmItem.NoKmPointsKey, MarvaxKmItem.LowBalanceKey, MarvaxKmItem.BuyKey, MarvaxKmItem.BuyWithKmPointsKey,
                MarvaxAdItem.AdsOffKey, MarvaxAdItem.NoAdReadyKey, MarvaxAdItem.AdNotFinishedKey, MarvaxAdItem.CongratulationsKey,
                MarvaxAdItem.RewardedKey, PauseMenuButtons.ExitWarningKey, ViagensOptionsPauseMenu.TripWarningKey,
            });

    /// <summary>
    /// Literal constants added to SettingsLabels are picked up by reflection, but a key declared in
    /// another class is checked only once it is added by hand to KeysUsedInCode.
    /// </summary>
    [Fact]
    public void Every_text_of_the_menus_and_settings_is_in_the_table_in_every_language()
    {
        // Inactive objects are included so that labels on panels not currently shown are checked
        // too; labels with an empty key have nothing to look up.
        var sceneKeys = EngineObject.FindObjectsOfType<LocalizedText>(includeInactive: true).Select(t => t.Key).Where(k => k.Length > 0);
        // ToArray runs the lazy queries once instead of again for each language.
        var keys = sceneKeys.Concat(KeysUsedInCode()).Distinct().ToArray();

        // Assert.All passes on an empty sequence, so one known key proves that the gathering found
        // something.
        Assert.Contains("Configuracoes.Qualidade.Ultra", keys);
        var table = LocalizationReader.Table;
        foreach (var language in table.Languages)
            Assert.All(keys, key => Assert.True(table.TryGet(key, language, out _), $"{key} has no text in {language}"));
    }

    /// <summary>
    /// The table holds unformatted strings, so the placeholder and its precision are part of the
    /// comparison: {0:F1} prints 1.25 with one decimal, {0:F0} with none.
    /// </summary>
    [Theory]
    [InlineData(SettingsLabels.MasterVolume, "Volume Geral: {0}%")]
    [InlineData(SettingsLabels.SfxVolume, "Volume dos Efeitos: {0}%")]
    [InlineData(SettingsLabels.MusicVolume, "Volume da Música: {0}%")]
    [InlineData(SettingsLabels.Resolution, "Resolução: {0:F1}x")]
    [InlineData(SettingsLabels.RenderDistance, "Distância de Renderização: {0:F0}m")]
    [InlineData(SettingsLabels.MirrorSmoothness, "Suavidade do Espelho: {0}")]
    [InlineData(SettingsLabels.TrafficDensity, "Densidade do Tráfego: {0}")]
    [InlineData(SettingsLabels.ShortMaster, "Geral: {0}%")]
    [InlineData(SettingsLabels.ShortSfx, "Efeitos: {0}%")]
    [InlineData(SettingsLabels.ShortMusic, "Música: {0}%")]
    [InlineData(SettingsLabels.ShortRenderDistance, "Distância: {0:F0}m")]
    [InlineData(SettingsLabels.CameraSensitivity, "Sensibilidade da Camera: {0:F1}")]
    [InlineData(SettingsLabels.WheelAngle, "Ângulo do volante: {0:F1}°")]
    [InlineData(SettingsLabels.SteeringSensitivity, "Sensibilidade da Direção: {0:F1}")]
    [InlineData(SettingsLabels.WheelReturnSpeed, "Velocidade de retorno: {0:F1}")]
    [InlineData(SettingsLabels.GyroSensitivity, "Sensibilidade do Giroscópio: {0:F1}")]
    [InlineData(MainMenuPanel.NamePromptTitleKey, "Digite seu nome")]
    [InlineData(SettingsMainMenuPanel.CopiedKey, "ID copiado com sucesso!")]
    public void The_portuguese_texts_are_the_games_own(string key, string text)
    {
        Assert.True(LocalizationReader.Table.TryGet(key, "Português", out var found));
        Assert.Equal(text, found);
    }
}
