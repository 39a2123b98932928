using System.Globalization;
using Engine;
using Tolvane;

namespace OrvelGame;

public sealed partial class DebuggerComponent
{
    /// <summary>One engine log line held by the console, recycled through the reference pool.</summary>
    public sealed class LogNode : IReference
    {
        private string? m_Line;

        /// <summary>Local time the line arrived.</summary>
        public DateTime LogTime { get; private set; }

        /// <summary>Engine frame the line arrived in.</summary>
        public int LogFrameCount { get; private set; }

        /// <summary>Kind of the line.</summary>
        public LogKind LogType { get; private set; }

        /// <summary>The message.</summary>
        public string LogMessage { get; private set; } = string.Empty;

        /// <summary>The stack trace (empty for plain lines).</summary>
        public string StackTrack { get; private set; } = string.Empty;

        /// <summary>The line as the console lists it: time, frame and message.</summary>
        public string Line => m_Line ??= string.Create(CultureInfo.InvariantCulture, $"[{LogTime:HH:mm:ss.fff}][{LogFrameCount}] {LogMessage}");

        /// <summary>Takes a node from the reference pool and fills it.</summary>
        public static LogNode Create(LogKind logType, string logMessage, string stackTrack, DateTime logTime, int logFrameCount)
        {
            LogNode node = ReferencePool.Acquire<LogNode>();
            node.LogType = logType;
            node.LogMessage = logMessage;
            node.StackTrack = stackTrack;
            node.LogTime = logTime;
            node.LogFrameCount = logFrameCount;
            return node;
        }

        /// <summary>Forgets the line.</summary>
        public void Clear()
        {
            LogTime = default;
            LogFrameCount = 0;
            LogType = LogKind.Log;
            LogMessage = string.Empty;
            StackTrack = string.Empty;
            m_Line = null;
        }
    }
}
