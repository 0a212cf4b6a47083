using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Kits.VehiclePhysics.Wheels;

namespace Game.Garage;

/// <summary>
/// The visual wheels of one axle group: the chosen rim, tyre and nut cover on every wheel position, replaced only
/// when their chosen index changes. Whatever stands on a left-side position is turned half a turn, outer face out.
/// </summary>
public sealed class WheelModule : ModuleBase
{
    /// <summary>The physics wheel's child that the rim, tyre and cover are spawned on.</summary>
    public const string RotatingPointName = "Rotating";

    private static readonly Quaternion HalfTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    public WheelsDefinition? wheelsDefinition;
    public WheelPaintModule? wheelPaintModule;
    public WheelItem[] WheelItems = [];

    public int currentWheel;
    public int currentTire;

    /// <summary>0 for no cover, k for the k-th cover of the definition.</summary>
    public int currentCapaDePorca;

    public int spawnedWheelIndex = -1;
    public int spawnedTireIndex = -1;
    public int spawnedCapaPorcaIndex = -1;

    /// <summary>Whether a set-up action spawned the wheels standing on the positions (see <see cref="Init"/>).</summary>
    private bool spawnedBySetup;

    public override void Init(CustomizationController controller)
    {
        if (wheelPaintModule is not null) wheelPaintModule.wheelModule = this;
        // What a set-up action spawned belongs to the template: the vehicle in play spawns its own, set up to be painted.
        if (spawnedBySetup) spawnedWheelIndex = spawnedTireIndex = spawnedCapaPorcaIndex = -1;
        spawnedBySetup = false;
        UpdateVisual();
    }

    public override void UpdateVisual()
    {
        RefreshWheels();
        RefreshTire();
        RefreshPorcas();
        wheelPaintModule?.UpdateVisual();
    }

    /// <summary>Puts the chosen rim on every position when it differs from the spawned one and lies in the list.</summary>
    public void RefreshWheels()
    {
        var wheels = wheelsDefinition?.wheels;
        if (currentWheel != spawnedWheelIndex && wheels is not null && currentWheel >= 0 && currentWheel < wheels.Count)
        {
            foreach (var item in WheelItems)
            {
                if (item.wheelInstance is null) continue;
                Remove(item.wheelInstance.GameObject);
                item.wheelInstance = null;
            }
            foreach (var item in WheelItems)
            {
                if (Spawn(wheels[currentWheel].wheelPrefab, item) is not { } rim) continue;
                var instance = rim.GetComponent<WheelInstance>();
                instance?.Setup(item.point!);
                if (IsLeft(item)) rim.Transform.LocalRotation = HalfTurn;
                item.wheelInstance = instance;
                RefreshCapaPorcaPosition(item);
            }
        }
        spawnedWheelIndex = currentWheel;
    }

    /// <summary>Puts the chosen tyre on every position when it differs from the spawned one and lies in the list.</summary>
    public void RefreshTire()
    {
        var tires = wheelsDefinition?.tires;
        if (currentTire != spawnedTireIndex && tires is not null && currentTire >= 0 && currentTire < tires.Count)
        {
            foreach (var item in WheelItems)
            {
                Remove(item.tireInstance);
                item.tireInstance = null;
            }
            foreach (var item in WheelItems)
            {
                if (Spawn(tires[currentTire].tirePrefab, item) is not { } tyre) continue;
                if (IsLeft(item)) tyre.Transform.LocalRotation = HalfTurn;
                item.tireInstance = tyre;
            }
        }
        spawnedTireIndex = currentTire;
    }

    /// <summary>
    /// Puts the chosen nut cover on every position (none for 0). An index outside 1..count, as a peer may send,
    /// leaves the covers as they are.
    /// </summary>
    public void RefreshPorcas()
    {
        var capas = wheelsDefinition?.capas;
        int count = capas?.Count ?? 0;
        if (currentCapaDePorca != spawnedCapaPorcaIndex && currentCapaDePorca >= 0 && currentCapaDePorca <= count)
        {
            foreach (var item in WheelItems)
            {
                Remove(item.capaInstance);
                item.capaInstance = null;
                item.capaMeshRenderer = null;
                item.capaRendererLookedUp = false;
            }
            if (currentCapaDePorca > 0)
                foreach (var item in WheelItems)
                {
                    item.capaInstance = Spawn(capas![currentCapaDePorca - 1].prefab, item);
                    RefreshCapaPorcaPosition(item);
                }
            spawnedCapaPorcaIndex = currentCapaDePorca;
        }
    }

    /// <summary>Sits a position's cover on its rim's cover point, mirrored sideways on the left.</summary>
    public void RefreshCapaPorcaPosition(WheelItem item)
    {
        if (item.capaInstance is not { } cover) return;
        bool left = IsLeft(item);
        cover.Transform.LocalRotation = left ? HalfTurn : Quaternion.Identity;
        if (item.wheelInstance?.capaPorcaPoint is not { } at) return;
        var local = at.LocalPosition;
        cover.Transform.LocalPosition = left ? local with { X = -local.X } : local;
    }

    /// <summary>Shows a material (none included) on every position's cover.</summary>
    public void SetCapaPorcasMaterial(Material? material)
    {
        foreach (var item in WheelItems)
        {
            if (item.capaInstance is null) continue;
            if (!item.capaRendererLookedUp)
            {
                item.capaMeshRenderer = item.capaInstance.GetComponent<MeshRenderer>();
                item.capaRendererLookedUp = true;
            }
            if (item.capaMeshRenderer is { } renderer && material is not null) renderer.Material = material;
        }
    }

    /// <summary>
    /// Finds this module's wheel positions without spawning anything: the physics wheels ahead of the vehicle's
    /// origin (front), at and behind it, or all of them (<paramref name="every"/>, a trailer's one set), each with
    /// its "Rotating" point. False, logged, when there are none.
    /// </summary>
    public bool FindWheelPositions(bool front, bool every = false)
    {
        var body = GetComponentInParent<Rigidbody>();
        if (body is null) return false;
        var points = new List<WheelItem>();
        foreach (var wheel in body.GetComponentsInChildren<WheelController>(includeInactive: true))
        {
            float z = body.Transform.InverseTransformPoint(wheel.Transform.Position).Z;
            if (!every && front != z > 0f) continue;
            var point = wheel.Transform.Find(RotatingPointName);
            if (point is null)
            {
                point = new GameObject(RotatingPointName).Transform;
                point.SetParent(wheel.Transform, false);
                wheel.Visual ??= point;
            }
            points.Add(new WheelItem { point = point });
        }
        if (points.Count == 0)
        {
            Debug.LogError(front ? "Nenhuma roda dianteira encontrada para configurar os pontos de spawn" : "Nenhuma roda traseira encontrada para configurar os pontos de spawn");
            return false;
        }
        WheelItems = points.ToArray();
        return true;
    }

    /// <summary>Set-up action: the front wheel positions, with the chosen rim and tyre spawned on them.</summary>
    public void SetupFrontWheels() => Setup(front: true);

    /// <summary>Set-up action: the rear wheel positions (also a trailer's), with the chosen rim and tyre spawned at their points.</summary>
    public void SetupRearWheels() => Setup(front: false);

    private void Setup(bool front)
    {
        if (!FindWheelPositions(front)) return;
        foreach (var item in WheelItems)
        {
            foreach (var child in item.point!.Children.ToArray()) DestroyImmediate(child.GameObject);
            var rim = Spawn(Pick(wheelsDefinition?.wheels, currentWheel)?.wheelPrefab, item);
            item.wheelInstance = rim?.GetComponent<WheelInstance>();
            var tyre = Spawn(Pick(wheelsDefinition?.tires, currentTire)?.tirePrefab, item);
            item.tireInstance = tyre;
            bool left = IsLeft(item);
            foreach (var spawned in new[] { rim, tyre })
            {
                if (spawned is null) continue;
                if (left) spawned.Transform.LocalRotation = HalfTurn;
                if (!front) spawned.Transform.LocalPosition = Vector3.Zero;
            }
        }
        spawnedWheelIndex = currentWheel;
        spawnedTireIndex = currentTire;
        spawnedBySetup = true;
    }

    private static T? Pick<T>(List<T>? list, int index) where T : class => list is not null && index >= 0 && index < list.Count ? list[index] : null;

    /// <summary>A position is on the left when its physics wheel stands left of the vehicle's middle.</summary>
    private static bool IsLeft(WheelItem item)
    {
        if (item.point?.Parent is not { } wheel) return false;
        var body = wheel.GameObject.GetComponentInParent<Rigidbody>()?.Transform;
        float x = body is null ? wheel.LocalPosition.X : body.InverseTransformPoint(wheel.Position).X;
        return x < 0f;
    }

    private static GameObject? Spawn(Engine.Assets.Template? template, WheelItem item)
    {
        if (template is null || item.point is null) return null;
        var spawned = Instantiate(template, item.point);
        spawned.Transform.LocalPosition = Vector3.Zero;
        spawned.Transform.LocalRotation = Quaternion.Identity;
        return spawned;
    }

    private static void Remove(GameObject? spawned)
    {
        if (spawned is null || !spawned.IsAlive()) return;
        // The vehicle's levels of detail stop counting its renderers.
        if (spawned.Transform.Root.GameObject.GetComponent<LodGroup>() is { } lod)
            foreach (var renderer in spawned.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                foreach (var level in lod.Levels) level.Renderers.Remove(renderer);
        // Off the point at once, so a position never shows two rims until the end of the frame.
        spawned.SetActive(false);
        Destroy(spawned);
    }
}
