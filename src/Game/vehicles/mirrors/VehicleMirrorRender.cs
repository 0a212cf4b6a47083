using Engine.App;
using Engine.Objects;
using Engine.Rendering;
using Engine.Timing;
using Kits.VehiclePhysics;

namespace Game.Vehicles.Mirrors;

/// <summary>
/// The truck's two rear-view mirrors. Their cameras never run by themselves: they are disabled and rendered by hand
/// at <see cref="targetFPS"/> renders per second, shared between the sides when both are live, and see 50 m at most.
/// A live surface shows its camera's picture (the with-reflection material), a dead one the no-reflection material.
/// Another player's copy shows dead mirrors and switches this component off in its first frame. Nothing is rendered
/// on the dedicated server or in batch mode, and no render texture is made there.
/// </summary>
public sealed class VehicleMirrorRender : Component
{
    /// <summary>How far the mirror cameras see, m.</summary>
    public const float FarClip = 50f;

    /// <summary>Height of a mirror's picture, texels; its width follows the glass's aspect.</summary>
    public const int PictureHeight = 160;

    public VehicleController? vc;
    public int targetFPS = 15;
    public float timer;
    public Camera? leftMirrorCamera;
    public Camera? rightMirrorCamera;
    public Material? leftMirrorNoReflection;
    public Material? rightMirrorNoReflection;
    public Material? leftMirrorWithReflection;
    public Material? rightMirrorWithReflection;
    public MeshRenderer? leftMirrorMesh;
    public MeshRenderer? rightMirrorMesh;
    public bool leftIsEnabled;
    public bool rightIsEnabled;
    public VehicleMirrorSide nextToRender = VehicleMirrorSide.Left;
    public VehicleMirrorSide mirrorState = VehicleMirrorSide.None;

    /// <summary>Mirrors are drawn by this run: a windowed client, not the dedicated server or a batch run.</summary>
    public static bool Draws => !Application.IsBatchMode && !Application.IsDedicatedServer;

    protected override void Awake()
    {
        vc = GetComponentInParent<VehicleController>();
        mirrorState = VehicleMirrorSide.None;
        Prepare(leftMirrorCamera, leftMirrorMesh, leftMirrorWithReflection);
        Prepare(rightMirrorCamera, rightMirrorMesh, rightMirrorWithReflection);
    }

    protected override void Update()
    {
        if (vc.IsAlive() && vc.IsMultiplayerRemote)
        {
            Hide(leftMirrorCamera);
            Hide(rightMirrorCamera);
            SetLeftEnabled(false, safe: false);
            SetRightEnabled(false, safe: false);
            Enabled = false;
            return;
        }
        if (!Draws || !vc.IsAlive() || !vc.Enabled || mirrorState == VehicleMirrorSide.None) return;
        timer += Time.DeltaTime;
        if (timer < 1f / Math.Max(1, targetFPS)) return;
        switch (mirrorState)
        {
            case VehicleMirrorSide.LeftAndRight:
                RenderSide(nextToRender);
                nextToRender = nextToRender == VehicleMirrorSide.Left ? VehicleMirrorSide.Right : VehicleMirrorSide.Left;
                break;
            default:
                RenderSide(mirrorState);
                break;
        }
        timer = 0f;
    }

    /// <summary>Sets the live mirrors: the left surface for Left and both, the right one for Right and both.</summary>
    public void SetMirrorState(VehicleMirrorSide state, bool safe)
    {
        mirrorState = state;
        SetLeftEnabled(state is VehicleMirrorSide.Left or VehicleMirrorSide.LeftAndRight, safe);
        SetRightEnabled(state is VehicleMirrorSide.Right or VehicleMirrorSide.LeftAndRight, safe);
    }

    /// <summary>Shows the left camera's picture, or the dead glass; with <paramref name="safe"/> an unchanged value does nothing.</summary>
    public void SetLeftEnabled(bool value, bool safe)
    {
        if (safe && value == leftIsEnabled) return;
        if (leftMirrorMesh.IsAlive() && (value ? leftMirrorWithReflection : leftMirrorNoReflection) is { } material) leftMirrorMesh.Material = material;
        leftIsEnabled = value;
    }

    public void SetRightEnabled(bool value, bool safe)
    {
        if (safe && value == rightIsEnabled) return;
        if (rightMirrorMesh.IsAlive() && (value ? rightMirrorWithReflection : rightMirrorNoReflection) is { } material) rightMirrorMesh.Material = material;
        rightIsEnabled = value;
    }

    private void RenderSide(VehicleMirrorSide side)
    {
        var camera = side == VehicleMirrorSide.Left ? leftMirrorCamera : rightMirrorCamera;
        if (camera.IsAlive()) camera.Render();
    }

    /// <summary>A mirror camera that only renders when asked, and, in a run that draws, its picture of the glass's aspect.</summary>
    private static void Prepare(Camera? camera, MeshRenderer? glass, Material? withReflection)
    {
        if (!camera.IsAlive()) return;
        camera.Enabled = false;
        camera.FarClip = FarClip;
        if (!Draws || camera.TargetTexture is not null) return;
        var size = glass.IsAlive() ? glass.Mesh.Bounds.Size * glass.Transform.LossyScale : new System.Numerics.Vector3(1f);
        float aspect = size.Y > 0.01f ? Math.Clamp(size.X / size.Y, 0.25f, 4f) : 1f;
        camera.TargetTexture = new RenderTexture((int)MathF.Round(PictureHeight * aspect), PictureHeight);
        if (withReflection is not null) withReflection.MirrorPicture = camera.TargetTexture;
    }

    private static void Hide(Camera? camera)
    {
        if (camera.IsAlive()) camera.GameObject.SetActive(false);
    }
}
