using System.Numerics;

namespace Engine;

/// <summary>
/// Makes its object the root of a UI tree drawn over the screen. Its rectangle is the whole screen measured in
/// canvas units: with <see cref="CanvasScaleMode.FitReference"/> one canvas unit is
/// 2^lerp(log2(W / refW), log2(H / refH), <see cref="MatchWeight"/>) pixels, so a weight of 0 keeps the reference
/// width across the screen and a weight of 1 keeps the reference height.
/// </summary>
public sealed class UiCanvas : ObjectComponent
{
    private float _matchWeight;
    private float _fixedScale = 1f;
    private Vector2 _referenceSize = new(800, 600);

    /// <summary>How pixels become canvas units.</summary>
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.FitReference;

    /// <summary>The design resolution the UI was made for.</summary>
    public Vector2 ReferenceSize
    {
        get => _referenceSize;
        set
        {
            if (!(value.X > 0) || !(value.Y > 0))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The reference size must be positive.");
            }

            _referenceSize = value;
        }
    }

    /// <summary>0 matches the reference width, 1 the reference height; values between blend the two.</summary>
    public float MatchWeight
    {
        get => _matchWeight;
        set => _matchWeight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.Fixed"/> mode.</summary>
    public float FixedScale
    {
        get => _fixedScale;
        set => _fixedScale = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The scale must be positive.");
    }

    /// <summary>Canvases with a higher order are drawn later (on top); equal orders keep their creation order.</summary>
    public int SortOrder { get; set; }

    /// <summary>Pixels per canvas unit on the current screen.</summary>
    public float ScaleFactor
    {
        get
        {
            if (ScaleMode == CanvasScaleMode.Fixed)
            {
                return _fixedScale;
            }

            ScreenState screen = Owner.Host.Screen;
            if (screen.Width <= 0 || screen.Height <= 0)
            {
                return 1f;
            }

            float logWidth = MathF.Log2(screen.Width / _referenceSize.X);
            float logHeight = MathF.Log2(screen.Height / _referenceSize.Y);
            return MathF.Pow(2f, logWidth + (logHeight - logWidth) * _matchWeight);
        }
    }

    /// <summary>The canvas's size in canvas units (the screen size divided by <see cref="ScaleFactor"/>).</summary>
    public Vector2 Size
    {
        get
        {
            ScreenState screen = Owner.Host.Screen;
            return new Vector2(screen.Width, screen.Height) / ScaleFactor;
        }
    }

    /// <summary>Placement of the canvas on the screen: centred, one unit = <see cref="ScaleFactor"/> pixels, y up.</summary>
    internal Matrix4x4 PlacementOnScreen()
    {
        ScreenState screen = Owner.Host.Screen;
        return Matrix4x4.CreateScale(ScaleFactor) *
               Matrix4x4.CreateTranslation(screen.Width * 0.5f, screen.Height * 0.5f, 0);
    }

    internal override void OnAttached()
    {
        if (Owner.Canvas is not null)
        {
            throw new InvalidOperationException($"'{Owner.Name}' already has a canvas.");
        }

        Owner.AddLayout();
        Owner.Canvas = this;
    }

    internal override void OnDetached()
    {
        if (Owner.Canvas == this)
        {
            Owner.Canvas = null;
        }

        Owner.Host.Scene.UnregisterCanvas(this);
    }
}
