namespace Engine;

/// <summary>
/// Frame time of the running host. Every value comes from the frame times the host was given (by a test or by the
/// window backend); nothing here reads a clock.
/// </summary>
public sealed class FrameTimes
{
    private float _scale = 1f;

    /// <summary>Scaled duration of the current frame in seconds (real duration times <see cref="Scale"/>).</summary>
    public float Elapsed { get; private set; }

    /// <summary>Real duration of the current frame in seconds, unaffected by <see cref="Scale"/>.</summary>
    public float RealElapsed { get; private set; }

    /// <summary>Factor from real to scaled time; 0 stops scaled time.</summary>
    public float Scale
    {
        get => _scale;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number of 0 or more.");
            }

            _scale = value;
        }
    }

    /// <summary>Number of frames started so far: 1 during the first frame, 0 before it.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Sum of the real frame durations so far, in seconds.</summary>
    public double RealTimeSinceStart { get; private set; }

    /// <summary>Sum of the scaled frame durations so far, in seconds.</summary>
    public double TimeSinceStart { get; private set; }

    /// <summary>Starts the next frame with the given real duration.</summary>
    internal void Advance(float realSeconds)
    {
        RealElapsed = realSeconds;
        Elapsed = realSeconds * _scale;
        FrameCount++;
        RealTimeSinceStart += realSeconds;
        TimeSinceStart += Elapsed;
    }
}
