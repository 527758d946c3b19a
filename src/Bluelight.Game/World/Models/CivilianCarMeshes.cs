using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Rendering;

namespace Bluelight.Game.World.Models;

/// <summary>
/// The meshes of one body kind in one paint, built once and shared by every car that looks the same. A cheap
/// (visual-only) set folds the glass, the wheels and every lamp but the hazards into the body (the lamps glow
/// through its vertex alpha, see <see cref="CivilianCarMaterials.Paint"/>), so such a car costs one draw plus
/// its hazards.
/// </summary>
public sealed class CivilianCarMeshes
{
    // Detail steps: past NearDetail a welded body (cells of NearCell metres), past FarDetail and DistantDetail the
    // folded body welded coarser, colours blended; each cell stays about a pixel at those distances on the lowest tier.
    public const float NearDetail = 45f;
    public const float FarDetail = 110f;
    public const float DistantDetail = 240f;

    /// <summary>From here a car is a few pixels long even on the highest tier: a blob in its colours does.</summary>
    public const float RemoteDetail = 400f;
    private const float NearCell = 0.1f;
    private const float FarCell = 0.25f;
    private const float DistantCell = 0.5f;
    private const float RemoteCell = 1f;
    private const float WheelCell = 0.06f;

    private static readonly Dictionary<(CivilianCarKind, int, bool), CivilianCarMeshes> Cache = new();
    private static readonly object Gate = new();

    // A cheap set's far stand-ins before its lamps went in, for the full set of the same look.
    private MeshLod[] _foldedWithoutLamps = Array.Empty<MeshLod>();

    private CivilianCarMeshes(CivilianCarProfile profile, Mesh body, Mesh? glass, Mesh? lamps, Mesh? tail, Mesh hazards, Mesh? sign, Mesh? wheel, Vector3 rearPlate)
    {
        Profile = profile;
        Body = body;
        Glass = glass;
        Lamps = lamps;
        TailLamps = tail;
        Hazards = hazards;
        Sign = sign;
        Wheel = wheel;
        RearPlate = rearPlate;
    }

    public CivilianCarProfile Profile { get; }

    public Mesh Body { get; }

    /// <summary>Transparent glass; null in a cheap set (the glass is in the body).</summary>
    public Mesh? Glass { get; }

    /// <summary>Head lamps; null in a cheap set (its lamps are in the body).</summary>
    public Mesh? Lamps { get; }

    /// <summary>Tail lamps on their own so they can light up when braking; null in a cheap set.</summary>
    public Mesh? TailLamps { get; }

    /// <summary>The indicator lenses, lit.</summary>
    public Mesh Hazards { get; }

    /// <summary>The bus's destination board (full set only).</summary>
    public Mesh? Sign { get; }

    /// <summary>One wheel, hub at the origin, axle along x, face at +x; null in a cheap set (wheels are in the body).</summary>
    public Mesh? Wheel { get; }

    /// <summary>Centre of the rear plate's face in the model's frame.</summary>
    public Vector3 RearPlate { get; }

    /// <summary>The shared meshes for a kind and paint; <paramref name="cheap"/> picks the folded set.</summary>
    public static CivilianCarMeshes Get(CivilianCarKind kind, int colour, bool cheap)
    {
        int paint = CivilianColours.Wrap(kind, colour);
        lock (Gate)
        {
            if (!Cache.TryGetValue((kind, paint, cheap), out CivilianCarMeshes? set))
            {
                set = Create(CivilianCarCatalog.Get(kind), paint, cheap);
                Cache[(kind, paint, cheap)] = set;
            }

            return set;
        }
    }

    /// <summary>Wheel hub positions in the model's frame, in the order FR, FL, BR, BL, then BR2, BL2 on six wheels.</summary>
    public static Vector3[] WheelPositions(CivilianCarProfile p)
    {
        float x = p.Track * 0.5f, y = p.WheelRadius;
        var list = new List<Vector3>
        {
            new(x, y, p.FrontAxleZ), new(-x, y, p.FrontAxleZ), new(x, y, p.RearAxleZ), new(-x, y, p.RearAxleZ),
        };
        if (p.SixWheels)
        {
            list.Add(new Vector3(x, y, p.RearAxle2Z));
            list.Add(new Vector3(-x, y, p.RearAxle2Z));
        }

        return list.ToArray();
    }

    // Past the distant step a lamp is under half a pixel on the lowest tier and the haze has most of it, while its
    // draw still costs a call: the body is drawn alone from there.
    private static Mesh FarOff(Mesh lamps)
    {
        lamps.SetLods(new MeshLod(DistantDetail, null));
        return lamps;
    }

    private static Mesh WheelMesh(CivilianCarProfile p, bool heavy, bool lean)
    {
        var one = new MeshBuilder();
        if (lean)
        {
            CivilianWheelMesh.AddLean(one, p.WheelRadius, p.TyreWidth, heavy);
        }
        else
        {
            CivilianWheelMesh.Add(one, p.WheelRadius, p.TyreWidth, heavy);
        }

        return ModelGeometry.Finish(one, "wheel");
    }

    private static Mesh LampsOf(CivilianBodyBuilder builder, Color32 tint)
    {
        var all = new MeshBuilder();
        all.AddMesh(builder.HeadLamps.ToMesh(), Matrix4x4.Identity, tint);
        all.AddMesh(builder.TailLamps.ToMesh(), Matrix4x4.Identity, tint);
        all.AddMesh(builder.Sign.ToMesh(), Matrix4x4.Identity, tint);
        return ModelGeometry.Finish(all, "lamps");
    }

    // The shell with a wheel at every hub (turned round on the left) and the lamps, as one mesh.
    private static Mesh Fold(CivilianCarProfile p, Mesh shell, Mesh wheel, Mesh? lamps, string name)
    {
        var b = new MeshBuilder();
        b.AddMesh(shell, Matrix4x4.Identity);
        foreach (Vector3 at in WheelPositions(p))
        {
            Matrix4x4 m = (at.X < 0f ? Matrix4x4.CreateFromQuaternion(Rotation.Euler(0f, 180f, 0f)) : Matrix4x4.Identity) * Matrix4x4.CreateTranslation(at);
            b.AddMesh(wheel, m);
        }

        if (lamps != null)
        {
            b.AddMesh(lamps, Matrix4x4.Identity);
        }

        return ModelGeometry.Finish(b, name);
    }

    private static CivilianCarMeshes Create(CivilianCarProfile p, int paint, bool cheap)
    {
        var builder = new CivilianBodyBuilder(p, CivilianColours.Paint(p.Kind, paint), opaqueGlass: cheap);
        builder.Build();
        string name = p.Name + "_" + paint.ToString(System.Globalization.CultureInfo.InvariantCulture);
        bool heavy = p.Form is CivilianBodyForm.Truck or CivilianBodyForm.Bus;
        if (!cheap)
        {
            Mesh wheel = CivilianWheelMesh.Create(p.WheelRadius, p.TyreWidth, heavy, p.Name + " Wheel");
            Mesh? sign = builder.Sign.VertexCount > 0 ? ModelGeometry.Finish(builder.Sign, name + " Sign") : null;
            Mesh body = ModelGeometry.Finish(builder.Body, name + " Body");
            Mesh glass = ModelGeometry.Finish(builder.Glass, name + " Glass");

            // Far off the folded body of the cheap set stands in for body, glass and wheels together (without the
            // lamps, which this set draws on its own).
            MeshLod[] folded = Get(p.Kind, paint, cheap: true)._foldedWithoutLamps;
            body.SetLods(new MeshLod(NearDetail, MeshSimplifier.Cluster(body, NearCell, body.Name + " Near")), folded[0], folded[1], folded[2]);
            wheel.SetLods(new MeshLod(NearDetail, MeshSimplifier.Cluster(wheel, WheelCell, wheel.Name + " Near")), new MeshLod(FarDetail, null));
            glass.SetLods(new MeshLod(FarDetail, null));
            return new CivilianCarMeshes(p, body, glass,
                FarOff(ModelGeometry.Finish(builder.HeadLamps, name + " Head Lamps")), FarOff(ModelGeometry.Finish(builder.TailLamps, name + " Tail Lamps")),
                ModelGeometry.Finish(builder.Hazards, name + " Hazards"), sign, wheel, builder.RearPlate);
        }

        // Fold the wheels and the lamps into the body; a lamp's vertices are marked self-lit by a zero alpha. The
        // stand-ins are welded from a copy with lean wheels: the full ones are four tenths of the car's vertices.
        Mesh bodyOnly = builder.Body.ToMesh(name + " Shell");
        var selfLit = new Color32(255, 255, 255, 0);
        Mesh lamps = LampsOf(builder, selfLit);
        Mesh cheapBody = Fold(p, bodyOnly, WheelMesh(p, heavy, lean: false), lamps, name + " Cheap Body");
        Mesh leanWheel = WheelMesh(p, heavy, lean: true);
        Mesh leanBody = Fold(p, bodyOnly, leanWheel, lamps, name + " Lean");
        Mesh bare = Fold(p, bodyOnly, leanWheel, null, name + " Folded");
        MeshLod[] foldedWithoutLamps =
        {
            new(FarDetail, MeshSimplifier.Cluster(bare, FarCell, bare.Name + " Far", blendColours: true)),
            new(DistantDetail, MeshSimplifier.Cluster(bare, DistantCell, bare.Name + " Distant", blendColours: true)),
            new(RemoteDetail, MeshSimplifier.Cluster(bare, RemoteCell, bare.Name + " Remote", blendColours: true)),
        };
        cheapBody.SetLods(
            new MeshLod(NearDetail, MeshSimplifier.Cluster(leanBody, NearCell, cheapBody.Name + " Near")),
            new MeshLod(FarDetail, MeshSimplifier.Cluster(leanBody, FarCell, cheapBody.Name + " Far", blendColours: true)),
            new MeshLod(DistantDetail, MeshSimplifier.Cluster(leanBody, DistantCell, cheapBody.Name + " Distant", blendColours: true)),
            new MeshLod(RemoteDetail, MeshSimplifier.Cluster(leanBody, RemoteCell, cheapBody.Name + " Remote", blendColours: true)));
        return new CivilianCarMeshes(p, cheapBody, null, null, null, ModelGeometry.Finish(builder.Hazards, name + " Cheap Hazards"), null, null, builder.RearPlate)
        {
            _foldedWithoutLamps = foldedWithoutLamps,
        };
    }
}
