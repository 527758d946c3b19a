using System.Numerics;
using Jitter2.Dynamics;

namespace Bluelight.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<Joint> _joints = new();

    /// <summary>Joints known to the world, made or waiting for their bodies.</summary>
    public int JointCount => _joints.Count;

    internal void AddJoint(Joint joint)
    {
        if (_disposed || joint.World == this)
        {
            return;
        }

        joint.World = this;
        _joints.Add(joint);
    }

    internal void RemoveJoint(Joint joint)
    {
        Unbuild(joint);
        _joints.Remove(joint);
        joint.World = null;
    }

    internal void JointEnabledChanged(Joint joint)
    {
        if (joint.Built != null && joint.IsValid(joint.Built))
        {
            joint.SetEnabled(joint.Built, joint.IsActiveAndEnabled);

            // A body at rest would otherwise hang on where the joint let it go.
            Wake(joint.BodyA);
            Wake(joint.BodyB);
        }
    }

    /// <summary>Makes the joints whose bodies are both in the world, and drops the ones a removed body took away.</summary>
    private void SyncJoints()
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            Joint j = _joints[i];
            j.Body ??= j.GetComponent<Rigidbody>();
            RigidBody? a = j.Body?.Entry?.Body;
            RigidBody? b = j.ConnectedBody != null ? j.ConnectedBody.Entry?.Body : _world.NullBody;
            if (j.Built != null && (a != j.BodyA || b != j.BodyB || !j.IsValid(j.Built)))
            {
                Unbuild(j);
            }

            if (j.Built != null || a == null || b == null || a == b)
            {
                continue;
            }

            Vector3 anchor = j.Transform.TransformPoint(j.Anchor);
            Vector3 axis = Vector3.Normalize(j.Transform.TransformDirection(j.Axis));
            try
            {
                // Jitter takes the second body's side of the anchor from the first; ours is the parent.
                j.Built = j.Create(_world, b, a, anchor, axis);
                j.BodyA = a;
                j.BodyB = b;
                j.SetEnabled(j.Built, j.IsActiveAndEnabled);
            }
            catch (ArgumentException e)
            {
                _scene.Log.LogWarning("Joint could not be made: " + e.Message);
                j.Built = null;
            }
        }
    }

    private static void Wake(RigidBody? body)
    {
        if (body != null && body.MotionType != MotionType.Static)
        {
            body.SetActivationState(true);
        }
    }

    private void Unbuild(Joint joint)
    {
        if (joint.Built != null && !_disposed)
        {
            joint.Destroy(_world, joint.Built);
        }

        joint.Built = null;
        joint.BodyA = null;
        joint.BodyB = null;
    }
}
