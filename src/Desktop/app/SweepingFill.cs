using Engine;

namespace Desktop;

/// <summary>Moves a fill image from empty to full and over again, so a still frame shows the loop is running.</summary>
public sealed class SweepingFill : ObjectComponent
{
    private UiImage? _image;
    private float _seconds;

    /// <summary>Seconds for one sweep from empty to full.</summary>
    public float Period { get; set; } = 3f;

    /// <inheritdoc />
    protected override void OnCreated() => _image = Owner.Get<UiImage>();

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (_image is null || !(Period > 0))
        {
            return;
        }

        _seconds = (_seconds + FrameClock.Elapsed) % Period;
        _image.FillAmount = _seconds / Period;
    }
}
