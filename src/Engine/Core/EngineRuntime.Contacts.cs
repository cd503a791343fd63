using Engine.Physics;

namespace Engine;

/// <summary>Contact and trigger callbacks from the physics world, delivered to disabled components too.</summary>
public sealed partial class EngineRuntime
{
    public enum ContactKind { Enter, Stay, Exit }

    /// <summary>Sends a contact callback to every component of an active object, disabled ones included.</summary>
    public void SendContact(GameObject target, ContactKind kind, Collision collision)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.awoken || b.IsDestroyed || (b.hooks & BehaviourHooks.Contacts) == 0) continue;
            try
            {
                switch (kind)
                {
                    case ContactKind.Enter: b.OnCollisionEnter(collision); break;
                    case ContactKind.Stay: b.OnCollisionStay(collision); break;
                    default: b.OnCollisionExit(collision); break;
                }
            }
            catch (Exception e) { LogCallbackError(b, kind == ContactKind.Enter ? "OnCollisionEnter" : kind == ContactKind.Stay ? "OnCollisionStay" : "OnCollisionExit", e); }
        }
    }

    public void SendTrigger(GameObject target, bool entered, Collider other)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.awoken || b.IsDestroyed || (b.hooks & BehaviourHooks.Contacts) == 0) continue;
            try
            {
                if (entered) b.OnTriggerEnter(other);
                else b.OnTriggerExit(other);
            }
            catch (Exception e) { LogCallbackError(b, entered ? "OnTriggerEnter" : "OnTriggerExit", e); }
        }
    }
}
