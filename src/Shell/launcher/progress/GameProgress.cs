using System.Numerics;
using Engine;
using Tolvane;

namespace GameBase;

/// <summary>
/// The launch progress view on the start scene's progress object: a bar that fills from the left towards a target
/// at constant speed over a given time (scaled time), a marker animation riding on the fill's front edge, a title line
/// and a tip line. The object's children it binds when it is created: "title" and "tip" (texts), "pb/pdslider" (the
/// bar's fill image) and "anim" (the marker, a skeletal animation with an animation named "animation", anchored at
/// the object's left edge).
/// </summary>
public sealed class GameProgress : ObjectComponent
{
    /// <summary>The marker's animation, played looping on track 0 while the view shows.</summary>
    public const string MarkerAnimation = "animation";

    private UiText Title = null!;
    private UiText Tip = null!;
    private UiImage Bar = null!;
    private SkeletalAnimation AnimGraphic = null!;
    private float value;
    private float targetValue;
    private float remaingTime;
    private float MaxLength;

    /// <summary>The value the bar shows now, from 0 to 1.</summary>
    internal float Value => value;

    /// <summary>The value the bar moves towards.</summary>
    internal float TargetValue => targetValue;

    /// <summary>Seconds left for the move; zero or less when resting.</summary>
    internal float RemainingTime => remaingTime;

    /// <summary>Width of the view's rectangle: the marker's distance from the left edge at a full bar.</summary>
    internal float BarLength => MaxLength;

    /// <summary>Shows the view with an empty bar and blank texts and starts the marker; a move under way is dropped.</summary>
    public void Show()
    {
        Owner.SetActive(true);
        targetValue = 0f;
        remaingTime = 0f;
        Title.Text = string.Empty;
        Tip.Text = string.Empty;
        AnimGraphic.SetAnimation(0, MarkerAnimation, true);
        SetValue(0f);
    }

    /// <summary>Sets the title line (the "title" element).</summary>
    public void UpdateTip(string tip)
    {
        Title.Text = tip;
    }

    /// <summary>Sets the tip line (the "tip" element).</summary>
    public void GameTip(string tip)
    {
        Tip.Text = tip;
    }

    /// <summary>
    /// Moves the bar towards <paramref name="progress"/> over <paramref name="tweenTime"/> seconds of scaled time, or
    /// at once when the time is zero or less. Under a move the bar never goes back: a lower target is dropped on the
    /// next frame. Only a jump and <see cref="Show"/> move it backwards.
    /// </summary>
    public void UpdateProgress(float progress, float tweenTime)
    {
        targetValue = progress;
        remaingTime = tweenTime;
        if (tweenTime <= 0f)
        {
            SetValue(progress);
        }
    }

    /// <summary>Stops the marker and hides the view.</summary>
    public void Close()
    {
        AnimGraphic.ClearTrack(0);
        Owner.SetActive(false);
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        Title = Require<UiText>("title");
        Tip = Require<UiText>("tip");
        Bar = Require<UiImage>("pb/pdslider");
        AnimGraphic = Require<SkeletalAnimation>("anim");
        MaxLength = Owner.Layout?.Width
            ?? throw new InvalidDataException($"The progress object \"{Owner.Name}\" is not a UI element, so the bar has no width.");
        Log.Debug("宽度:{0}", MaxLength);
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        Step(Owner.Host.Time.Elapsed);
    }

    private void Step(float dt)
    {
        if (value >= targetValue)
        {
            targetValue = value;
            remaingTime = 0f;
            return;
        }

        if (remaingTime <= 0f || dt >= remaingTime)
        {
            // The last step covers all that is left; landing on the target itself keeps rounding from under- or
            // overshooting it.
            SetValue(targetValue);
            remaingTime = 0f;
            return;
        }

        float step = dt;
        SetValue(value + (targetValue - value) * step / remaingTime);
        remaingTime -= step;
    }

    private void SetValue(float progress)
    {
        value = progress;
        Bar.FillAmount = progress;
        LayoutRect marker = AnimGraphic.Owner.Layout!;
        marker.AnchorPosition = new Vector2(MaxLength * value, marker.AnchorPosition.Y);
    }

    private T Require<T>(string path)
        where T : ObjectComponent
    {
        SceneObject child = Owner.FindChild(path)
            ?? throw new InvalidDataException($"The progress object \"{Owner.Name}\" has no child \"{path}\".");
        return child.Get<T>()
            ?? throw new InvalidDataException($"The child \"{path}\" of the progress object \"{Owner.Name}\" has no {typeof(T).Name}.");
    }
}
