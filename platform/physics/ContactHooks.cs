using System.Collections.Concurrent;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Physics;

/// <summary>Which contact hooks a component type overrides, so that objects nobody listens on cost nothing.</summary>
[Flags]
internal enum ContactHooks
{
    None = 0,
    TriggerEnter = 1,
    TriggerStay = 2,
    TriggerExit = 4,
    CollisionEnter = 8,
    CollisionStay = 16,
    CollisionExit = 32,
    AnyTrigger = TriggerEnter | TriggerStay | TriggerExit,
    AnyCollision = CollisionEnter | CollisionStay | CollisionExit,
}

internal static class ContactHookTable
{
    // room for every component type the game has, so that it never grows (and compiles the code
    // that grows it) in the middle of a level
    private static readonly ConcurrentDictionary<Type, ContactHooks> Cache = new(Environment.ProcessorCount, 512);
    private static readonly Func<Type, ContactHooks> Finder = Find;

    public static ContactHooks Of(Type type) => Cache.GetOrAdd(type, Finder);

    /// <summary>The hooks any live component of the object listens to.</summary>
    public static ContactHooks Of(SceneObject obj)
    {
        var hooks = ContactHooks.None;
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i].IsActiveAndEnabled) hooks |= Of(list[i].GetType());
        return hooks;
    }

    private static ContactHooks Find(Type t)
    {
        var h = ContactHooks.None;
        if (!typeof(ContactComponent).IsAssignableFrom(t)) return h;
        if (ComponentTypeInfo.Overrides(t, typeof(ContactComponent), nameof(ContactComponent.OnTriggerEnter), typeof(Collider))) h |= ContactHooks.TriggerEnter;
        if (ComponentTypeInfo.Overrides(t, typeof(ContactComponent), nameof(ContactComponent.OnTriggerStay), typeof(Collider))) h |= ContactHooks.TriggerStay;
        if (ComponentTypeInfo.Overrides(t, typeof(ContactComponent), nameof(ContactComponent.OnTriggerExit), typeof(Collider))) h |= ContactHooks.TriggerExit;
        if (ComponentTypeInfo.Overrides(t, typeof(ContactComponent), nameof(ContactComponent.OnCollisionEnter), typeof(Collision))) h |= ContactHooks.CollisionEnter;
        if (ComponentTypeInfo.Overrides(t, typeof(ContactComponent), nameof(ContactComponent.OnCollisionStay), typeof(Collision))) h |= ContactHooks.CollisionStay;
        if (ComponentTypeInfo.Overrides(t, typeof(ContactComponent), nameof(ContactComponent.OnCollisionExit), typeof(Collision))) h |= ContactHooks.CollisionExit;
        return h;
    }
}
