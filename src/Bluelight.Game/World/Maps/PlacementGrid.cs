/*
 * Answers whether a new rectangle comes too close to those already added, without testing them
 * all. Add records a rectangle under each cell its bounds touch, and Overlaps visits the cells
 * around a candidate and runs the exact test there. Overlaps does not add the candidate, so the
 * caller must call Add once it is accepted.
 */
using System.Numerics;

namespace Bluelight.Game.World.Maps;

/// <summary>Bucket grid of placed footprints, so each new placement only tests its neighbours. Build-time only.</summary>
internal sealed class PlacementGrid
{
    private readonly float _cell;
    private readonly Dictionary<long, List<int>> _cells = new();
    private readonly List<MapRect> _rects = new();

    public PlacementGrid(float cellSize)
    {
        _cell = cellSize;
    }

    public void Add(in MapRect rect)
    {
        // Cells store this index into the list, which only grows, so stored indices stay valid.
        var index = _rects.Count;
        _rects.Add(rect);
        rect.GetBounds(out var min, out var max);
        Range(min, max, out var x0, out var z0, out var x1, out var z1);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var key = Key(x, z);
                if (!_cells.TryGetValue(key, out var list))
                {
                    list = new List<int>();
                    _cells[key] = list;
                }
                list.Add(index);
            }
        }
    }

    public bool Overlaps(in MapRect rect, float margin)
    {
        rect.GetBounds(out var min, out var max);
        var pad = new Vector2(margin);
        // Widened by the margin, since a rectangle within reach may lie wholly in a neighbouring
        // cell.
        Range(min - pad, max + pad, out var x0, out var z0, out var x1, out var z1);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                if (!_cells.TryGetValue(Key(x, z), out var list))
                {
                    continue;
                }
                foreach (var i in list)
                {
                    if (_rects[i].Overlaps(rect, margin))
                    {
                        return true;
                    }
                }
            }
        }
        return false;
    }

    private void Range(Vector2 min, Vector2 max, out int x0, out int z0, out int x1, out int z1)
    {
        // Floor keeps cells even across zero: with cell size 10, -5 falls in cell -1, whereas a
        // plain cast would give 0.
        x0 = (int)MathF.Floor(min.X / _cell);
        z0 = (int)MathF.Floor(min.Y / _cell);
        x1 = (int)MathF.Floor(max.X / _cell);
        z1 = (int)MathF.Floor(max.Y / _cell);
    }

    /// <summary>
    /// The uint cast stops a negative z from sign-extending over the x half.
    /// </summary>
    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;
}
