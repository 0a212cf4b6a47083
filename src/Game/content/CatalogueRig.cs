using Engine.Objects;
using Engine.Physics;
using Game.Freight;
using Game.Garage;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Modules;

namespace Game.Content;

/// <summary>
/// The largest rig the catalogues can put together, measured on the templates the game spawns: the semi truck with
/// the widest turn and the trailer that is longest and tracks the farthest in, taken together.
/// </summary>
public static class CatalogueRig
{
    /// <summary>The rig, or null when the catalogues hold no semi truck or no trailer.</summary>
    public static RigDimensions? Longest()
    {
        var trucks = VehicleDataListSO.GetDataList()?.vehicles.Where(v => v.vehicleType == VehicleType.SemiTruck).ToList() ?? new();
        var trailers = ReboqueDataListSO.GetDataList()?.reboques ?? new();
        if (trucks.Count == 0 || trailers.Count == 0) return null;
        var truck = trucks.Select(t => Measure(root => TruckTemplates.Build(root, t), MeasureTruck)).MaxBy(t => t.TurningRadius)!;
        var trailer = trailers.Select(t => Measure(root => TrailerTemplates.Build(root, t), MeasureTrailer)).ToList();
        return truck with
        {
            TrailerWheelbase = trailer.Max(t => t.TrailerWheelbase),
            TrailerFront = trailer.Max(t => t.TrailerFront),
            TrailerRear = trailer.Max(t => t.TrailerRear),
            TrailerWidth = trailer.Max(t => t.TrailerWidth),
            KingPinAheadOfOrigin = trailer.MaxBy(t => t.TrailerRear)!.KingPinAheadOfOrigin,
        };
    }

    /// <summary>Builds a template under an inactive root (nothing wakes), measures it and throws it away.</summary>
    private static RigDimensions Measure(Action<GameObject> build, Func<GameObject, RigDimensions> measure)
    {
        var root = new GameObject("rig measure");
        root.SetActive(false);
        try
        {
            build(root);
            return measure(root);
        }
        finally
        {
            EngineObject.DestroyImmediate(root);
        }
    }

    private static RigDimensions MeasureTruck(GameObject root)
    {
        var vc = root.GetComponent<VehicleController>()!;
        var groups = vc.Powertrain.WheelGroups;
        var steered = vc.Powertrain.Wheels.Where(w => MathF.Abs(groups[w.WheelGroupIndex].SteerCoefficient) > 0.01f).Select(w => w.Wheel.Transform.LocalPosition.Z).ToList();
        var fixedAxles = vc.Powertrain.Wheels.Where(w => MathF.Abs(groups[w.WheelGroupIndex].SteerCoefficient) <= 0.01f).Select(w => w.Wheel.Transform.LocalPosition.Z).ToList();
        float rearAxle = fixedAxles.Average();
        var (front, rear, width) = Extent(root);
        var hitch = root.GetComponent<TrailerHitchModuleWrapper>()?.Module.AttachmentPoint;
        return new RigDimensions
        {
            Wheelbase = steered.Average() - rearAxle,
            MaxSteerDegrees = vc.Steering.MaxSteeringAngle,
            TruckFront = front - rearAxle,
            TruckRear = rearAxle - rear,
            TruckWidth = width,
            FifthWheelAhead = (hitch?.LocalPosition.Z ?? rearAxle) - rearAxle,
        };
    }

    private static RigDimensions MeasureTrailer(GameObject root)
    {
        var vc = root.GetComponent<VehicleController>()!;
        float pin = root.GetComponent<TrailerModuleWrapper>()!.Module.AttachmentPoint!.LocalPosition.Z;
        float axles = vc.Powertrain.Wheels.Average(w => w.Wheel.Transform.LocalPosition.Z);
        var (front, rear, width) = Extent(root);
        return new RigDimensions
        {
            TrailerWheelbase = pin - axles,
            TrailerFront = front - pin,
            TrailerRear = pin - rear,
            TrailerWidth = width,
            KingPinAheadOfOrigin = pin,
        };
    }

    /// <summary>Front, rear (along z) and width of the template's solid boxes, in its own space.</summary>
    private static (float front, float rear, float width) Extent(GameObject root)
    {
        float front = float.MinValue, rear = float.MaxValue, half = 0f;
        foreach (var box in root.GetComponentsInChildren<BoxCollider>(includeInactive: true).Where(b => !b.IsTrigger))
        {
            var centre = root.Transform.InverseTransformPoint(box.Transform.TransformPoint(box.Center));
            front = MathF.Max(front, centre.Z + box.Size.Z / 2f);
            rear = MathF.Min(rear, centre.Z - box.Size.Z / 2f);
            half = MathF.Max(half, MathF.Abs(centre.X) + box.Size.X / 2f);
        }
        return (front, rear, 2f * half);
    }
}
