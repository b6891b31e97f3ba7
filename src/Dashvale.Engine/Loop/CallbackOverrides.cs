using System.Collections.Concurrent;
using System.Reflection;
using Dashvale.Engine.Scene;

namespace Dashvale.Engine.Loop;

/// <summary>
/// Which per-frame callbacks a component type overrides, found once per type when its first
/// component is added (never in the frame loop). Shared by every runtime, so it is thread-safe.
/// </summary>
internal static class CallbackOverrides
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, FrameCallbacks> ByType = new();

    public static FrameCallbacks Of(Type type) => ByType.GetOrAdd(type, static t => Find(t));

    private static FrameCallbacks Find(Type type)
    {
        var found = FrameCallbacks.None;
        if (Overrides(type, "FixedUpdate"))
        {
            found |= FrameCallbacks.FixedUpdate;
        }

        if (Overrides(type, "Update"))
        {
            found |= FrameCallbacks.Update;
        }

        if (Overrides(type, "LateUpdate"))
        {
            found |= FrameCallbacks.LateUpdate;
        }

        return found;
    }

    // An override anywhere between the type and Component counts; a method that merely hides
    // the callback by name ('new') does not, as the runtime's call never reaches it.
    private static bool Overrides(Type type, string callback)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(callback, Declared, Type.EmptyTypes);
            if (m != null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component))
            {
                return true;
            }
        }

        return false;
    }
}
