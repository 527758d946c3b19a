/*
 * Identifies a contact whichever way round its bodies are given: Of sorts by Id, so ids 7 and 3
 * make the same pair as 3 and 7, and equality can compare entry references position by position.
 */
namespace Bluelight.Engine.Physics;

/// <summary>Two bodies in contact, the one with the lower id first.</summary>
internal readonly struct BodyPair : IEquatable<BodyPair>
{
    private BodyPair(BodyEntry a, BodyEntry b)
    {
        A = a;
        B = b;
    }

    public BodyEntry A { get; }

    public BodyEntry B { get; }

    public static BodyPair Of(BodyEntry x, BodyEntry y) => x.Id < y.Id ? new BodyPair(x, y) : new BodyPair(y, x);

    public bool Equals(BodyPair other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);

    public override bool Equals(object? obj) => obj is BodyPair p && Equals(p);

    public override int GetHashCode() => unchecked((A.Id * 486187739) ^ B.Id);
}
