using System.Numerics;
using Engine.Objects;
using Game.Multiplayer;
using Kits.CameraRig;

namespace Game.Vehicles.Character;

/// <summary>
/// Keeps the on-foot objects right through a shift of the floating origin. They hang under the map's root, so the
/// shift that moves the map moves the character, its cameras and the drone with it (and the fixed geometry near the
/// walker follows at once, as near any moving body); once every listener has moved, a character camera that is on moves
/// its kept points by the same delta, so it does not glide after its target.
/// </summary>
public sealed class OnFootOriginShift : Component
{
    private OriginShiftManager? followed;

    protected override void OnEnable() => Join();

    /// <summary>The scene's origin manager may wake after these objects: join it once it is there.</summary>
    protected override void Update()
    {
        if (!followed.IsAlive()) Join();
    }

    protected override void OnDisable()
    {
        if (followed.IsAlive()) followed.OnOriginShifted -= AfterShift;
        followed = null;
    }

    private void AfterShift(Vector3 delta)
    {
        if (CharacterCameraManager.Instance is not { Active: true } cameras) return;
        foreach (var camera in new[] { cameras.ThirdPerson, cameras.FirstPerson })
        {
            if (camera is not { isActive: true } || camera.GetComponent<VirtualCameraBase>() is not { } rig) continue;
            camera.Place();
            // Everything moved back by the shift's delta, the camera's kept points too.
            rig.OnTargetObjectWarped(-delta);
        }
    }

    private void Join()
    {
        if (OriginShiftManager.Instance is not { } manager || manager == followed) return;
        if (followed.IsAlive()) followed.OnOriginShifted -= AfterShift;
        manager.OnOriginShifted += AfterShift;
        followed = manager;
    }
}
