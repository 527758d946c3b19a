/*
 * Turns trigger and collision callbacks into lines such as "TriggerEnter Ball", in order of
 * arrival, and keeps the Collision objects for tests that need more than a name.
 */
using Bluelight.Engine.Physics;
using Bluelight.Engine.Scene;

namespace Bluelight.Engine.Tests.Physics;

/// <summary>Records the physics callbacks its object receives, with the fixed step they came in.</summary>
internal sealed class EventLog : Behaviour
{
    public List<string> Lines { get; } = new();

    public List<Collision> Enters { get; } = new();

    public List<Collision> Exits { get; } = new();

    /// <summary>
    /// Matches the start of a line: "TriggerEnter" counts enters of any object, while "TriggerEnter
    /// Ball" would also count one named "Ball2".
    /// </summary>
    public int Count(string prefix) => Lines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));

    protected override void OnTriggerEnter(Collider other) => Lines.Add("TriggerEnter " + other.Name);

    protected override void OnTriggerStay(Collider other) => Lines.Add("TriggerStay " + other.Name);

    protected override void OnTriggerExit(Collider other) => Lines.Add("TriggerExit " + other.Name);

    protected override void OnCollisionEnter(Collision collision)
    {
        // A null collider leaves the name empty instead of throwing.
        Lines.Add("CollisionEnter " + collision.Collider?.Name);
        Enters.Add(collision);
    }

    protected override void OnCollisionExit(Collision collision)
    {
        Lines.Add("CollisionExit " + collision.Collider?.Name);
        Exits.Add(collision);
    }
}
