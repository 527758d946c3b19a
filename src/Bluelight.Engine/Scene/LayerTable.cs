/*
 * Keeps 32 layer names and one 32-bit collision row per layer, where bit b of row a says whether
 * the pair may collide. Each row starts with all bits set, so pairs collide until
 * IgnoreLayerCollision clears them.
 */
namespace Bluelight.Engine.Scene;

/// <summary>Names of the 32 layers and which layers collide with which.</summary>
public sealed class LayerTable
{
    private readonly string[] _names = new string[32];
    private readonly uint[] _collides = new uint[32];

    public LayerTable()
    {
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
        for (int i = 0; i < 32; i++)
        {
            _collides[i] = uint.MaxValue;
        }
    }

    public void SetName(int layer, string name) => _names[Math.Clamp(layer, 0, 31)] = name;

    public string NameOf(int layer) => _names[Math.Clamp(layer, 0, 31)] ?? string.Empty;

    /// <summary>The layer with this name, or -1.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++)
        {
            if (_names[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Unknown names add no bit, so a misspelt name narrows the mask silently. With the default
    /// names, "Default" and "Water" give 1 | 16 = 17.
    /// </summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (string n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0)
            {
                mask |= 1 << l;
            }
        }

        return mask;
    }

    /// <summary>
    /// Writes both rows, because Collides reads only the row of its first argument and must answer
    /// the same for (a, b) and (b, a).
    /// </summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (ignore)
        {
            _collides[a] &= ~(1u << b);
            _collides[b] &= ~(1u << a);
        }
        else
        {
            _collides[a] |= 1u << b;
            _collides[b] |= 1u << a;
        }
    }

    public bool Collides(int a, int b) => (_collides[a & 31] & (1u << (b & 31))) != 0;
}
