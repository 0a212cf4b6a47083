using Engine.Objects;
using Engine.Rendering;

namespace Kits.VehiclePhysics;

/// <summary>
/// Switches between a vehicle's cameras: one camera object is on at a time. The cameras are the objects listed
/// in <see cref="Cameras"/>, or every object with a <see cref="Camera"/> below the changer when none are listed.
/// </summary>
public sealed class CameraChanger : Component
{
    public List<GameObject> Cameras { get; } = new();

    public int CurrentCameraIndex { get; private set; }

    public GameObject? CurrentCamera => Cameras.Count > 0 ? Cameras[CurrentCameraIndex] : null;

    /// <summary>The current camera sits in the cab.</summary>
    public bool IsInsideVehicle => CurrentCamera?.GetComponent<CameraInsideVehicle>() is { IsInsideVehicle: true };

    protected override void Awake()
    {
        if (Cameras.Count > 0) return;
        foreach (var camera in GetComponentsInChildren<Camera>(includeInactive: true))
            if (!Cameras.Contains(camera.GameObject)) Cameras.Add(camera.GameObject);
    }

    public void NextCamera() => SetCamera(CurrentCameraIndex + 1);

    /// <summary>Goes to a camera by index (wrapping round) and switches it on.</summary>
    public void SetCamera(int index)
    {
        if (Cameras.Count == 0) return;
        CurrentCameraIndex = ((index % Cameras.Count) + Cameras.Count) % Cameras.Count;
        EnableCurrentDisableOthers();
    }

    public void EnableCurrentDisableOthers()
    {
        for (int i = 0; i < Cameras.Count; i++)
            if (Cameras[i].IsAlive()) Cameras[i].SetActive(i == CurrentCameraIndex);
    }

    public void DisableAllCameras()
    {
        foreach (var c in Cameras)
            if (c.IsAlive()) c.SetActive(false);
    }
}
