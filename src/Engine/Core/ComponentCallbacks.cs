/*
 * Finds by reflection which engine callbacks a component type overrides and keeps the answer per
 * type; For is the way in, and Find runs when a type has no cached entry.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Which callbacks a component type overrides, found once per type.</summary>
internal sealed class ComponentCallbacks
{
    public bool Frame, PhysicsStep, LateFrame, Gui, Trigger, Collision;

    static readonly ConcurrentDictionary<Type, ComponentCallbacks> cache = new();

    public static ComponentCallbacks For(Type type) => cache.GetOrAdd(type, Find);

    static ComponentCallbacks Find(Type type)
    {
        bool Overrides(string name)
        {
            // A method counts only when its root definition is on Component and its body is not,
            // so one that hides the callback with new, or an overload first declared in a
            // subclass, leaves the flag false.
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                    return true;
            return false;
        }
        return new ComponentCallbacks
        {
            Frame = Overrides(nameof(Component.OnFrame)),
            PhysicsStep = Overrides(nameof(Component.OnPhysicsStep)),
            LateFrame = Overrides(nameof(Component.OnLateFrame)),
            Gui = Overrides(nameof(Component.OnGui)),
            Trigger = Overrides(nameof(Component.OnTriggerEnter)) || Overrides(nameof(Component.OnTriggerStay)) || Overrides(nameof(Component.OnTriggerExit)),
            Collision = Overrides(nameof(Component.OnCollisionEnter)) || Overrides(nameof(Component.OnCollisionExit)),
        };
    }
}
