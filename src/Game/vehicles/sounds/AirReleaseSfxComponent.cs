/*
 * Reacts to state changes of the vehicle's lift axle rather than polling it. Initialize supplies a
 * default clip if none is set and subscribes to the axle module; the handler then either plays a
 * random clip or starts FadeOut. The fade runs as a routine on the vehicle controller, and
 * currentFadeRoutine keeps it so that the next change can cancel it.
 */
using System.Collections;
using Engine.Routines;
using Engine.Timing;
using Game.Core;

namespace Game.Vehicles.Sounds;

/// <summary>
/// The hiss of air let out as the lift axle goes down: it starts afresh each time the axle starts down and fades
/// out over 0.2 s at any other change of the axle.
/// </summary>
public sealed class AirReleaseSfxComponent : VehicleSfxComponent
{
    private const float FadeSeconds = 0.2f;
    private const float MinVolumeFactor = 0.8f;
    private const float MaxVolumeFactor = 1.2f;

    public Routine? currentFadeRoutine;

    public override void Initialize(VehicleSfxController controller)
    {
        base.Initialize(controller);
        if (clips.Count == 0 && GameResources.Instance?.trucks.axleLiftAirPressureSfx is { } hiss) clips.Add(hiss);
        var vc = controller.vehicleController;
        if (vc?.GetComponent<PneumaticAxleModuleWrapper>() is { } axle) axle.Module.OnChangeStateEvent += OnAxleStateChanged;
    }

    public override bool IsLoop() => false;

    public void PlayLiftAirRelease()
    {
        // Varies the loudness from 0.8 to just under 1.2; a draw of 0.5 gives 1.0.
        SetVolume(MinVolumeFactor + (MaxVolumeFactor - MinVolumeFactor) * Random.Shared.NextSingle());
        PlayRandomClip();
    }

    private void OnAxleStateChanged(PneumaticAxleModule.PneumaticState state)
    {
        var vc = vehicleSfxController?.vehicleController;
        if (state == PneumaticAxleModule.PneumaticState.ToDown)
        {
            // A fade still running would lower the new hiss and then stop it, so it is cancelled
            // before playing.
            vc?.StopRoutine(currentFadeRoutine);
            currentFadeRoutine = null;
            PlayLiftAirRelease();
            return;
        }
        if (audioSource is null || vc is null) return;
        vc.StopRoutine(currentFadeRoutine);
        currentFadeRoutine = vc.StartRoutine(FadeOut());
    }

    private IEnumerator FadeOut()
    {
        float from = SourceVolume();
        for (float t = 0f; t < FadeSeconds; t += Time.DeltaTime)
        {
            // Scales the starting volume, not the last step's: from 0.8, 0.05 s into the fade
            // gives 0.6.
            if (audioSource is { } source) source.Volume = from * (1f - t / FadeSeconds);
            yield return null;
        }
        Stop();
        currentFadeRoutine = null;
    }
}
