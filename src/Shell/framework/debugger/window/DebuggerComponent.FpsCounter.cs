namespace OrvelGame;

public sealed partial class DebuggerComponent
{
    /// <summary>
    /// Frame rate over sampling intervals of unscaled time: counts frames and adds up their unscaled time, and each
    /// time an interval has passed takes frames divided by that time as the current rate and starts again.
    /// </summary>
    internal sealed class FpsCounter
    {
        private readonly float m_UpdateInterval;
        private float m_CurrentFps;
        private int m_Frames;
        private float m_Accumulator;
        private float m_TimeLeft;

        /// <param name="updateInterval">The sampling interval in seconds; positive.</param>
        public FpsCounter(float updateInterval)
        {
            if (!(updateInterval > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(updateInterval), updateInterval, "The sampling interval must be positive.");
            }

            m_UpdateInterval = updateInterval;
            m_TimeLeft = updateInterval;
        }

        /// <summary>The rate of the last complete interval; 0 before the first.</summary>
        public float CurrentFps => m_CurrentFps;

        /// <summary>Counts one frame.</summary>
        public void Update(float elapseSeconds, float realElapseSeconds)
        {
            m_Frames++;
            m_Accumulator += realElapseSeconds;
            m_TimeLeft -= realElapseSeconds;
            if (m_TimeLeft > 0f)
            {
                return;
            }

            m_CurrentFps = m_Accumulator > 0f ? m_Frames / m_Accumulator : 0f;
            m_Frames = 0;
            m_Accumulator = 0f;
            m_TimeLeft = m_UpdateInterval;
        }
    }
}
