using System.Reflection;
using GameBase;
using OrvelGame;
using Tolvane;

namespace Shell.Tests.Framework;

/// <summary>
/// Base of tests that run the modules of <see cref="GameEntry"/> and the process-wide dispatchers. The framework
/// reset of <see cref="FrameworkTest"/> unregisters the modules, so each test registers them again in their update
/// order; the dispatchers register their drain timers again themselves. Listeners a test adds to the process-wide
/// dispatchers through <see cref="Listen"/> are removed when it ends.
/// </summary>
public abstract class GameEntryTest : FrameworkTest
{
    private readonly List<Action> _cleanups = new();

    protected GameEntryTest()
    {
        // The properties are declared in update order, which is also the order the modules registered in.
        foreach (PropertyInfo property in typeof(GameEntry).GetProperties(BindingFlags.Public | BindingFlags.Static))
        {
            if (property.GetValue(null) is TolvaneModule module && TolvaneEntry.GetModule(module.GetType()) == null)
            {
                TolvaneEntry.RegisterModule(module);
            }
        }
    }

    public override void Dispose()
    {
        for (int i = _cleanups.Count - 1; i >= 0; i--)
        {
            _cleanups[i]();
        }

        base.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Adds a normal listener to the game dispatcher for the rest of the test.</summary>
    protected void Listen(uint msgId, Action<object?> listener)
    {
        GameDispatcher.Instance.AddListener(msgId, listener);
        AtEnd(() => GameDispatcher.Instance.RemoveListener(msgId, listener));
    }

    /// <summary>Adds a normal listener to the dialog dispatcher for the rest of the test.</summary>
    protected void ListenDialog(uint msgId, Action<object?> listener)
    {
        DialogDispatcher.Instance.AddListener(msgId, listener);
        AtEnd(() => DialogDispatcher.Instance.RemoveListener(msgId, listener));
    }

    /// <summary>Runs an undo step when the test ends (last registered first).</summary>
    protected void AtEnd(Action cleanup) => _cleanups.Add(cleanup);

    /// <summary>One framework update, as the launcher runs it every frame.</summary>
    protected static void Update(float seconds = 1f / 60) => TolvaneEntry.Update(seconds, seconds);
}
