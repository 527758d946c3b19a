using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.World.Screens;

namespace Bluelight.Game.Interface.Minimap;

/// <summary>
/// One map on screen, the corner map or the full map: the moving picture of the ground and over it the chase
/// route's dots, the cars' blips and the player's arrow, all made once and reused. Each frame the controller
/// fills it between <see cref="Begin"/> and <see cref="End"/>. A blip beyond the edge is dropped, except the
/// stopped car and the runner, which wait on the rim in their direction.
/// </summary>
public sealed class MinimapLayer
{
    public const int BlipCapacity = 48;
    public const int DotCapacity = 48;

    private const float RimMargin = 7f;

    private readonly Image[] _dots = new Image[DotCapacity];
    private readonly Image[] _blips = new Image[BlipCapacity];
    private readonly MinimapBlipKind[] _shownKind = new MinimapBlipKind[BlipCapacity];
    private readonly int[] _blipCar = new int[BlipCapacity];
    private readonly Vector2[] _blipAt = new Vector2[BlipCapacity];
    private readonly int[] _counts = new int[5];
    private int _dotCount;
    private int _dotsShown;
    private int _blipCount;
    private int _blipsShown;

    public MinimapLayer(Image map, bool round, float arrowSize, float blipScale)
    {
        Map = map;
        Round = round;
        BlipScale = blipScale;
        GameObject parent = map.GameObject;
        var centre = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < DotCapacity; i++)
        {
            Image dot = Dot(parent, "RouteDot", 5f * blipScale, MinimapPalette.Route);
            _dots[i] = dot;
        }

        for (int i = 0; i < BlipCapacity; i++)
        {
            Image blip = Dot(parent, "Blip", 10f, MinimapPalette.Scanned);
            blip.OutlineColor = MinimapPalette.BlipEdge;
            blip.OutlineWidth = 1.5f;
            _blips[i] = blip;
        }

        Widget arrowBox = UiKit.Box(parent, "PlayerArrow", centre, Vector2.Zero, new Vector2(arrowSize, arrowSize));
        Arrow = arrowBox.GameObject.AddComponent<Image>();
        Arrow.Texture = MinimapArrow.Texture;
    }

    public Image Map { get; }

    /// <summary>The player's arrow, in the middle of the corner map or at the player on the full map.</summary>
    public Image Arrow { get; }

    /// <summary>Clipped to the circle inside the picture (the corner map), or to its square (the full map).</summary>
    public bool Round { get; }

    public float BlipScale { get; }

    /// <summary>Half the picture's size, canvas units.</summary>
    public float Radius => Map.Widget.SizeDelta.X * 0.5f;

    public int BlipsShown => _blipsShown;

    public int DotsShown => _dotsShown;

    /// <summary>Every route dot is in use this frame.</summary>
    public bool DotsFull => _dotCount >= DotCapacity;

    /// <summary>Blips of a kind shown in the last frame filled.</summary>
    public int Count(MinimapBlipKind kind) => _counts[(int)kind];

    /// <summary>The car index, kind and map position of a blip shown in the last frame filled.</summary>
    public (int Car, MinimapBlipKind Kind, Vector2 At) BlipAt(int i) => (_blipCar[i], _shownKind[i], _blipAt[i]);

    public void Begin()
    {
        _dotCount = 0;
        _blipCount = 0;
        Array.Clear(_counts);
    }

    /// <summary>A car's blip at a map position (canvas units from the middle); false when it lies off the map.</summary>
    public bool Blip(int car, MinimapBlipKind kind, Vector2 at, float pulse)
    {
        if (_blipCount >= BlipCapacity || kind == MinimapBlipKind.None)
        {
            return false;
        }

        bool keep = kind >= MinimapBlipKind.Stopped;
        if (!Inside(ref at, keep))
        {
            return false;
        }

        Image img = _blips[_blipCount];
        float size = BlipScale * kind switch
        {
            MinimapBlipKind.Runner => 15f + (2f * pulse),
            MinimapBlipKind.Stopped => 13f,
            MinimapBlipKind.Offender => 11f,
            _ => 10f,
        };
        Widget w = img.Widget;
        w.AnchoredPosition = at;
        w.SizeDelta = new Vector2(size, size);
        img.Color = MinimapPalette.Blip(kind);
        img.OutlineColor = keep ? new Color(1f, 1f, 1f, 0.65f + (0.35f * pulse)) : MinimapPalette.BlipEdge;
        img.OutlineWidth = keep ? 2f : 1.5f;
        _shownKind[_blipCount] = kind;
        _blipCar[_blipCount] = car;
        _blipAt[_blipCount] = at;
        _blipCount++;
        _counts[(int)kind]++;
        return true;
    }

    /// <summary>One dot of the runner's route; false when it lies off the map or the dots are used up.</summary>
    public bool Dot(Vector2 at)
    {
        if (_dotCount >= DotCapacity || !Inside(ref at, false))
        {
            return false;
        }

        _dots[_dotCount++].Widget.AnchoredPosition = at;
        return true;
    }

    /// <summary>Hides what was not used this frame.</summary>
    public void End()
    {
        Show(_dots, _dotCount, ref _dotsShown);
        Show(_blips, _blipCount, ref _blipsShown);
    }

    private static void Show(Image[] pool, int used, ref int shown)
    {
        for (int i = used; i < shown; i++)
        {
            pool[i].GameObject.SetActive(false);
        }

        for (int i = shown; i < used; i++)
        {
            pool[i].GameObject.SetActive(true);
        }

        shown = used;
    }

    // Inside the picture; a kept blip beyond it moves onto the rim instead.
    private bool Inside(ref Vector2 at, bool keepOnRim)
    {
        float limit = Radius - RimMargin;
        if (Round)
        {
            float len = at.Length();
            if (len <= limit)
            {
                return true;
            }

            if (!keepOnRim || len < 1e-4f)
            {
                return false;
            }

            at *= limit / len;
            return true;
        }

        if (MathF.Abs(at.X) <= limit && MathF.Abs(at.Y) <= limit)
        {
            return true;
        }

        if (!keepOnRim)
        {
            return false;
        }

        at = Vector2.Clamp(at, new Vector2(-limit), new Vector2(limit));
        return true;
    }

    private static Image Dot(GameObject parent, string name, float size, Color colour)
    {
        Widget w = UiKit.Box(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        Image img = w.GameObject.AddComponent<Image>();
        img.Shape = ImageShape.Circle;
        img.Color = colour;
        w.GameObject.SetActive(false);
        return img;
    }
}
