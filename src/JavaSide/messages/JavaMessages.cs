using System.Collections.Concurrent;
using System.Reflection;
using Engine;

namespace JavaSide;

/// <summary>
/// The Java side's answers to the app: one string for a named method of the components on a named scene object.
/// A message may be sent from any thread; it is delivered on the main thread in the frame loop of the running host
/// (the task pump of the current frame, or of the next one when that pump has already run).
/// </summary>
public static class JavaMessages
{
    private static readonly ConcurrentDictionary<(Type Type, string Method), MethodInfo?> s_receivers = new();

    /// <summary>Queues <paramref name="message"/> for <paramref name="method"/>(string) of the components on the object named <paramref name="receiver"/>.</summary>
    public static void Send(string receiver, string method, string? message)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        ArgumentNullException.ThrowIfNull(method);
        EngineHost? host = EngineHost.Current;
        if (host is null)
        {
            EngineLog.Warning($"Java message {receiver}.{method} dropped: no engine host is running.");
            return;
        }

        // A Java String never arrives as nothing on this side; an absent text is the empty one.
        string text = message ?? string.Empty;
        host.Context.Post(() => Deliver(host, receiver, method, text));
    }

    private static void Deliver(EngineHost host, string receiver, string method, string message)
    {
        SceneObject? target = host.Scene.Find(receiver);
        if (target is null)
        {
            EngineLog.Warning($"Java message {receiver}.{method}: there is no object named {receiver}.");
            return;
        }

        bool delivered = false;
        foreach (ObjectComponent component in target.Components.ToArray())
        {
            if (!ObjectComponent.IsAlive(component) || FindReceiver(component.GetType(), method) is not { } callback)
            {
                continue;
            }

            delivered = true;
            try
            {
                callback.Invoke(component, [message]);
            }
            catch (TargetInvocationException e) when (e.InnerException is { } inner)
            {
                // The component rejected the answer; the other components and the next messages still get theirs.
                EngineLog.Error($"Java message {receiver}.{method} failed: {inner}");
            }
        }

        if (!delivered)
        {
            EngineLog.Error($"Java message {receiver}.{method}: no component on {receiver} has a method {method}(string).");
        }
    }

    private static MethodInfo? FindReceiver(Type type, string method) =>
        s_receivers.GetOrAdd((type, method), static key =>
            key.Type.GetMethod(key.Method, BindingFlags.Public | BindingFlags.Instance, [typeof(string)]));
}
