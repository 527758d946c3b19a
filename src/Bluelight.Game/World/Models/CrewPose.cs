using System.Numerics;
using Bluelight.Engine.Rendering;

namespace Bluelight.Game.World.Models;

/// <summary>
/// Where a seated driver's or rider's joints are, in the vehicle model's space, and how the figure is
/// dressed (a helmet for riders, a peaked cap or bare head for drivers). Read by <see cref="PoliceCrewBuilder"/>; each id gets its own skin tone.
/// </summary>
public readonly record struct CrewPose(
    Vector3 Hip,
    Vector3 Chest,
    Vector3 Head,
    Vector3 HandLeft,
    Vector3 HandRight,
    Vector3 KneeLeft,
    Vector3 KneeRight,
    Vector3 FootLeft,
    Vector3 FootRight,
    Color32 Skin,
    Color32 Top,
    Color32 Jacket,
    bool Helmet,
    bool Cap);
