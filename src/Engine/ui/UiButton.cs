namespace Engine;

/// <summary>
/// Makes its element clickable: a pointer press and release over the element (or over anything below it in the
/// hierarchy that has no button of its own) raises <see cref="Clicked"/>.
/// </summary>
public sealed class UiButton : ObjectComponent
{
    /// <summary>Whether the button reacts to clicks.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Raised on every click, on the main thread. Each handler's exception is logged and the others still run.</summary>
    public event Action? Clicked;

    /// <summary>Clicks the button as a pointer would: nothing happens unless it is live and interactable.</summary>
    public void Press()
    {
        if (!IsLive || !Interactable || Clicked is not { } handlers)
        {
            return;
        }

        foreach (Delegate handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    /// <inheritdoc />
    protected override ObjectComponent MakeCopy()
    {
        // Click handlers belong to the code that subscribed them on the original, so a copy starts without any.
        var copy = (UiButton)MemberwiseClone();
        copy.Clicked = null;
        return copy;
    }

    internal override void OnAttached() => Owner.AddLayout();
}
