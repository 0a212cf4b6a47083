/*
 * Tests the interface sounds and the press animation of game buttons in a world booted into the
 * start-up scene without its main menu. That boot supplies the UIAudioManager and its sound
 * config, which the tests reach through the static Instance. Sounds are started by id, by record
 * or by a simulated click, then checked through the voices on the manager's one AudioSource. The
 * button tests hold the mouse down over several frames and read the scale of the transform.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Logging;
using Engine.Objects;
using Game.Content;
using Game.Core;
using Kits.Tween;

namespace Game.Tests.Interface;

public sealed class InterfaceSoundTests : IDisposable
{
    private readonly GameUi game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looked up on each use, so it is valid only after the GameUi field has booted the scene.
    /// </summary>
    private static UIAudioManager Manager => UIAudioManager.Instance!;

    private static IReadOnlyList<AudioVoice> Voices => Manager._audioSource!.Voices;

    [Fact]
    public void Start_up_sets_up_one_plain_stereo_source_on_the_interface_group()
    {
        var source = Manager._audioSource!;
        Assert.Same(Manager, ServiceLocator.Get<UIAudioManager>());
        Assert.Equal("UI", source.OutputAudioMixerGroup!.Name);
        Assert.Equal(0f, source.SpatialBlend);
        Assert.False(source.PlayOnAwake);
        Assert.False(source.IsPlaying);
        Assert.Single(Manager.GetComponents<AudioSource>());
    }

    [Fact]
    public void A_sound_found_by_id_plays_once_at_its_volume_and_sets_the_pitch()
    {
        var record = Manager.soundConfig!.GetClip("popupOpen")!;
        // Changed in the record first, to show that playing copies the pitch onto the source,
        // while the volume travels with the single voice.
        record.pitch = 1.25f;

        Manager.PlaySound("popupOpen");

        var voice = Assert.Single(Voices);
        Assert.Same(record.clip, voice.Clip);
        Assert.Equal(record.volume, voice.VolumeScale);
        Assert.Equal(1.25f, Manager._audioSource!.Pitch);
    }

    [Fact]
    public void Two_records_with_one_id_play_the_first()
    {
        var config = Manager.soundConfig!;
        var first = config.sounds[0];
        // The duplicate carries the error clip, so the clip that plays tells which of the two
        // records was picked.
        config.sounds = new[] { first, new UISoundConfig.UISound { id = first.id, clip = config.Error!.clip, volume = 1f } };

        Manager.PlaySound(first.id);

        Assert.Same(first.clip, Voices.Single().Clip);
    }

    /// <summary>
    /// An empty id takes the same path as an unknown one, which is why its message has two spaces
    /// in a row.
    /// </summary>
    [Theory]
    [InlineData("Click", "Sound with ID Click not found!")]
    [InlineData("", "Sound with ID  not found!")]
    public void An_unknown_id_is_reported_and_plays_nothing(string id, string message)
    {
        using var log = new LogCapture();
        Manager.PlaySound(id);
        Assert.Empty(Voices);
        Assert.True(log.Contains(message));
    }

    [Fact]
    public void Without_a_sound_config_or_with_no_record_it_reports_and_plays_nothing()
    {
        using var log = new LogCapture();
        // The cast selects the overload that takes a record, since a bare null would fit the
        // string overload too. The config is still assigned here, so the null record is what gets
        // reported.
        Manager.PlaySound((UISoundConfig.UISound?)null);
        Assert.True(log.Contains("#UI Audio Manager# Trying UI Play sound is Null"));

        Manager._soundConfig = null;
        Manager.PlaySound("click");
        Manager.PlaySound(new UISoundConfig.UISound());

        // One report from the call by id and one from the call by record: both overloads check for
        // the config.
        Assert.Equal(2, log.Count("Sound config not assigned!"));
        Assert.Empty(Voices);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_game_button_plays_the_click_preset_or_the_disabled_one(bool interactable)
    {
        var button = UiFactory.Button(game.Canvas(), "Buy", "Texto.Confirmar", UiTheme.Accent, UiTheme.OnAccent);
        button.GetComponent<Engine.UI.RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 60));
        button.Interactable = interactable;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        game.Click(button);

        var config = Manager.soundConfig!;
        // A disabled button still answers a click with a sound of its own, but its listener is not
        // called, hence zero clicks.
        var preset = interactable ? config.ButtonClick! : config.ButtonClickDisabled!;
        var voice = Voices.Single();
        Assert.Same(preset.clip, voice.Clip);
        Assert.Equal(preset.volume, voice.VolumeScale);
        Assert.Equal(interactable ? 1 : 0, clicks);
    }

    [Fact]
    public void Interface_sounds_are_heard_through_the_global_pause()
    {
        // Paused before the sound starts; a voice held back by the pause would still be listed
        // after the one-second wait.
        AudioListener.Pause = true;
        Manager.PlaySound("click");
        game.Wait(1f);
        Assert.Empty(Voices);
    }

    [Fact]
    public void A_game_button_shrinks_while_pressed_and_grows_back_when_released()
    {
        var button = UiFactory.Button(game.Canvas(), "Buy", "Texto.Confirmar", UiTheme.Accent, UiTheme.OnAccent);
        button.GetComponent<Engine.UI.RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 60));
        game.World.Input.MousePosition = new Vector2(640, 360);
        game.World.Input.SetMouseButton(0, true);
        game.Wait(0.2f);
        Assert.Equal(aButton.PressedScale, button.Transform.LocalScale.X, 4);

        game.World.Input.SetMouseButton(0, false);
        // The release is noticed only when a frame runs, so the tween back exists after this step
        // and needs the next wait to end exactly at scale one.
        game.Step();
        Assert.True(Tweens.IsTweening(button.Transform));
        game.Wait(0.2f);

        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Fact]
    public void Without_the_press_animation_the_button_keeps_its_size()
    {
        var button = UiFactory.Button(game.Canvas(), "Buy", "Texto.Confirmar", UiTheme.Accent, UiTheme.OnAccent);
        button.useAnimation = false;
        // The button is not placed by hand here, so the pointer position is taken from its actual
        // box.
        game.World.Input.MousePosition = button.RectTransform.ScreenRect.Center;
        game.World.Input.SetMouseButton(0, true);
        game.Wait(0.2f);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Fact]
    public void A_second_sound_manager_is_refused_creates_no_source_and_is_not_published()
    {
        var second = new GameObject("UIAudioManager (copy)").AddComponent<UIAudioManager>();
        // Called by hand while the booted manager holds Instance; the copy must stop before it
        // creates an AudioSource or replaces that instance.
        second.OnInitGame();
        Assert.Null(second._audioSource);
        Assert.NotSame(second, UIAudioManager.Instance);
    }
}
