using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Which callbacks a component type overrides, found once per type, so that the frame loop only visits the
/// components that have something to do in each pass.
/// </summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> s_Cache = new();

    private ComponentTypeInfo(Type type)
    {
        HasFirstFrame = Overrides(type, "OnFirstFrame", Type.EmptyTypes);
        HasFrame = Overrides(type, "OnFrame", Type.EmptyTypes);
        HasGui = Overrides(type, "OnImmediateGui", [typeof(ImmediateGui)]);
        HasAppEvents = Overrides(type, "OnFocusChanged", [typeof(bool)]) ||
                       Overrides(type, "OnPauseChanged", [typeof(bool)]) ||
                       Overrides(type, "OnQuitting", Type.EmptyTypes);
    }

    public bool HasFirstFrame { get; }

    public bool HasFrame { get; }

    public bool HasGui { get; }

    public bool HasAppEvents { get; }

    public static ComponentTypeInfo For(Type type) => s_Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string name, Type[] parameters)
    {
        MethodInfo? method = type.GetMethod(
            name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, parameters, null);
        return method is not null && method.DeclaringType != typeof(ObjectComponent);
    }
}
