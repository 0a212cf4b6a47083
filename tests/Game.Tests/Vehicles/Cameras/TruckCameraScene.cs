/*
 * Builds the stage on which the truck camera tests run, without spawning or binding a truck
 * through offline play. The constructor sets up ground, truck, main camera and view input; a test
 * then picks a camera through Changer, sets values on Input and calls Step to let them act. The
 * camera properties look their parts up under the truck on each access and hold no copies.
 * Disposing the scene disposes the world it owns.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Game.Content;
using Game.Menus;
using Game.Vehicles;
using Game.Vehicles.Cameras;
using Kits.CameraRig;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Modules;
using Kits.VehiclePhysics.Wheels;

namespace Game.Tests.Vehicles.Cameras;

/// <summary>
/// A catalogue truck on flat ground outside networked play, a main camera with a brain, the settings manager
/// (unless left out) and a hand-set view input; the truck's cameras are switched by its camera changer.
/// </summary>
public sealed class TruckCameraScene : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly GameTestWorld game = new();

    public TruckCameraScene(string key = TestTrucks.FourByTwo, bool withSettings = true)
    {
        // The settings manager comes before the truck, so settings are already there when the
        // truck's cameras are built.
        if (withSettings) new GameObject("SettingsManager").AddComponent<SettingsManager>();
        TestTrucks.FlatGround();
        Truck = TestTrucks.Build(key, new Vector3(0, 0.05f, 0));
        var main = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        MainCamera = main.AddComponent<Camera>();
        Brain = main.AddComponent<CameraBrain>();
        Input = new GameObject("view input").AddComponent<ScriptedSceneInput>();
    }

    public GameTestWorld Game => game;

    public VehicleController Truck { get; }

    public Camera MainCamera { get; }

    public CameraBrain Brain { get; }

    public ScriptedSceneInput Input { get; }

    public CameraChanger Changer => Truck.GetComponent<CameraChanger>()!;

    /// <summary>
    /// Found by name through the truck's transform, which works while the object is switched off;
    /// the tests read ActiveSelf on the camera that is not in use.
    /// </summary>
    public GameObject OrbitObject => Truck.Transform.Find(TruckCameraParts.OrbitCameraName)!.GameObject;

    public GameObject CabObject => Truck.Transform.Find(TruckCameraParts.CabCameraName)!.GameObject;

    public TruckOrbitCamera Orbit => OrbitObject.GetComponent<TruckOrbitCamera>()!;

    public FreeLookCamera OrbitRig => OrbitObject.GetComponent<FreeLookCamera>()!;

    public TruckFirstPersonCamera Cab => CabObject.GetComponent<TruckFirstPersonCamera>()!;

    public VirtualCamera CabRig => CabObject.GetComponent<VirtualCamera>()!;

    public TrailerHitchModule Hitch => Truck.GetComponent<TrailerHitchModuleWrapper>()!.Module;

    public void Step(int frames = 1) => game.World.StepFrames(frames, Frame);

    public void StepSeconds(float seconds) => game.World.StepSeconds(seconds, Frame);

    /// <summary>A two-axle semi-trailer standing with its king pin on the truck's fifth wheel.</summary>
    public TrailerModule TrailerBehind()
    {
        var go = new GameObject("trailer");
        // The king pin sits 5.5 m ahead of the trailer's origin, so an origin 6.7 m behind the
        // truck's puts the pin 1.2 m behind it. The offset is along world axes, which fits because
        // the truck is built without a turn.
        go.Transform.Position = Truck.Transform.Position + new Vector3(0, 0, -1.2f - 5.5f);
        var box = go.AddComponent<BoxCollider>();
        // The box reaches from 1.4 m to 3.8 m in height, which leaves the pin at 1.3 m just below
        // its floor.
        box.Center = new Vector3(0, 2.6f, 0);
        box.Size = new Vector3(2.5f, 2.4f, 13f);
        var pin = new GameObject("king-pin") { Layer = TruckSettings.TrailerHitchLayer };
        pin.Transform.SetParent(go.Transform, false);
        pin.Transform.LocalPosition = new Vector3(0, 1.3f, 5.5f);
        go.AddComponent<Rigidbody>();
        var com = go.AddComponent<VariableCenterOfMass>();
        com.BaseMass = 8000f;
        com.CenterOfMassOffset = new Vector3(0, 2f, -0.5f);
        com.Dimensions = new Vector3(2.5f, 3f, 13f);
        var vc = go.AddComponent<VehicleController>();
        var p = vc.Powertrain;
        // Both groups have to exist before the loop, which assigns wheels to them by index 0 and
        // 1.
        p.WheelGroups.Add(new WheelGroup("axle1") { HandbrakeCoefficient = 1f });
        p.WheelGroups.Add(new WheelGroup("axle2") { HandbrakeCoefficient = 1f });
        // Two axles 1.4 m apart with a wheel on either side, four wheels in all.
        foreach (var (group, z) in new[] { (0, -3.5f), (1, -4.9f) })
            foreach (float x in new[] { -1.05f, 1.05f })
            {
                var w = new GameObject($"wheel{group}{x}");
                w.Transform.SetParent(go.Transform, false);
                w.Transform.LocalPosition = new Vector3(x, 0.82f, z);
                var wheel = w.AddComponent<WheelController>();
                wheel.SpringStiffness = 400_000f;
                wheel.DamperStiffness = 40_000f;
                p.AddWheel(wheel, group);
            }
        var trailer = go.AddComponent<TrailerModuleWrapper>().Module;
        trailer.AttachmentPoint = pin.Transform;
        return trailer;
    }

    public void Dispose() => game.Dispose();
}
