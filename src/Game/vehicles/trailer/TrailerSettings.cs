using System.Numerics;
using Engine.Assets;
using Engine.Objects;
using Game.Vehicles;
using Kits.VehiclePhysics.Modules;

namespace Game.Vehicles.Trailer;

/// <summary>
/// The trailer's scene references: its coupling trigger (on the hitch layer, live on the owner's client only) and
/// its body-height controller, and the owner's trailer marker, a tall sign over the trailer shown to its owner only
/// while the trailer stands uncoupled.
/// </summary>
public sealed class TrailerSettings : Component
{
    /// <summary>The resource template of the owner's marker.</summary>
    public const string OwnerIndicatorTemplate = "trailers.trailerOwnerIndicator";

    public GameObject? ownerIndicator;
    public bool ownerIndicatorVisibleState = true;

    /// <summary>The coupling point's trigger that a truck's hitch looks for.</summary>
    public GameObject? trailerTrigger { get; set; }

    public BodyHeightController? bodyHeightController { get; private set; }

    protected override void Awake()
    {
        UpdateOwnerTrailerIndicator(false);
        if (trailerTrigger is not null) trailerTrigger.Layer = TruckSettings.TrailerHitchLayer;
        bodyHeightController = GetComponentInChildren<BodyHeightController>(includeInactive: true);
        if (bodyHeightController is not null) bodyHeightController.currentFrontHeight = 1f;
    }

    /// <summary>Sets this copy up when the networked trailer starts on a client.</summary>
    public void StartClient(bool isOwner)
    {
        trailerTrigger?.SetActive(isOwner);
        if (isOwner) UpdateOwnerTrailerIndicator(true);
    }

    /// <summary>Puts the owner's marker on the trailer, over the trailer's own hitch when it has one.</summary>
    public void CreateOwnerIndicator()
    {
        if (ownerIndicator.IsAlive() || Resources.LoadTemplate(OwnerIndicatorTemplate) is not { } template) return;
        ownerIndicator = EngineObject.Instantiate(template);
        ownerIndicator.Transform.SetParent(Transform, false);
        ownerIndicator.Transform.LocalPosition = Vector3.Zero;
        ownerIndicator.Transform.LocalRotation = Quaternion.Identity;
        if (GetComponent<TrailerHitchModuleWrapper>()?.Module.AttachmentPoint is { } point && ownerIndicator.Transform.ChildCount > 0)
        {
            var child = ownerIndicator.Transform.GetChild(0);
            var local = Transform.InverseTransformPoint(point.Position);
            child.LocalPosition = new Vector3(local.X, child.LocalPosition.Y, local.Z);
        }
        UpdateOwnerTrailerIndicator(ownerIndicatorVisibleState);
    }

    public void UpdateOwnerTrailerIndicator(bool visible)
    {
        ownerIndicatorVisibleState = visible;
        if (ownerIndicator.IsAlive()) ownerIndicator.SetActive(visible);
    }
}
