namespace Engine.Physics;

/// <summary>Which of the 32 layers collide with which. Every pair collides until told otherwise; the matrix is symmetric.</summary>
public sealed class LayerCollisionMatrix
{
    public const int LayerCount = 32;

    private readonly uint[] ignored = new uint[LayerCount];

    public bool Collides(int a, int b) => !Valid(a) || !Valid(b) || (ignored[a] & (1u << b)) == 0;

    public void SetCollides(int a, int b, bool collide)
    {
        if (!Valid(a) || !Valid(b)) throw new ArgumentOutOfRangeException(nameof(a), $"layers are 0..{LayerCount - 1}, not {a} and {b}");
        if (collide)
        {
            ignored[a] &= ~(1u << b);
            ignored[b] &= ~(1u << a);
        }
        else
        {
            ignored[a] |= 1u << b;
            ignored[b] |= 1u << a;
        }
    }

    private static bool Valid(int layer) => (uint)layer < LayerCount;
}
