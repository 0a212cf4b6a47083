namespace Kits.VehiclePhysics.Drivetrain;

/// <summary>A limited-slip differential as the solver sees it: how each wheel's spin enters its two outputs.</summary>
internal sealed class DiffCoupling
{
    public Differential Differential { get; set; } = null!;

    /// <summary>Impulse the coupling has passed in the current sub-step, N·m·s: capped as a whole, however many passes.</summary>
    public float Accumulated { get; set; }

    public float[] A { get; private set; } = [];

    public float[] B { get; private set; } = [];

    public void Resize(int n)
    {
        if (A.Length != n)
        {
            A = new float[n];
            B = new float[n];
        }
        else
        {
            Array.Clear(A);
            Array.Clear(B);
        }
    }
}
