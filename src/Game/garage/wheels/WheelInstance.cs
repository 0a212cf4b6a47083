using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Wheels;

namespace Game.Garage;

/// <summary>
/// On every rim template: where the rim sits, its physics wheel, where a nut cover goes, and the renderers that show
/// its primary and secondary materials, so the wheel paint can put the vehicle's own copies there. A rim drawn at
/// several levels of detail shows its material on each level's renderer.
/// </summary>
public sealed class WheelInstance : Component
{
    public Transform? wheelOrigin;
    public WheelController? wheelController;
    public Transform? capaPorcaPoint;
    public Material? primMaterial;
    public Material? secMaterial;

    public MeshRenderer? primMeshRenderer;
    public MeshRenderer? secMeshRenderer;
    public int primMaterialIndex = -1;
    public int secMaterialIndex = -1;

    private readonly List<MeshRenderer> primRenderers = new();
    private readonly List<MeshRenderer> secRenderers = new();

    /// <summary>Sits the rim on its spawn point and finds the renderers of its own materials.</summary>
    public void Setup(Transform origin)
    {
        wheelOrigin = origin;
        wheelController = origin.GameObject.GetComponentInParent<WheelController>();
        Transform.SetParent(origin, false);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        primRenderers.Clear();
        secRenderers.Clear();
        primMeshRenderer = secMeshRenderer = null;
        primMaterialIndex = secMaterialIndex = -1;
        // Inactive ones too: a dedicated server's frozen copy keeps its wheel objects off and still takes the look.
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            // One material slot per renderer here: slot 0.
            if (primMaterial is not null && ReferenceEquals(renderer.Material, primMaterial))
            {
                primMeshRenderer = renderer;
                primMaterialIndex = 0;
                primRenderers.Add(renderer);
            }
            else if (secMaterial is not null && ReferenceEquals(renderer.Material, secMaterial))
            {
                secMeshRenderer = renderer;
                secMaterialIndex = 0;
                secRenderers.Add(renderer);
            }
        }
    }

    /// <summary>Shows the given material as the rim's primary one, or the rim's own when none is given.</summary>
    public void SetPrimMaterial(Material? material)
    {
        if (primMeshRenderer is null || primMaterialIndex < 0 || primMaterial is null) return;
        foreach (var renderer in primRenderers) renderer.Material = material ?? primMaterial;
    }

    /// <summary>Shows the given material as the rim's secondary one, or the rim's own when none is given.</summary>
    public void SetSecMaterial(Material? material)
    {
        if (secMeshRenderer is null || secMaterialIndex < 0 || secMaterial is null) return;
        foreach (var renderer in secRenderers) renderer.Material = material ?? secMaterial;
    }

    public bool HasSecondaryMaterial() => secMaterial is not null;

    /// <summary>Whether the physics wheel is known and stands ahead of the vehicle's origin.</summary>
    public bool IsFrontWheel() => wheelController is not null && VehicleLocal(wheelController.Transform).Z > 0f;

    /// <summary>Whether the rim stands right of the vehicle's middle.</summary>
    public bool IsRightSide() => VehicleLocal(wheelController?.Transform ?? Transform).X > 0f;

    private Vector3 VehicleLocal(Transform of)
    {
        var vehicle = of.GameObject.GetComponentInParent<VehicleController>()?.Transform;
        return vehicle is null ? of.LocalPosition : vehicle.InverseTransformPoint(of.Position);
    }
}
