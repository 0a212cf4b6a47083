using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Timing;

namespace Game.Freight;

/// <summary>
/// The scene's billboard pass: thirty times a second it turns every enabled <see cref="BillboardItem"/> within
/// <see cref="VisibleDistance"/> of the active camera toward it; farther ones keep their last pose. The list is kept by
/// the billboards' own enable and disable, so a pass never searches the scene. When its camera goes away (the view
/// changes between the truck, on foot and photo mode) it takes the main camera again.
/// </summary>
public sealed class BillboardsManager : Component
{
    /// <summary>Billboards this far from the camera or farther are left as they are.</summary>
    public const float VisibleDistance = 50f;

    /// <summary>The scene's manager: the last one created, until it is destroyed.</summary>
    public static BillboardsManager? Instance { get; private set; }

    /// <summary>The enabled billboards, each once, in order of registration.</summary>
    public List<BillboardItem> activeBillboards = new();
    public Camera? activeCamera;

    /// <summary>Seconds between passes.</summary>
    public float updateInterval = 1f / 30f;

    /// <summary>Seconds since the last pass.</summary>
    public float timer;

    protected override void Awake()
    {
        Instance = this;
        activeCamera = Camera.Main;
    }

    protected override void OnEnable() => activeCamera = Camera.Main;

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (timer < updateInterval) return;
        timer = 0f;
        if (!Live(activeCamera))
        {
            activeCamera = Camera.Main;
            if (!Live(activeCamera)) return;
        }
        var target = activeCamera!.Transform;
        for (int i = 0; i < activeBillboards.Count; i++)
        {
            var billboard = activeBillboards[i];
            if (IsVisible(billboard.Transform.Position)) billboard.RotateBillboard(target);
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Register(BillboardItem target)
    {
        if (!activeBillboards.Contains(target)) activeBillboards.Add(target);
    }

    public void Unregister(BillboardItem target) => activeBillboards.Remove(target);

    /// <summary>Whether <paramref name="position"/> is nearer than <see cref="VisibleDistance"/> to the active camera.</summary>
    public bool IsVisible(Vector3 position) =>
        activeCamera.IsAlive() && Vector3.Distance(activeCamera.Transform.Position, position) < VisibleDistance;

    private static bool Live(Camera? camera) => camera.IsAlive() && camera.IsActiveAndEnabled;

    internal static void ResetForTests() => Instance = null;
}
