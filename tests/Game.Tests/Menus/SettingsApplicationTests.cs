/*
 * Checks how the settings record reaches the running game: mixer levels, quality and render scale,
 * the frame-rate cap, the camera, the light and the registered listeners. A world is booted for
 * each test; the test typically edits SettingsManager.CurrentSettings in place, calls a method of
 * the manager or of SettingsApplier, and reads the result back from the engine. Editing the record
 * alone applies nothing, so that call is the step under test. Manager, record and listeners are
 * static, which is why the tests of start-up and of the server reset the statics before booting a
 * second world.
 */
using Engine.App;
using Engine.Audio;
using Engine.Logging;
using Engine.Objects;
using Engine.Rendering;
using Game.Content;
using Game.Menus;

namespace Game.Tests.Menus;

public sealed class SettingsApplicationTests : IDisposable
{
    private readonly GameTestWorld game = new GameTestWorld().Boot();

    public void Dispose() => game.Dispose();

    private static GameSettings Current => SettingsManager.CurrentSettings!;

    private static SettingsManager Manager => SettingsManager.Instance!;

    private static float Level(string parameter)
    {
        // GetFloat reports whether the mixer knows the parameter; without this check a misspelt
        // name could pass as a level of 0.
        Assert.True(GameAudio.Mixer!.GetFloat(parameter, out var decibels));
        return decibels;
    }

    /// <summary>
    /// The level is 20 * log10(volume): 0.25 gives 20 * -0.60206 = -12.0412. The logarithm has no
    /// finite value at zero and none below it, so those volumes take the floor of -80.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.25f, -12.0412f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0f, -80f)]
    [InlineData(-0.5f, -80f)]
    public void A_linear_volume_becomes_twenty_log_ten_decibels_and_nothing_is_minus_eighty(float volume, float decibels) =>
        Assert.Equal(decibels, SettingsApplier.ToMixerLevel(volume), 3);

    [Fact]
    public void Half_master_and_half_effects_set_every_effects_group_to_a_quarter_and_no_music_silences_music()
    {
        Current.masterVolume = 0.5f;
        Current.sfxVolume = 0.5f;
        Current.musicVolume = 0f;

        Manager.UpdateAudioMixers();

        // Master is multiplied into each group: 0.5 * 0.5 = 0.25, or -12.04 decibels. The master
        // parameter itself stays at 0, since lowering it too would count the master volume twice.
        Assert.Equal(-12.04f, Level(SettingsApplier.SfxVolumeParameter), 2);
        Assert.Equal(-12.04f, Level(GameAudio.InterfaceVolumeParameter), 2);
        Assert.Equal(-80f, Level(SettingsApplier.MusicVolumeParameter));
        Assert.Equal(0f, Level(SettingsApplier.MasterVolumeParameter));
        Assert.All(Manager.effectsMixers, asset => Assert.Equal(0.25f, asset!.currentVolume));
        Assert.Equal(0f, Manager.musicMixer!.currentVolume);
    }

    [Theory]
    [InlineData(true, "")]
    [InlineData(false, "SFXVolume")]
    public void A_volume_asset_without_its_group_or_parameter_only_remembers_the_volume(bool withGroup, string parameter)
    {
        // Each case lacks one of the two things needed to reach the mixer: the group, or the name
        // of the parameter.
        var asset = new AudioMixerSettingsAsset { audioMixerGroup = withGroup ? GameAudio.Mixer!.FindGroup("SFX") : null, volumeParameterName = parameter };

        asset.UpdateVolume(0.1f);

        Assert.Equal(0.1f, asset.currentVolume);
        // A volume of 0.1 would be -20 decibels, so a level of 0 shows that the mixer was not
        // touched.
        Assert.Equal(0f, Level(SettingsApplier.SfxVolumeParameter));
    }

    [Fact]
    public void The_direct_mixer_rule_sets_master_effects_and_music()
    {
        // A separate mixer keeps the levels of the booted game out of the result.
        var mixer = AudioMixer.Create(new AudioMixerDefinition
        {
            groups =
            {
                new AudioMixerGroupDefinition { name = "Master", volumeParameter = "MasterVolume" },
                new AudioMixerGroupDefinition { name = "SFX", parent = "Master", volumeParameter = "SFXVolume" },
                new AudioMixerGroupDefinition { name = "Music", parent = "Master", volumeParameter = "MusicVolume" },
            },
        });
        Current.masterVolume = 0.5f;
        Current.sfxVolume = 1f;
        Current.musicVolume = 0f;

        SettingsApplier.ApplyAudioSettings(Current, mixer);
        // A null mixer must be accepted quietly and must leave the levels set by the call before
        // it unchanged.
        SettingsApplier.ApplyAudioSettings(Current, null);

        mixer.GetFloat("MasterVolume", out var master);
        mixer.GetFloat("SFXVolume", out var sfx);
        mixer.GetFloat("MusicVolume", out var music);
        // Here master goes onto its own parameter and effects stay at 0, unlike UpdateAudioMixers,
        // which multiplies master into the groups.
        Assert.Equal((-6.02f, 0f, -80f), (MathF.Round(master, 2), sfx, music));
    }

    [Fact]
    public void Applying_sets_the_quality_level_and_the_render_scale()
    {
        Current.qualityLevel = 0;
        Current.resolutionScale = 1.3f;

        Manager.ApplyAllSettings();

        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal(1.3f, QualitySettings.RenderScale);
    }

    [Theory]
    [InlineData(RuntimePlatform.MobileClient, true, 30)]
    [InlineData(RuntimePlatform.MobileClient, false, 90)]
    [InlineData(RuntimePlatform.DesktopClient, true, 45)]
    public void On_a_phone_battery_saving_caps_the_frame_rate_at_the_next_application(RuntimePlatform platform, bool saving, int frameRate)
    {
        game.World.App.Platform = platform;
        // 45 differs from both phone results, 30 and 90, so the desktop case can show that the
        // rate was left alone.
        Application.TargetFrameRate = 45;
        Current.batteryEconomy = saving;

        Manager.ApplyAllSettings();

        Assert.Equal(frameRate, Application.TargetFrameRate);
    }

    [Fact]
    public void A_listener_registered_twice_is_told_once_per_application_before_the_event()
    {
        var heard = new List<string>();
        var listener = new Listener(s => heard.Add($"listener {s.renderDistance}"));
        var second = new Listener(_ => heard.Add("second"));
        SettingsListeners.RegisterListener(listener);
        SettingsListeners.RegisterListener(second);
        // The repeated registration neither adds a second call nor moves the listener behind the
        // other one.
        SettingsListeners.RegisterListener(listener);
        Action<GameSettings> onChanged = _ => heard.Add("event");
        SettingsManager.OnSettingsChanged += onChanged;
        Current.renderDistance = 200f;

        Manager.ApplyAllSettings();
        SettingsListeners.UnregisterListener(second);
        // Removing a listener that is already gone must do nothing; the second application then
        // reaches only the first listener and the event.
        SettingsListeners.UnregisterListener(second);
        Manager.ApplyAllSettings();

        // The event is static, so the handler is taken off before the test ends.
        SettingsManager.OnSettingsChanged -= onChanged;
        Assert.Equal(new[] { "listener 200", "second", "event", "listener 200", "event" }, heard);
    }

    [Fact]
    public void A_listener_that_fails_is_logged_and_the_others_are_still_told_and_one_added_meanwhile_waits()
    {
        using var log = new LogCapture();
        var heard = new List<string>();
        var late = new Listener(_ => heard.Add("late"));
        SettingsListeners.RegisterListener(new Listener(_ => throw new InvalidOperationException("broken listener")));
        SettingsListeners.RegisterListener(new Listener(_ =>
        {
            heard.Add("after");
            // Registering during a round must not disturb the round in progress: the first gives
            // "after", the second "after" and then "late". The second round registers late again,
            // which has no effect.
            SettingsListeners.RegisterListener(late);
        }));

        Manager.NotifyListeners();
        Manager.NotifyListeners();

        Assert.Equal(new[] { "after", "after", "late" }, heard);
        Assert.True(log.Contains("broken listener"));
    }

    [Fact]
    public void At_start_up_the_early_listeners_are_told_twice()
    {
        // Clears the registry left by the first boot, then registers before the new boot, so the
        // listener hears all that start-up applies up to the end of the first frame.
        GameTestWorld.ResetStatics();
        using var fresh = new GameTestWorld();
        var told = 0;
        SettingsListeners.RegisterListener(new Listener(_ => told++));

        fresh.Boot();
        fresh.World.Step();

        Assert.Equal(2, told);
    }

    [Fact]
    public void A_second_manager_removes_itself_and_leaves_the_first_and_its_record()
    {
        var first = Manager;
        var record = Current;

        var second = new GameObject("Another SettingsManager").AddComponent<SettingsManager>();
        // The check on the second manager comes after a frame, by which time it must have been
        // destroyed without replacing the static instance or record.
        game.World.Step();

        Assert.Same(first, SettingsManager.Instance);
        Assert.Same(record, SettingsManager.CurrentSettings);
        Assert.True(second.Destroyed);
        Assert.True(first.GameObject.Scene.IsPersistent);
    }

    [Fact]
    public void On_the_dedicated_server_the_manager_is_off_and_there_is_no_record()
    {
        GameTestWorld.ResetStatics();
        using var server = new GameTestWorld(new LaunchOptions { Server = true, BatchMode = true }).Boot();
        server.World.Step();

        Assert.Null(SettingsManager.CurrentSettings);
        // The manager's object is switched off on the server, so the search finds it only with
        // inactive objects included.
        Assert.False(EngineObject.FindObjectOfType<SettingsManager>(includeInactive: true)!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_menu_camera_and_light_follow_render_distance_and_shadows()
    {
        game.World.Step();
        var camera = Camera.Main!;
        var light = EngineObject.FindObjectOfType<MainLightGameSettings>()!.GetComponent<Light>()!;
        Current.renderDistance = 420f;
        Current.enableShadows = false;
        Current.enableVegetationShadows = true;

        Manager.ApplyAllSettings();

        Assert.Equal(420f, camera.FarClip);
        Assert.Equal(LightShadows.None, light.Shadows);
        // 129 is 128 + 1: vegetation shadows add the bit 128 to the base bit 1. They do so even
        // with shadows switched off, so the two settings are applied independently.
        Assert.Equal(129u, light.ShadowRenderingLayers);

        Current.enableShadows = true;
        Current.enableVegetationShadows = false;
        Manager.ApplyAllSettings();
        Assert.Equal(LightShadows.Soft, light.Shadows);
        Assert.Equal(1u, light.ShadowRenderingLayers);
    }

    [Fact]
    public void A_camera_that_keeps_its_far_clip_is_left_alone_and_a_destroyed_one_stops_listening()
    {
        var go = new GameObject("Mirror camera");
        go.AddComponent<Camera>().FarClip = 50f;
        var settings = go.AddComponent<CameraGameSettings>();
        // The camera still registers as a listener, but its own far clip of 50 must survive an
        // application.
        settings.UpdateFarClip = false;
        game.World.Step();
        Assert.Contains(settings, SettingsListeners.listeners);

        Manager.ApplyAllSettings();
        Assert.Equal(50f, go.GetComponent<Camera>()!.FarClip);

        // The object leaves the static list once the destruction has been processed by a step;
        // otherwise later notifications would still reach a destroyed camera.
        EngineObject.Destroy(go);
        game.World.Step();
        Assert.DoesNotContain(settings, SettingsListeners.listeners);
    }

    private sealed class Listener(Action<GameSettings> onUpdated) : ISettingsListener
    {
        public void OnSettingsUpdated(GameSettings settings) => onUpdated(settings);
    }
}
