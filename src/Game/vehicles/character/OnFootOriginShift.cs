using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Game.Multiplayer;
using Kits.CameraRig;

namespace Game.Vehicles.Character;

/// <summary>
/// Keeps the on-foot objects right through a shift of the floating origin. They hang under the map's root, so the
/// shift that moves the map moves the character, its cameras and the drone with it; what lives outside the objects is
/// set right here: the fixed geometry is placed at once for the character's next sweeps (before the physics step
/// would), and a character camera that is on is placed afresh instead of gliding after its target.
/// </summary>
public sealed class OnFootOriginShift : Component, IOriginShift
{
    private OriginShiftManager? registeredWith;

    protected override void Start() => Join();

    protected override void OnEnable()
    {
        if (registeredWith is null) Join();
    }

    protected override void OnDisable()
    {
        if (registeredWith.IsAlive()) registeredWith.Unregister(this);
        registeredWith = null;
    }

    public void ApplyOriginShift(Vector3 delta)
    {
        Physics.GetWorld(GameObject.Scene).SyncStaticPoses();
        if (CharacterCameraManager.Instance is not { Active: true } cameras) return;
        foreach (var camera in new[] { cameras.ThirdPerson, cameras.FirstPerson })
        {
            if (camera is not { isActive: true } || camera.GetComponent<VirtualCameraBase>() is not { } rig) continue;
            camera.Place();
            rig.Enabled = false;
            rig.Enabled = true;
        }
    }

    private void Join()
    {
        if (OriginShiftManager.Instance is not { } manager) return;
        // After the map's root, which registered when the scene started: it has moved everything by the time this runs.
        manager.Register(this);
        registeredWith = manager;
    }
}
