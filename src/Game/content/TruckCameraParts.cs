using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Game.Vehicles.Cameras;
using Kits.CameraRig;
using Kits.VehiclePhysics;

namespace Game.Content;

/// <summary>
/// A truck template's two cameras, both off until the player is bound to the truck: the orbit camera round the
/// truck (first) and the cab camera at the driver's eye, in that order in the truck's camera changer. The
/// windscreen keeps only its face toward the road, so the cab camera sees out through it.
/// </summary>
public static class TruckCameraParts
{
    public const string OrbitCameraName = "orbit-camera";
    public const string CabCameraName = "cab-camera";

    /// <summary>Outranks the scene's own virtual cameras.</summary>
    public const int CameraPriority = 20;

    private const float OrbitAxisDegreesPerUnit = 1f;
    private const float OrbitHeightPerUnit = 0.006f;

    private static readonly Vector3 AimOffset = new(0f, 1.6f, 0f);

    /// <summary>The eye's sideways reach toward the driver's window, m.</summary>
    private const float WindowShoulder = 0.35f;

    public const string WindscreenName = "windscreen";

    /// <summary>The face of the unit cube toward +z alone.</summary>
    private static readonly Lazy<Mesh> FrontFace = new(() =>
    {
        var cube = Mesh.Cube;
        var front = new List<int>();
        for (int i = 0; i < cube.Triangles.Length; i += 3)
            if (cube.Normals[cube.Triangles[i]].Z > 0.99f) front.AddRange(cube.Triangles.AsSpan(i, 3));
        return new Mesh("Front face", cube.Vertices, cube.Normals, front.ToArray());
    });

    public static void Build(GameObject root, Transform cabCameraPoint)
    {
        // A plain box windscreen keeps only its outer face, so the cab camera sees out through it; a model's pane has one already.
        if (root.Transform.Find(WindscreenName)?.GetComponent<MeshRenderer>() is { } glass && ReferenceEquals(glass.Mesh, Mesh.Cube)) glass.Mesh = FrontFace.Value;
        var orbit = OrbitCamera(root);
        var cab = CabCamera(root, cabCameraPoint);
        var changer = root.AddComponent<CameraChanger>();
        changer.Cameras.Clear();
        changer.Cameras.Add(orbit);
        changer.Cameras.Add(cab);
        orbit.SetActive(false);
        cab.SetActive(false);
    }

    private static GameObject OrbitCamera(GameObject root)
    {
        var follow = new GameObject("orbit-follow");
        follow.Transform.SetParent(root.Transform, false);

        var go = Child(root, OrbitCameraName);
        go.AddComponent<CameraMouseDrag>();
        go.AddComponent<VehicleOrbitCameraInput>();
        var rig = go.AddComponent<FreeLookCamera>();
        rig.Priority = CameraPriority;
        rig.Follow = follow.Transform;
        rig.Lens.NearClipPlane = 0.3f;
        rig.Orbits[FreeLookCamera.TopRig].Height = 9f;
        // High enough that a coupled trailer's roof does not hide the road ahead from the default view.
        rig.Orbits[FreeLookCamera.MiddleRig].Height = 4.8f;
        rig.Orbits[FreeLookCamera.BottomRig].Height = 0.8f;
        rig.XAxis.SpeedMode = AxisSpeedMode.InputValueGain;
        rig.XAxis.MaxSpeed = OrbitAxisDegreesPerUnit;
        rig.YAxis.SpeedMode = AxisSpeedMode.InputValueGain;
        rig.YAxis.MaxSpeed = OrbitHeightPerUnit;
        var camera = go.AddComponent<TruckOrbitCamera>();
        camera.followTarget = follow.Transform;
        camera.offset = AimOffset;
        go.AddComponent<VehicleCameraGameSettings>();
        return go;
    }

    private static GameObject CabCamera(GameObject root, Transform eye)
    {
        var go = Child(root, CabCameraName);
        go.AddComponent<CameraMouseDrag>();
        go.AddComponent<VehicleOrbitCameraInput>();
        var rig = go.AddComponent<VirtualCamera>();
        rig.Priority = CameraPriority;
        rig.Follow = eye;
        rig.Lens.FieldOfView = 60f;
        rig.Lens.NearClipPlane = 0.05f;
        rig.Body = new ThirdPersonFollow { ShoulderOffset = new Vector3(WindowShoulder, 0f, 0f), CameraSide = 0.5f, CameraDistance = 0f };
        var look = new PointOfView();
        look.HorizontalAxis.MinValue = -150f;
        look.HorizontalAxis.MaxValue = 150f;
        look.HorizontalAxis.Wrap = false;
        look.VerticalAxis.MinValue = -45f;
        look.VerticalAxis.MaxValue = 60f;
        rig.Aim = look;
        rig.Recomposer = new Recomposer();
        go.AddComponent<CameraInsideVehicle>();
        // After the rig, so it sees where the rig put the eye this frame.
        go.AddComponent<TruckFirstPersonCamera>();
        go.AddComponent<VehicleCameraGameSettings>();
        return go;
    }

    private static GameObject Child(GameObject root, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        return go;
    }
}
