using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Modules;

namespace Kits.Tests.VehiclePhysics;

/// <summary>A game-style module that counts the calls the vehicle makes to it, and can fail on purpose.</summary>
public sealed class CountingModule : VehicleModule
{
    public int Initialized { get; private set; }
    public int Updates { get; private set; }
    public int FixedUpdates { get; private set; }
    public bool Fail { get; set; }

    public override void Initialize(VehicleController vehicleController)
    {
        base.Initialize(vehicleController);
        Initialized++;
    }

    public override void Update()
    {
        Updates++;
        if (Fail) throw new InvalidOperationException("module failure on purpose");
    }

    public override void FixedUpdate() => FixedUpdates++;
}
