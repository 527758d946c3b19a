using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.World.Models;

/// <summary>Turns and bobs a marker so it catches the eye; stands still while the game is paused.</summary>
public sealed class MarkerSpin : Behaviour
{
    public float DegreesPerSecond = 120f;

    public float Bob = 0.18f;

    private float _t;
    private float _baseY = float.NaN;

    protected override void Update()
    {
        if (float.IsNaN(_baseY))
        {
            _baseY = Transform.LocalPosition.Y;
        }

        _t += Time.DeltaTime;
        Vector3 p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, _baseY + (MathF.Sin(_t * 3f) * Bob), p.Z);
        Transform.LocalRotation = Rotation.Euler(0f, _t * DegreesPerSecond, 0f);
    }
}
