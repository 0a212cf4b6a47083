using System.Numerics;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;
using Engine.Timing;

namespace Game.Freight;

/// <summary>
/// Turns the labels of a canvas placed in the world (its <see cref="WorldSpaceBillboardItem"/> entries) toward the
/// camera thirty times a second: each entry's front faces away from the camera, so its text reads the right way
/// round; with <see cref="onlyYAxis"/> the entries turn about the vertical axis only and stay upright.
/// </summary>
public sealed class WorldSpaceCanvasBillboard : Component
{
    /// <summary>The entries to turn: every one below this object at start, then as they are enabled and disabled.</summary>
    public List<WorldSpaceBillboardItem> billboardItems = new();

    /// <summary>The camera to face; the main camera when none is set or it goes away.</summary>
    public Camera? targetCamera;
    public bool onlyYAxis;

    /// <summary>Seconds between passes.</summary>
    public float updateInterval = 1f / 30f;

    /// <summary>Seconds since the last pass.</summary>
    public float timer;

    protected override void Start() => billboardItems = GetComponentsInChildren<WorldSpaceBillboardItem>(true).ToList();

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (timer < updateInterval) return;
        timer = 0f;
        if (!targetCamera.IsAlive() || !targetCamera.IsActiveAndEnabled)
        {
            targetCamera = Camera.Main;
            if (!targetCamera.IsAlive()) return;
        }
        RotateToCamera();
    }

    /// <summary>Turns every entry toward the target camera now.</summary>
    public void RotateToCamera()
    {
        if (!targetCamera.IsAlive()) return;
        var camera = targetCamera.Transform.Position;
        foreach (var item in billboardItems)
        {
            if (!item.IsAlive()) continue;
            var away = item.Transform.Position - camera;
            if (onlyYAxis) away.Y = 0f;
            // Right under or over the camera there is no way to face: the entry keeps its pose.
            if (away.LengthSquared() < 1e-8f) continue;
            item.Transform.Rotation = QuaternionEx.LookRotation(away, Vector3.UnitY);
        }
    }
}
