using Engine;
using Tolvane;

namespace GameBase;

/// <summary>
/// The launch progress view's front: the launch states and the hot-update modules talk to the one
/// <see cref="GameProgress"/> through it. Every operation but <see cref="Init"/> needs <see cref="Init"/> first.
/// </summary>
public sealed class ProgressManager : LSingleInstance<ProgressManager>
{
    /// <summary>The view made by <see cref="Init"/>; null before.</summary>
    public GameProgress? GameProgress;

    /// <summary>
    /// Builds the view on the start scene's progress object. It binds its elements as soon as the object is active:
    /// at once, or when the object first becomes active.
    /// </summary>
    public void Init(SceneObject go)
    {
        GameProgress = go.Add<GameProgress>();
    }

    /// <summary>Shows the view reset to an empty bar and blank texts.</summary>
    public void Show() => GameProgress!.Show();

    /// <summary>Sets the title line.</summary>
    public void UpdateTip(string tip) => GameProgress!.UpdateTip(tip);

    /// <summary>Sets the tip line.</summary>
    public void GameTip(string tip) => GameProgress!.GameTip(tip);

    /// <summary>Moves the bar towards a value over a time in seconds (zero or less: at once).</summary>
    public void UpdateProgress(float value, float tweenTime) => GameProgress!.UpdateProgress(value, tweenTime);

    /// <summary>Hides the view.</summary>
    public void Close() => GameProgress!.Close();
}
