namespace Platform.Physics;

/// <summary>Which of the 32 layers meet: symmetric, every pair on at first. Contacts, triggers and mover moves obey it; rays do not.</summary>
public sealed class CollisionMatrix
{
    public const int LayerCount = 32;

    private readonly uint[] _rows = new uint[LayerCount];

    public CollisionMatrix()
    {
        Array.Fill(_rows, uint.MaxValue);
    }

    public bool Meets(int layerA, int layerB) => (_rows[Clamp(layerA)] & (1u << Clamp(layerB))) != 0;

    public void Set(int layerA, int layerB, bool meet)
    {
        int a = Clamp(layerA), b = Clamp(layerB);
        if (meet)
        {
            _rows[a] |= 1u << b;
            _rows[b] |= 1u << a;
        }
        else
        {
            _rows[a] &= ~(1u << b);
            _rows[b] &= ~(1u << a);
        }
    }

    private static int Clamp(int layer) => Math.Clamp(layer, 0, LayerCount - 1);
}
