using Engine.Objects;
using Engine.Rendering;
using Net;

namespace Game.Vehicles.Lights;

/// <summary>
/// One light part of a vehicle model (a headlight, a tail lamp, a blinker...): switches its real light, glowing
/// lamp meshes, decals and lens flares together. Which of them may show at all (the real light or the decals that
/// stand in for it, the remote decals of other players' copies) is chosen by <see cref="UpdateRenderers"/>; the
/// real light shines only while the part is lit and <see cref="SetCanEnableLightComponent"/> allows it. Keep the
/// real light, decals and meshes on objects of their own: hiding one hides its object.
/// </summary>
public sealed partial class VehicleLightComponent : Component
{
    public VehicleLightType type = VehicleLightType.LowBeam;
    public Light? localLight;
    public DecalProjector?[] remoteDecal = [];
    public MeshRenderer?[] meshRenderers = [];
    public DecalProjector?[] decal = [];

    /// <summary>Every lens flare among the part's children when left empty.</summary>
    public LensFlare?[] lensFlare = [];

    public bool initialized;
    public bool isRemote;

    /// <summary>The remote state was applied; <see cref="Initialize"/> then leaves the renderers as they are.</summary>
    public bool initializeClient;

    public bool active;
    public bool highGraphics;
    public bool canLightComponent;

    /// <summary>How far a part's lens flares reach, metres, by type.</summary>
    public static float FlareReach(VehicleLightType type) => type switch
    {
        VehicleLightType.LowBeam => 500f,
        VehicleLightType.HighBeam => 600f,
        VehicleLightType.Brake => 300f,
        VehicleLightType.DRL => 100f,
        _ => 200f,
    };

    protected override void Start()
    {
        if (lensFlare.Length == 0) lensFlare = GetComponentsInChildren<LensFlare>();
        SetLightEnabled(false);
    }

    public void Initialize()
    {
        initialized = true;
        lensFlare = GetComponentsInChildren<LensFlare>();
        SetLightEnabled(false);
        if (initializeClient) return;
        if (localLight.IsAlive()) localLight.GameObject.SetActive(false);
        float reach = FlareReach(type);
        foreach (var flare in lensFlare)
            if (flare.IsAlive()) flare.MaxAttenuationDistance = reach;
        bool offline = IsNetworkOffline();
        Show(decal, offline);
        Show(remoteDecal, false);
        Show(meshRenderers, offline);
    }

    /// <summary>The real light at high quality, the decals otherwise, the remote decals on other players' copies, the lamp meshes always.</summary>
    public void UpdateRenderers()
    {
        if (localLight.IsAlive()) localLight.GameObject.SetActive(highGraphics);
        Show(decal, !highGraphics);
        Show(remoteDecal, isRemote);
        Show(meshRenderers, true);
    }

    public void SetRemoteState(bool isRemote)
    {
        this.isRemote = isRemote;
        initializeClient = true;
        UpdateRenderers();
    }

    public void SetCanEnableLightComponent(bool value)
    {
        canLightComponent = value;
        if (localLight.IsAlive()) localLight.Enabled = active && canLightComponent;
    }

    public void SetLightEnabled(bool state)
    {
        active = state;
        if (localLight.IsAlive()) localLight.Enabled = state && canLightComponent;
        Enable(decal, state);
        Enable(meshRenderers, state);
        Enable(lensFlare, state);
        Enable(remoteDecal, state);
    }

    /// <summary>Neither a server nor a client is running, nor starting or stopping.</summary>
    private static bool IsNetworkOffline()
    {
        foreach (var manager in NetworkManager.Instances)
            if (manager.IsAlive() && !manager.IsOffline) return false;
        return true;
    }

    private static void Show(Component?[] parts, bool shown)
    {
        foreach (var p in parts)
            if (p.IsAlive()) p.GameObject.SetActive(shown);
    }

    private static void Enable(Component?[] parts, bool enabled)
    {
        foreach (var p in parts)
            if (p.IsAlive()) p.Enabled = enabled;
    }
}
