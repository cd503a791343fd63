using System.Reflection;
using Engine.Logging;

namespace Engine;

/// <summary>Calling components' callbacks: an exception is logged with the component named and the frame goes on.</summary>
public sealed partial class EngineRuntime
{
    enum Hook { Awake, OnEnable, OnDisable, Start, Update, FixedUpdate, LateUpdate, OnDestroy }

    static void Invoke(Behaviour b, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: b.Awake(); break;
                case Hook.OnEnable: b.OnEnable(); break;
                case Hook.OnDisable: b.OnDisable(); break;
                case Hook.Start: b.Start(); break;
                case Hook.Update: b.Update(); break;
                case Hook.FixedUpdate: b.FixedUpdate(); break;
                case Hook.LateUpdate: b.LateUpdate(); break;
                case Hook.OnDestroy: b.OnDestroy(); break;
            }
        }
        catch (Exception e) { LogCallbackError(b, hook.ToString(), e); }
    }

    static void LogCallbackError(Behaviour b, string callback, Exception e)
    {
        string owner = b.IsDestroyed ? "(destroyed)" : b.GameObject.Name;
        ErrorsOfCurrent.Report($"Exception in {callback} of {b.GetType().Name} on '{owner}'", e);
    }

    static readonly Dictionary<Type, BehaviourHooks> hookCache = [];

    static BehaviourHooks HooksOf(Type type)
    {
        lock (hookCache)
        {
            if (hookCache.TryGetValue(type, out var h)) return h;
            h = BehaviourHooks.None;
            if (Overrides(type, "Update")) h |= BehaviourHooks.Update;
            if (Overrides(type, "FixedUpdate")) h |= BehaviourHooks.FixedUpdate;
            if (Overrides(type, "LateUpdate")) h |= BehaviourHooks.LateUpdate;
            if (Overrides(type, "Start")) h |= BehaviourHooks.Start;
            if (Overrides(type, "OnCollisionEnter") || Overrides(type, "OnCollisionStay") || Overrides(type, "OnCollisionExit")
                || Overrides(type, "OnTriggerEnter") || Overrides(type, "OnTriggerExit"))
                h |= BehaviourHooks.Contacts;
            hookCache[type] = h;
            return h;
        }

        static bool Overrides(Type t, string name)
        {
            var m = t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .FirstOrDefault(x => x.Name == name && x.GetBaseDefinition().DeclaringType == typeof(Behaviour));
            return m is not null && m.DeclaringType != typeof(Behaviour);
        }
    }
}
