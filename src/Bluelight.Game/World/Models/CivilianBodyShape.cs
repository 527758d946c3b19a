using Bluelight.Engine.Maths;

namespace Bluelight.Game.World.Models;

/// <summary>The profile functions of one civilian body along its length: underside, top, crease and width.</summary>
internal sealed class CivilianBodyShape
{
    public CivilianBodyShape(CivilianCarProfile p)
    {
        P = p;
        bool big = p.Form is CivilianBodyForm.Truck or CivilianBodyForm.Bus;
        NoseLength = big ? 0.12f : 0.24f;
        TailLength = big ? 0.1f : 0.2f;
        Rounding = big ? 0.05f : 0.12f;
        ArchHalf = p.WheelRadius + 0.07f;
        ArchTop = (2f * p.WheelRadius) + 0.07f;
        ArchEdge = p.WheelRadius + 0.06f;
        GlassHalfBottom = (p.Width * 0.5f) - 0.088f;
        GlassHalfTop = (p.Width * 0.5f) - p.RoofInset;
        GlassTop = p.Form switch
        {
            CivilianBodyForm.Truck => 2.72f,
            CivilianBodyForm.Bus => p.Height - 0.5f,
            _ => p.Height - 0.05f,
        };
    }

    public CivilianCarProfile P { get; }

    public float NoseLength { get; }

    public float TailLength { get; }

    public float Rounding { get; }

    public float ArchHalf { get; }

    public float ArchTop { get; }

    public float ArchEdge { get; }

    public float GlassHalfBottom { get; }

    public float GlassHalfTop { get; }

    /// <summary>Top of the glass; the roof panel sits on it.</summary>
    public float GlassTop { get; }

    /// <summary>Front end of the lofted lower body.</summary>
    public float LowerFront => P.FrontZ;

    /// <summary>Rear end of the lofted lower body (the truck's ends at its cab).</summary>
    public float LowerRear => P.Form == CivilianBodyForm.Truck ? P.CabRearZ : P.RearZ;

    public IEnumerable<float> Axles()
    {
        yield return P.FrontAxleZ;
        yield return P.RearAxleZ;
        if (P.SixWheels)
        {
            yield return P.RearAxle2Z;
        }
    }

    /// <summary>Stations along z, front to back, where the loft changes shape.</summary>
    public List<float> Stations()
    {
        float zF = LowerFront, zR = LowerRear;
        var z = new List<float> { zF, zF - (NoseLength * 0.5f), zF - NoseLength, zR, P.ScreenBaseZ, P.RearScreenBaseZ };
        if (P.Form != CivilianBodyForm.Truck)
        {
            z.Add(zR + TailLength);
            z.Add(zR + (TailLength * 0.5f));
        }

        if (P.CabRearZ != 0f)
        {
            z.Add(P.CabRearZ);
        }

        float noseEnd = zF - NoseLength;
        for (int i = 1; i < 4; i++)
        {
            z.Add(P.ScreenBaseZ + ((noseEnd - P.ScreenBaseZ) * i / 4f));
        }

        foreach (float axle in Axles())
        {
            for (int i = -3; i <= 3; i++)
            {
                z.Add(axle + (ArchHalf * i / 3f));
            }
        }

        z.AddRange(P.PillarZ);
        z.RemoveAll(v => v > zF || v < zR);
        z.Sort();
        z.Reverse();
        for (int i = z.Count - 1; i > 0; i--)
        {
            if (z[i - 1] - z[i] < 0.015f)
            {
                z.RemoveAt(i);
            }
        }

        return z;
    }

    /// <summary>Underside at <paramref name="z"/>, for a piece whose middle is at <paramref name="mid"/>.</summary>
    public float Bottom(float z, float mid)
    {
        foreach (float axle in Axles())
        {
            if (MathF.Abs(mid - axle) <= ArchHalf)
            {
                float u = Mathf.Clamp01(MathF.Abs(z - axle) / ArchHalf);
                return ArchTop - ((ArchTop - ArchEdge) * u * u);
            }
        }

        float nose = Mathf.Clamp01((z - (LowerFront - NoseLength)) / NoseLength);
        float tail = Mathf.Clamp01((LowerRear + TailLength - z) / TailLength);
        float lift = P.Form is CivilianBodyForm.Truck or CivilianBodyForm.Bus ? 0.08f : 0.1f;
        float rearmost = P.SixWheels ? P.RearAxle2Z : P.RearAxleZ;
        return P.Clearance + (lift * MathF.Max(nose, tail)) + (z > P.FrontAxleZ || z < rearmost ? 0.06f : 0f);
    }

    /// <summary>Top of the lower body: bonnet, waist, boot or load bed.</summary>
    public float Top(float z)
    {
        float belt = P.BeltY;
        switch (P.Form)
        {
            case CivilianBodyForm.Truck:
            case CivilianBodyForm.Bus:
                return belt;
            case CivilianBodyForm.Pickup when z < P.CabRearZ:
                return P.BootY;
        }

        if (z >= P.ScreenBaseZ)
        {
            float u = Mathf.Clamp01((z - P.ScreenBaseZ) / (LowerFront - P.ScreenBaseZ));
            return belt + ((P.BonnetFrontY - belt) * MathF.Pow(u, 1.5f));
        }

        if (z >= P.RearScreenBaseZ || P.Form == CivilianBodyForm.Van)
        {
            return belt;
        }

        float v = Mathf.Clamp01((P.RearScreenBaseZ - z) / (P.RearScreenBaseZ - LowerRear));
        return P.BootY - (0.07f * v * v);
    }

    /// <summary>Height of the shoulder crease, kept between the bottom and the top.</summary>
    public float Crease(float bottom, float top)
    {
        float m = MathF.Min(P.BeltY - 0.19f, top - 0.06f);
        m = MathF.Max(m, bottom + 0.005f);
        return MathF.Min(m, top - 0.003f);
    }

    /// <summary>Half width at the crease, rounded in at the nose and the tail.</summary>
    public float HalfWidth(float z)
    {
        float hw = P.Width * 0.5f;
        float nose = Mathf.Clamp01((z - (LowerFront - NoseLength)) / NoseLength);
        float tail = Mathf.Clamp01((LowerRear + TailLength - z) / TailLength);
        if (P.Form == CivilianBodyForm.Truck)
        {
            tail = 0f;
        }

        return hw - (Rounding * nose * nose) - (Rounding * 0.6f * tail * tail);
    }
}
