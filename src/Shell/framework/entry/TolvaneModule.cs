namespace Tolvane;

/// <summary>
/// A framework service that needs one call per frame and one at shutdown. Each module's constructor ends with
/// <see cref="TolvaneEntry.RegisterModule"/>, so construction order is update order.
/// </summary>
public abstract class TolvaneModule
{
    /// <summary>One frame: the frame time scaled by the engine's time scale, and the real (unscaled) frame time.</summary>
    public abstract void Update(float elapseSeconds, float realElapseSeconds);

    /// <summary>Releases what the module holds.</summary>
    public abstract void Shutdown();
}
