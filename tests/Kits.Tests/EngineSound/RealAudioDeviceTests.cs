/*
 * Plays a small scene through the real output and compares the voices the scene counts with those
 * the output reports. The device is opened first, then an engine with rising speed and a horn with
 * one short hiss are stepped. Both outcomes share the scene and its checks, and differ only in the
 * expected output voices and log entries. At the end everything is silenced and the output must
 * hold no voice.
 */
using System.Numerics;
using Engine.App;
using Engine.Audio;
using Engine.Logging;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Kits.EngineSound;
using Kits.VehiclePhysics.Sound;

namespace Kits.Tests.EngineSound;

/// <summary>
/// The machine's real sound output through Raylib. CI runs it on the ALSA null device with
/// TRUCKGAME_EXPECT_AUDIO_DEVICE=1, where the device must open; elsewhere a machine without a device must say so once
/// and run the same scene silently.
/// </summary>
public sealed class RealAudioDeviceTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void The_real_backend_opens_plays_an_engine_instance_and_a_panned_one_shot_and_closes_or_warns_once_without_a_device()
    {
        bool expected = Environment.GetEnvironmentVariable("TRUCKGAME_EXPECT_AUDIO_DEVICE") == "1";
        using var world = EngineWorld.CreateForTests(options: new LaunchOptions { BatchMode = false });
        // Capturing has to start before the device is opened, or the warning of a failed opening
        // would be missed.
        using var log = new LogCapture();
        bool opened = world.OpenAudioDevice();
        // Fails only when a device is expected and did not open; anywhere else both results are
        // accepted.
        Assert.True(opened || !expected, "the audio device did not open although this run expects one");

        var camera = new GameObject("camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        var bank = new EngineSoundBank("device-test",
            [new EngineSoundLayer(600f, VehicleSoundSynth.DieselLoop("device-on-600", 600f, turns: 4), VehicleSoundSynth.DieselOffLoadLoop("device-off-600", 600f, turns: 4)),
             new EngineSoundLayer(1200f, VehicleSoundSynth.DieselLoop("device-on-1200", 1200f, turns: 4), VehicleSoundSynth.DieselOffLoadLoop("device-off-1200", 1200f, turns: 4))],
            null, null);
        var engine = new GameObject("engine").AddComponent<EngineSoundInstance>();
        engine.Transform.Position = new Vector3(0, 0, 8);
        engine.Bank = bank;
        engine.CurrentRpm = 900f;
        engine.GasPedalPressed = true;
        var horn = new GameObject("horn").AddComponent<AudioSource>();
        // Fully spatial and 10 units to the side of the camera, so the hiss is panned.
        horn.Transform.Position = new Vector3(10, 0, 0);
        horn.SpatialBlend = 1f;
        horn.PlayOnAwake = false;

        // Ten steps of 50 rpm take the engine from 900 to 1400, so blend and pitch change while
        // the loops play.
        for (int i = 0; i < 10; i++)
        {
            engine.CurrentRpm += 50f;
            world.Step(Frame);
        }
        horn.PlayOneShot(VehicleSoundSynth.AirHiss("device-hiss", seconds: 0.3f));
        // Five frames last about 0.08 s, so the 0.3 s hiss is still sounding when voices are
        // counted.
        world.StepFrames(5, Frame);

        Assert.True(engine.PlayingVoices >= 2);
        Assert.Single(horn.Voices);
        if (opened)
        {
            // The engine's voices plus the one hiss.
            Assert.Equal(engine.PlayingVoices + 1, world.AudioOutputVoices);
            Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
        }
        else
        {
            Assert.Equal(0, world.AudioOutputVoices);
            Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
            Assert.Contains("No audio device could be opened", log.Entries.Single(e => e.Level == LogLevel.Warning).Message);
        }
        engine.GameObject.SetActive(false);
        horn.Stop();
        // The output is checked after one more frame, once the engine is inactive and the horn
        // stopped.
        world.Step(Frame);
        Assert.Equal(0, world.AudioOutputVoices);
    }
}
