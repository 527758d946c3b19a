/*
 * Buffers physics events while a step runs and later turns each one into callbacks on the
 * components of both objects. Queue appends to one list; Dispatch swaps it with a second list,
 * walks that one and passes each event to SendTrigger or SendCollision. Those set an argument
 * field and let SendTo invoke a cached delegate through the scene. The delegates read their
 * argument from that field, so it has to be set before a send. A bit mask per component type,
 * found by reflection and then kept, decides who is called.
 */
using System.Reflection;
using Bluelight.Engine.Scene;

namespace Bluelight.Engine.Physics;

/// <summary>
/// Queues trigger and collision events during the step and delivers them afterwards to the components
/// of both objects (and of their rigid bodies' objects) through the scene, so one throwing component
/// cannot stop the others. Only components that override a callback are called.
/// </summary>
internal sealed class PhysicsDispatcher
{
    /// <summary>
    /// One bit per callback, so the overrides of a type fit in one int: a type with OnTriggerEnter
    /// and OnCollisionEnter gets 1 | 8 = 9.
    /// </summary>
    private const int TriggerEnterBit = 1, TriggerStayBit = 2, TriggerExitBit = 4, CollisionEnterBit = 8, CollisionExitBit = 16;
    private readonly Scene.Scene _scene;
    /// <summary>
    /// Override mask by component type. MaskOf fills it on the first lookup, so reflection runs
    /// once per type.
    /// </summary>
    private readonly Dictionary<Type, int> _masks = new();
    private readonly Action<Component> _triggerEnter;
    private readonly Action<Component> _triggerStay;
    private readonly Action<Component> _triggerExit;
    private readonly Action<Component> _collisionEnter;
    private readonly Action<Component> _collisionExit;
    /// <summary>
    /// The two lists trade places in Dispatch: their capacity is reused, and an event queued by a
    /// callback lands in the list that is not being walked.
    /// </summary>
    private List<PhysicsEvent> _queue = new();
    private List<PhysicsEvent> _sending = new();
    /// <summary>
    /// Argument of the callback being delivered. Holding it in a field lets one delegate per
    /// callback kind serve all events without a new closure for each.
    /// </summary>
    private Collider? _argCollider;
    private Collision? _argCollision;

    public PhysicsDispatcher(Scene.Scene scene)
    {
        _scene = scene;
        _triggerEnter = c => c.CallOnTriggerEnter(_argCollider!);
        _triggerStay = c => c.CallOnTriggerStay(_argCollider!);
        _triggerExit = c => c.CallOnTriggerExit(_argCollider!);
        _collisionEnter = c => c.CallOnCollisionEnter(_argCollision!);
        _collisionExit = c => c.CallOnCollisionExit(_argCollision!);
    }

    public void Queue(in PhysicsEvent e) => _queue.Add(e);

    public void Dispatch()
    {
        if (_queue.Count == 0)
        {
            return;
        }

        // Callbacks may disable colliders and so queue more events; those go out next time.
        (_queue, _sending) = (_sending, _queue);
        for (int i = 0; i < _sending.Count; i++)
        {
            PhysicsEvent e = _sending[i];
            switch (e.Kind)
            {
                case PhysicsEventKind.TriggerEnter:
                    SendTrigger(e.A, e.RigidbodyA, e.B, TriggerEnterBit, _triggerEnter);
                    SendTrigger(e.B, e.RigidbodyB, e.A, TriggerEnterBit, _triggerEnter);
                    break;
                case PhysicsEventKind.TriggerStay:
                    SendTrigger(e.A, e.RigidbodyA, e.B, TriggerStayBit, _triggerStay);
                    SendTrigger(e.B, e.RigidbodyB, e.A, TriggerStayBit, _triggerStay);
                    break;
                case PhysicsEventKind.TriggerExit:
                    SendTrigger(e.A, e.RigidbodyA, e.B, TriggerExitBit, _triggerExit);
                    SendTrigger(e.B, e.RigidbodyB, e.A, TriggerExitBit, _triggerExit);
                    break;
                case PhysicsEventKind.CollisionEnter:
                    SendCollision(e, CollisionEnterBit, _collisionEnter);
                    break;
                case PhysicsEventKind.CollisionExit:
                    SendCollision(e, CollisionExitBit, _collisionExit);
                    break;
            }
        }

        // Drops the references to delivered colliders and leaves this list empty, as the next swap
        // makes it the queue.
        _sending.Clear();
        _argCollider = null;
        _argCollision = null;
    }

    /// <summary>
    /// Tells the collider's object first, then its rigid body's object. The comparison keeps
    /// components from being called twice when both sit on one object.
    /// </summary>
    private void SendTrigger(Collider self, Rigidbody? selfBody, Collider other, int bit, Action<Component> call)
    {
        _argCollider = other;
        GameObject go = self.GameObject;
        SendTo(go, bit, call);
        if (selfBody != null && selfBody.GameObject != go)
        {
            SendTo(selfBody.GameObject, bit, call);
        }
    }

    /// <summary>
    /// Asks both sides before sending, so a Collision and its contact array are built only for a
    /// side that has a listener.
    /// </summary>
    private void SendCollision(in PhysicsEvent e, int bit, Action<Component> call)
    {
        bool wantA = Wants(e.A, e.RigidbodyA, bit);
        bool wantB = Wants(e.B, e.RigidbodyB, bit);
        if (wantA)
        {
            _argCollision = Make(e, forA: true);
            SendTo(e.A.GameObject, bit, call);
            if (e.RigidbodyA != null && e.RigidbodyA.GameObject != e.A.GameObject)
            {
                SendTo(e.RigidbodyA.GameObject, bit, call);
            }
        }

        if (wantB)
        {
            _argCollision = Make(e, forA: false);
            SendTo(e.B.GameObject, bit, call);
            if (e.RigidbodyB != null && e.RigidbodyB.GameObject != e.B.GameObject)
            {
                SendTo(e.RigidbodyB.GameObject, bit, call);
            }
        }
    }

    /// <summary>
    /// Gives each side its own view of the event. With RelativeVelocity (0, -3, 0) and ImpulseOnB
    /// (0, 5, 0), A gets (0, -3, 0) and (0, -5, 0), while B gets (0, 3, 0) and (0, 5, 0).
    /// </summary>
    private static Collision Make(in PhysicsEvent e, bool forA)
    {
        var c = new Collision
        {
            Collider = forA ? e.B : e.A,
            Rigidbody = forA ? e.RigidbodyB : e.RigidbodyA,
            RelativeVelocity = forA ? e.RelativeVelocity : -e.RelativeVelocity,
            Impulse = forA ? -e.ImpulseOnB : e.ImpulseOnB,
        };
        ContactPoint[]? src = e.ContactsOnB;
        if (src != null && src.Length > 0)
        {
            if (forA)
            {
                // The stored contacts are B's view, so A needs new points with the normal flipped
                // and the colliders swapped. B is handed the stored array itself.
                var mine = new ContactPoint[src.Length];
                for (int i = 0; i < src.Length; i++)
                {
                    mine[i] = new ContactPoint(src[i].Point, -src[i].Normal, src[i].Separation, e.A, e.B);
                }

                c.SetContacts(mine);
            }
            else
            {
                c.SetContacts(src);
            }
        }

        return c;
    }

    private bool Wants(Collider self, Rigidbody? body, int bit)
    {
        if (AnyWants(self.GameObject, bit))
        {
            return true;
        }

        return body != null && body.GameObject != self.GameObject && AnyWants(body.GameObject, bit);
    }

    /// <summary>
    /// Looks only at the types. SendTo also skips destroyed and not yet awoken components, so a yes
    /// here can still end in no call.
    /// </summary>
    private bool AnyWants(GameObject go, int bit)
    {
        IReadOnlyList<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if ((MaskOf(comps[i].GetType()) & bit) != 0)
            {
                return true;
            }
        }

        return false;
    }

    private void SendTo(GameObject go, int bit, Action<Component> call)
    {
        IReadOnlyList<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            // Checked right before each call, because an earlier callback of the same event may
            // have destroyed this component.
            if (c.IsDestroyed || !c.Awoken || (MaskOf(c.GetType()) & bit) == 0)
            {
                continue;
            }

            _scene.Invoke(c, call);
        }
    }

    /// <summary>Looks up the callbacks of every component on <paramref name="go"/> ahead of its first event.</summary>
    public void Warm(GameObject go)
    {
        IReadOnlyList<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            MaskOf(comps[i].GetType());
        }
    }

    private int MaskOf(Type t)
    {
        if (!_masks.TryGetValue(t, out int mask))
        {
            mask = (Overrides(t, "OnTriggerEnter", typeof(Collider)) ? TriggerEnterBit : 0)
                | (Overrides(t, "OnTriggerStay", typeof(Collider)) ? TriggerStayBit : 0)
                | (Overrides(t, "OnTriggerExit", typeof(Collider)) ? TriggerExitBit : 0)
                | (Overrides(t, "OnCollisionEnter", typeof(Collision)) ? CollisionEnterBit : 0)
                | (Overrides(t, "OnCollisionExit", typeof(Collision)) ? CollisionExitBit : 0);
            _masks[t] = mask;
        }

        return mask;
    }

    private static bool Overrides(Type t, string name, Type arg)
    {
        // The lookup finds the most derived method with this signature, so a declaring type other
        // than Component means that a subclass overrides the callback.
        MethodInfo? m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, new[] { arg });
        return m != null && m.DeclaringType != typeof(Component);
    }
}
