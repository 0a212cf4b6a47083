/*
 * Drives the settings screens through a live test interface and checks what an action does to the
 * labels, the current settings record, the applied engine state and the text stored in
 * Preferences. A typical test opens the hub, presses one of its buttons, waits for the screen to
 * appear, then clicks or drags controls and reads the results. Much of the checking is about
 * timing: whether a change reaches the record or the store at once, on release, or only when the
 * screen closes. The static accessors reach screens and settings through shared managers, so they
 * depend on the interface built for the running test.
 */
using System.Numerics;
using Engine.App;
using Engine.Logging;
using Engine.Objects;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;
using Game.Content;
using Game.Core;
using Game.Menus;
using Game.Tests.Interface;
using Kits.LocalizationTable;

namespace Game.Tests.Menus;

public sealed class SettingsScreensTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the interface is built before log capture
    /// begins, and Dispose releases the two in reverse.
    /// </summary>
    private readonly GameUi game = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        game.Dispose();
    }

    /// <summary>
    /// Looked up again on each use, not cached. The test that destroys the settings manager
    /// therefore takes its own reference to the record first.
    /// </summary>
    private static GameSettings Current => SettingsManager.CurrentSettings!;

    private static SettingsMainMenuPanel Hub => UIManager.GetScreen<SettingsMainMenuPanel>()!;

    private static AudioAndVideoSettingsPanel AudioVideo => (AudioAndVideoSettingsPanel)Hub.audioAndVideoPanel!;

    private static ControlsSettingsPanel Controls => (ControlsSettingsPanel)Hub.controlsPanel!;

    private static LanguageSettingsPanel Languages => (LanguageSettingsPanel)Hub.languagePanel!;

    /// <summary>
    /// The raw stored text. Tests search it for fragments, so a match such as "masterVolume": 0.5
    /// also accepts 0.503; the check is on the leading digits, not on an exact number.
    /// </summary>
    private static string Stored => Preferences.GetString(SettingsManager.SETTINGS_KEY);

    private void OpenHub()
    {
        Hub.Show();
        // Gives the screen time to finish opening before a test clicks on it.
        game.Wait(0.3f);
    }

    /// <summary>
    /// Takes a selector instead of a button so that the button is read from the hub after it has
    /// been shown.
    /// </summary>
    private void Open(Func<SettingsMainMenuPanel, Button?> button)
    {
        OpenHub();
        game.Click(button(Hub)!);
        game.Wait(0.3f);
    }

    /// <summary>
    /// Presses the slider in its middle, drags to a fraction of its length (past 1 reaches the end) and lets go,
    /// as a finger would.
    /// </summary>
    private void Tap(Slider slider, float fraction)
    {
        // The fill's parent is the full track, so a fraction of its width corresponds to a
        // fraction of the slider's range whatever the current value is.
        var area = slider.FillRect!.ParentRect!.ScreenRect;
        var input = game.World.Input;
        input.MousePosition = new Vector2(area.X + area.Width / 2f, area.Y + area.Height / 2f);
        input.SetMouseButton(0, true);
        // The press needs a frame of its own: if the pointer moved before this step, the interface
        // would see a press at the target and no drag.
        game.Step();
        input.MousePosition = new Vector2(area.X + area.Width * fraction, area.Y + area.Height / 2f);
        game.Step(2);
        input.SetMouseButton(0, false);
        // One more frame with the button up, so that the handlers for letting go have run before
        // the caller asserts.
        game.Step();
    }

    [Fact]
    public void The_complete_screen_shows_the_record_in_its_labels_without_writing_it_back()
    {
        // Set on the record before the screen opens, so the 12% label below can only come from
        // reading the record.
        Current.musicVolume = 0.125f;

        Open(h => h.audioAndVideoButton);

        Assert.True(AudioVideo.IsVisible);
        Assert.Equal("Volume Geral: 100%", AudioVideo.masterVolumeText!.Content);
        Assert.Equal("Volume dos Efeitos: 100%", AudioVideo.sfxVolumeText!.Content);
        Assert.Equal("Volume da Música: 12%", AudioVideo.musicVolumeText!.Content);
        Assert.Equal("Resolução: 0.7x", AudioVideo.resolutionText!.Content);
        Assert.Equal("Distância de Renderização: 100m", AudioVideo.renderDistanceText!.Content);
        Assert.Equal("Suavidade do Espelho: 0", AudioVideo.smoothMirrorText!.Content);
        Assert.Equal("Densidade do Tráfego: 5", AudioVideo.trafficDensityText!.Content);
        Assert.Equal(0.35f, AudioVideo.exposureValue!.Value);
        // Filling the sliders while opening must not count as a user's change: no key is stored
        // and no save is logged.
        Assert.False(Preferences.HasKey(SettingsManager.SETTINGS_KEY));
        Assert.False(log.Contains("Settings saved"));
    }

    /// <summary>
    /// The halves decide the rule: 12.5 goes down to 12 and 55.5 goes up to 56, while 56.5 goes
    /// down to 56. Rounding halves upwards would give 13 and 57.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 12)]
    [InlineData(0.565f, 56)]
    [InlineData(0.555f, 56)]
    [InlineData(0.5f, 50)]
    [InlineData(0f, 0)]
    [InlineData(1f, 100)]
    public void Percentages_are_whole_numbers_with_halves_to_the_even_neighbour(float value, int percent)
    {
        Assert.Equal(percent, SettingsLabels.Percent(value));
        Current.masterVolume = value;
        Open(h => h.audioAndVideoButton);
        Assert.Equal($"Volume Geral: {percent}%", AudioVideo.masterVolumeText!.Content);
    }

    [Fact]
    public void Releasing_a_volume_slider_is_heard_at_once_and_stored_only_when_the_screen_closes()
    {
        Open(h => h.audioAndVideoButton);

        Tap(AudioVideo.masterVolumeSlider!, 0.5f);

        // Compared to two decimals because the value comes from a pointer position on the track.
        Assert.Equal(0.5f, Current.masterVolume, 2);
        Assert.Equal("Volume Geral: 50%", AudioVideo.masterVolumeText!.Content);
        GameAudio.Mixer!.GetFloat(SettingsApplier.SfxVolumeParameter, out var effects);
        // Only the master slider moved, yet the effects level falls: master 0.5 times effects 1
        // gives 20 × log10(0.5), about -6.02 dB. The mixer thus follows the release while the
        // store is still empty.
        Assert.Equal(-6.02f, effects, 1);
        Assert.False(Preferences.HasKey(SettingsManager.SETTINGS_KEY));

        game.Click(AudioVideo.closeButton!);

        // Checked before the wait, so the write belongs to the click on close and not to the end
        // of the closing transition.
        Assert.Contains("\"masterVolume\": 0.5", Stored);
        game.Wait(0.3f);
        Assert.False(AudioVideo.IsVisible);
    }

    [Fact]
    public void Releasing_a_graphics_slider_writes_saves_and_applies_every_graphics_value()
    {
        Open(h => h.audioAndVideoButton);
        // Changed without any release. Finding 1.2 in the store afterwards proves that releasing
        // the resolution slider writes the other graphics values too.
        AudioVideo.exposureValue!.Value = 1.2f;

        Tap(AudioVideo.resolutionSlider!, 1.2f);

        Assert.Equal("Resolução: 2.0x", AudioVideo.resolutionText!.Content);
        Assert.Equal(2f, QualitySettings.RenderScale);
        Assert.Contains("\"resolutionScale\": 2", Stored);
        Assert.Contains("\"exposureValue\": 1.2", Stored);
    }

    [Fact]
    public void Choosing_a_quality_level_marks_its_button_and_applies_and_saves_it_at_once()
    {
        Open(h => h.audioAndVideoButton);

        game.Click(AudioVideo.qualityButtons[1]!);

        // The chosen level is marked by making its button unclickable, so the single false sits at
        // index 1.
        Assert.Equal(new[] { true, false, true, true }, AudioVideo.qualityButtons.Select(b => b!.Interactable));
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        Assert.Contains("\"qualityLevel\": 1", Stored);
    }

    [Theory]
    [InlineData(RuntimePlatform.DesktopClient, 2f)]
    [InlineData(RuntimePlatform.MobileClient, 1f)]
    public void The_resolution_slider_ends_at_one_on_a_phone_and_at_two_elsewhere(RuntimePlatform platform, float end)
    {
        // Set before opening, so that the screen picks its slider range with this platform in
        // place.
        game.World.App.Platform = platform;

        Open(h => h.audioAndVideoButton);

        Assert.Equal((0.3f, end), (AudioVideo.resolutionSlider!.MinValue, AudioVideo.resolutionSlider.MaxValue));
        Assert.Equal((70f, 500f), (AudioVideo.renderDistanceSlider!.MinValue, AudioVideo.renderDistanceSlider.MaxValue));
        Assert.Equal((0.25f, 1.5f), (AudioVideo.exposureValue!.MinValue, AudioVideo.exposureValue.MaxValue));
        Assert.True(AudioVideo.trafficDensity!.WholeNumbers);
    }

    [Fact]
    public void A_screen_already_closed_writes_nothing_when_the_hub_shows_again()
    {
        Open(h => h.audioAndVideoButton);
        game.Click(AudioVideo.closeButton!);
        game.Wait(0.3f);
        // The closed screen's slider still stands at its earlier distance. If showing the hub
        // closed that screen a second time and wrote its sliders back, 480 would be lost.
        Current.renderDistance = 480f;
        Hub.Hide();
        game.Wait(0.3f);

        OpenHub();

        Assert.Equal(480f, Current.renderDistance);
    }

    [Fact]
    public void Missing_controls_are_skipped_and_written_as_their_fixed_values()
    {
        AudioAndVideoSettingsPanel? bare = null;
        GameUi.Tree("Bare", root =>
        {
            root.AddComponent<RectTransform>();
            root.AddComponent<CanvasGroup>();
            // A panel with none of its controls assigned, so opening it and writing from it both
            // meet nulls throughout.
            bare = root.AddComponent<AudioAndVideoSettingsPanel>();
        });
        // Both values differ from the expected fallbacks, so the assertions fail if the update
        // leaves the record alone.
        Current.resolutionScale = 1.7f;
        Current.masterVolume = 0.2f;

        bare!.Show();
        bare.UpdateSettings();

        // These fallbacks are not the values a fresh record shows: resolution is written as 0.9
        // where the screen normally opens at 0.7, and distance as 150 where it opens at 100.
        Assert.Equal((0.9f, 150f, 5f, 0f, 0.5f), (Current.resolutionScale, Current.renderDistance, Current.trafficDensity, Current.mirrorSmoothLevel, Current.exposureValue));
        Assert.Equal((true, false, 1f), (Current.enableShadows, Current.enableVegetationShadows, Current.masterVolume));
    }

    [Fact]
    public void Gyroscope_mode_shows_only_its_rows_saves_at_once_and_its_slider_waits_for_the_screen_to_close()
    {
        Open(h => h.controlsButton);
        Assert.Equal("Ângulo do volante: 270.0°", Controls.mobileSteeringAngleText!.Content);

        game.Click(Controls.gyroscopeButton!);

        // The mode is stored as its number, so renumbering the enum would change the meaning of
        // settings already saved.
        Assert.Contains("\"mobileSteering\": 2", Stored);
        Assert.Equal(new[] { true, false, false, false, true }, RowsShown());
        Assert.Equal(new[] { true, true, false }, new[] { Controls.steeringWheelButton, Controls.buttonsButton, Controls.gyroscopeButton }.Select(b => b!.Interactable));

        Tap(Controls.mobileGyroSensitivitySlider!, 1.2f);
        Assert.Equal("Sensibilidade do Giroscópio: 4.0", Controls.mobileGyroSensitivityText!.Content);
        // The label already reads 4.0 while the record keeps 1. Unlike the mode button, this
        // slider reaches the record and the store only through the close below.
        Assert.Equal(1f, Current.mobileGyroSensi);

        game.Click(Controls.closeButton!);
        Assert.Equal(4f, Current.mobileGyroSensi);
        Assert.Contains("\"mobileGyroSensi\": 4", Stored);
    }

    /// <summary>
    /// The flags follow the order of ControlSliders: camera, wheel angle, wheel return speed,
    /// steering sensitivity, gyroscope sensitivity. The camera row stays on in all three modes.
    /// </summary>
    [Theory]
    [InlineData(MobileSteeringType.SteeringWheel, new[] { true, true, true, false, false })]
    [InlineData(MobileSteeringType.Buttons, new[] { true, false, true, true, false })]
    [InlineData(MobileSteeringType.Gyroscope, new[] { true, false, false, false, true })]
    public void Each_steering_mode_shows_its_own_rows(MobileSteeringType mode, bool[] rows)
    {
        Current.mobileSteering = mode;

        Open(h => h.controlsButton);

        Assert.Equal(mode, Controls.currentControlType);
        Assert.Equal(rows, RowsShown());
    }

    [Fact]
    public void The_gears_toggle_saves_at_once_and_the_control_ranges_are_the_screens()
    {
        Open(h => h.controlsButton);

        game.Click(Controls.manualTransmissionToggle!);

        Assert.True(Current.manualTransmission);
        Assert.Contains("\"manualTransmission\": true", Stored);
        // Pairs are matched by position, so reordering ControlSliders breaks this list as well as
        // the row flags.
        Assert.Equal(new[] { (0.05f, 2f), (90f, 920f), (0f, 5f), (0.25f, 3f), (0.1f, 4f) }, ControlSliders().Select(s => (s.MinValue, s.MaxValue)));
    }

    [Fact]
    public void The_current_language_cannot_be_chosen_and_another_switches_every_text_and_is_stored()
    {
        Open(h => h.languageButton);
        var buttons = Languages.languageButtonItems.ToDictionary(i => i.languageKey, i => i.buttonItem!);
        Assert.False(buttons["Português"].Interactable);
        // This label belongs to another screen, so its change to "Back" shows that the switch
        // reaches texts outside the language screen.
        var backLabel = AudioVideo.closeButton!.GetComponentInChildren<Text>()!;
        Assert.Equal("Voltar", backLabel.Content);

        // Clicking the current language must do nothing; the missing save message is the evidence.
        game.Click(buttons["Português"]);
        Assert.False(log.Contains("Settings saved"));
        game.Click(buttons["Inglês"]);

        Assert.Equal("Inglês", LocalizationReader.Language);
        Assert.Equal("Back", backLabel.Content);
        Assert.Contains("\"language\": \"Inglês\"", Stored);
        Assert.Equal(new[] { true, false, true }, Languages.languageButtonItems.Select(i => i.buttonItem!.Interactable));
    }

    /// <summary>
    /// Ties the offered list to the text table: a language added to the buttons without a matching
    /// column fails here.
    /// </summary>
    [Fact]
    public void Every_offered_language_is_a_column_of_the_text_table() =>
        Assert.All(SettingsInterface.Languages, l => Assert.Contains(l.Key, LocalizationReader.Languages));

    [Fact]
    public void The_hub_hides_battery_saving_on_a_desktop_and_shows_the_user_id()
    {
        // Set before the hub opens, since the label is expected to be filled by then.
        GameDataManager.CurrentGameData.user.UserUID = "a85a6814-25a4-4fcd-a807-49c619bbf8be";

        OpenHub();

        Assert.False(Hub.batteryEconomyToggle!.GameObject.ActiveSelf);
        Assert.Equal("USER ID a85a6814-25a4-4fcd-a807-49c619bbf8be", Hub.userGUID!.Content);
    }

    [Fact]
    public void On_a_phone_battery_saving_shows_saves_and_caps_the_frame_rate_at_once()
    {
        game.World.App.Platform = RuntimePlatform.MobileClient;
        OpenHub();
        Assert.True(Hub.batteryEconomyToggle!.GameObject.ActiveSelf);

        game.Click(Hub.batteryEconomyToggle);

        Assert.True(Current.batteryEconomy);
        // The cap is applied by the click itself; the hub is still open at this point.
        Assert.Equal(30, Application.TargetFrameRate);
        Assert.Contains("\"batteryEconomy\": true", Stored);
    }

    [Fact]
    public void Copying_the_user_id_puts_it_on_the_clipboard_and_says_so()
    {
        GameDataManager.CurrentGameData.user.UserUID = "id-123";
        OpenHub();

        game.Click(Hub.copyUserGUID!);
        game.Wait(0.3f);

        Assert.Equal("id-123", SystemClipboard.Text);
        // The notice uses an empty title and only the confirm button, as there is nothing to
        // cancel.
        Assert.Equal("", game.Popup.titleText!.Content);
        Assert.Equal("ID copiado com sucesso!", game.Popup.messageText!.Content);
        Assert.True(game.Popup.confirmButton!.GameObject.ActiveSelf);
        Assert.False(game.Popup.cancelButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_privacy_policy_opens_the_studio_site_page_in_the_browser()
    {
        var opened = new List<Uri>();
        // Collects the address instead of starting a browser, and returns true to report that it
        // was opened.
        game.World.App.UrlOpener = uri =>
        {
            opened.Add(uri);
            return true;
        };
        OpenHub();

        game.Click(Hub.privacyPolicyButton!);

        // Built from the default site address, so changing that address does not break the test.
        // Single also fails if one click opens the page twice.
        Assert.Equal(new Uri(new StudioSite().siteAddress + "/politicas"), Assert.Single(opened));
    }

    /// <summary>
    /// Surrounding spaces and a trailing slash are dropped before the path is added. An address
    /// that already has a path or query, uses a scheme other than http or https, has no scheme, or
    /// is empty gives null and a log message.
    /// </summary>
    [Theory]
    [InlineData("https://ipe.example", "https://ipe.example/politicas")]
    [InlineData(" https://ipe.example/ ", "https://ipe.example/politicas")]
    [InlineData("http://ipe.example", "http://ipe.example/politicas")]
    [InlineData("https://ipe.example/loja", null)]
    [InlineData("https://ipe.example?x=1", null)]
    [InlineData("javascript:alert(1)//", null)]
    [InlineData("file:///etc", null)]
    [InlineData("ipe.example", null)]
    [InlineData("", null)]
    public void The_privacy_page_is_the_site_address_with_its_path_and_nothing_else_opens(string site, string? page)
    {
        Assert.Equal(page, new StudioSite { siteAddress = site }.PrivacyPolicyUrl());
        if (page is null) Assert.True(log.Contains("the privacy policy cannot be opened"));
    }

    [Fact]
    public void The_sound_screen_sets_itself_up_when_enabled_and_a_release_saves_the_three_volumes()
    {
        AudioSettingsPanel? panel = null;
        Current.sfxVolume = 0.25f;
        // Built on a canvas of its own without the hub, so the panel has to fill its labels and
        // sliders by itself.
        GameUi.Tree("Sound", root => panel = SettingsInterface.BuildAudioPanel(UiFactory.Canvas("Canvas", root.Transform, 50).Transform));
        panel!.Show();
        game.Wait(0.3f);
        Assert.Equal(new[] { "Geral: 100%", "Efeitos: 25%", "Música: 100%" }, new[] { panel.masterVolumeText, panel.sfxVolumeText, panel.musicVolumeText }.Select(t => t!.Content));

        Tap(panel.musicVolumeSlider!, 0.5f);

        Assert.Equal("Música: 50%", panel.musicVolumeText!.Content);
        // Stored by the release, with the screen still open; the combined audio and video screen
        // waits for its close button. The untouched effects volume is written along with it.
        Assert.Contains("\"musicVolume\": 0.5", Stored);
        Assert.Contains("\"sfxVolume\": 0.25", Stored);
    }

    [Fact]
    public void The_graphics_screen_moves_labels_while_sliding_and_writes_when_a_button_or_the_close_says_so()
    {
        GraphicsSettingsPanel? panel = null;
        GameUi.Tree("Graphics", root => panel = SettingsInterface.BuildGraphicsPanel(UiFactory.Canvas("Canvas", root.Transform, 50).Transform));
        panel!.Show();
        game.Wait(0.3f);
        // The lower end is 0.5 here, against 0.3 on the combined screen, so the two ranges must
        // not be assumed equal.
        Assert.Equal((0.5f, 2f), (panel.resolutionSlider!.MinValue, panel.resolutionSlider.MaxValue));
        Assert.Equal("Distância: 100m", panel.renderDistanceText!.Content);

        Tap(panel.renderDistanceSlider!, 1.2f);
        Assert.Equal("Distância: 500m", panel.renderDistanceText.Content);
        // Letting go of the slider has moved the label to 500m but left the record at 100.
        Assert.Equal(100f, Current.renderDistance);

        game.Click(panel.qualityButtons[0]!);
        // The quality click also carries the waiting distance into the record, which is why 500
        // appears only now.
        Assert.Equal((0, 500f), (Current.qualityLevel, Current.renderDistance));
        Assert.False(panel.qualityButtons[0]!.Interactable);

        Tap(panel.resolutionSlider, 1.2f);
        game.Click(panel.closeButton!);
        Assert.Contains("\"resolutionScale\": 2", Stored);
    }

    [Fact]
    public void Without_a_settings_manager_the_screens_change_the_record_but_save_nothing()
    {
        // Taken before the manager is destroyed, so the assertion looks at the record the screen
        // was given.
        var record = Current;
        EngineObject.DestroyImmediate(SettingsManager.Instance!.GameObject);
        Open(h => h.audioAndVideoButton);

        game.Click(AudioVideo.qualityButtons[0]!);

        Assert.Equal(0, record.qualityLevel);
        // The record took level 0, but nothing applied it: the engine stays at its default level
        // and the store stays empty.
        Assert.Equal(RenderRegistry.DefaultQualityLevel, QualitySettings.GetQualityLevel());
        Assert.False(Preferences.HasKey(SettingsManager.SETTINGS_KEY));
    }

    /// <summary>
    /// A row is the slider's parent object. ActiveSelf reads that row's own flag, so a hidden
    /// ancestor would not show up here.
    /// </summary>
    private bool[] RowsShown() => ControlSliders().Select(s => s.Transform.Parent!.GameObject.ActiveSelf).ToArray();

    /// <summary>
    /// The order is a contract: the row flags and the range list in the tests are compared with it
    /// by position.
    /// </summary>
    private static Slider[] ControlSliders() => new[]
    {
        Controls.cameraSensitivitySlider!, Controls.mobileSteeringAngleSlider!, Controls.mobileSteeringSpeedReturnSlider!,
        Controls.steeringSensitivitySlider!, Controls.mobileGyroSensitivitySlider!,
    };
}
