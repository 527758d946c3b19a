/*
 * Puts its object on a level circle around Target, computed from the current time rather than the
 * last position, then turns it to look 1.5 above Target.
 */
using System.Numerics;
using Bluelight.Engine.Scene;

namespace Bluelight.Desktop.Hosting;

/// <summary>Circles the showcase camera slowly around a point.</summary>
public sealed class ShowcaseOrbit : Behaviour
{
    public Vector3 Target { get; set; }

    public float Radius { get; set; } = 16f;

    public float Height { get; set; } = 5f;

    public float DegreesPerSecond { get; set; } = 6f;

    public float StartDegrees { get; set; } = 200f;

    protected override void LateUpdate()
    {
        // With the defaults a full circle takes 360 / 6 = 60 seconds.
        float a = (StartDegrees + (Time.Time * DegreesPerSecond)) * MathF.PI / 180f;
        Transform.Position = Target + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        Transform.LookAt(Target + new Vector3(0, 1.5f, 0));
    }
}
